namespace Engine.Tweening;

/// <summary>Runs an action when the tween's time reaches it (delayed calls, sequence callbacks).</summary>
public sealed class CallbackTween : Tween
{
    private readonly Action _action;
    private bool _fired;

    public CallbackTween(Action action) => _action = action;

    protected override void Startup() => _fired = false;

    protected override void Evaluate(float progress)
    {
        if (progress < 1f)
        {
            _fired = false;
            return;
        }
        if (_fired) return;
        _fired = true;
        _action();
    }
}
