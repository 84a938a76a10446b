using Engine.Core;

namespace Engine.Tweening;

/// <summary>How a tween with several loops repeats.</summary>
public enum LoopType
{
    /// <summary>Each loop starts again from the start value.</summary>
    Restart,

    /// <summary>Loops run forwards and backwards in turn.</summary>
    Yoyo,
}

/// <summary>Something that changes over time: a value tween, a shake, a callback or a sequence
/// of them. A tween starts counting in the frame after it is made, runs on game time unless set
/// to real time, and is dropped once complete or killed. A tween whose target is destroyed dies
/// with it.</summary>
public abstract class Tween
{
    private double _elapsed;
    private int _loop;
    private bool _started;
    private Action? _onComplete;
    private Action? _onUpdate;

    internal Sequence? Parent;
    internal long CreatedFrame;

    /// <summary>Seconds of one loop, without the delay.</summary>
    public float Duration { get; protected set; }

    public float Delay { get; internal set; }

    /// <summary>Number of loops; -1 repeats for ever.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    public Ease Ease { get; internal set; } = Ease.OutQuad;

    public float Overshoot { get; internal set; } = Easing.DefaultOvershoot;

    /// <summary>Runs on the real clock, so it goes on while the time scale is 0.</summary>
    public bool UsesRealTime { get; internal set; }

    /// <summary>The object this tween animates; the tween dies when it is destroyed.</summary>
    public object? Target { get; internal set; }

    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    /// <summary>Delay plus every loop (infinity for endless loops).</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;

    /// <summary>Jumps to the end: end values are set and the completion callback runs; then the tween is gone.</summary>
    public void Complete() => Kill(complete: true);

    /// <summary>Stops the tween where it is, or at its end with <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && !IsComplete)
        {
            if (Loops < 0) Loops = Math.Max(1, _loop + 1);
            GotoElapsed(FullDuration);
        }
        IsActive = false;
    }

    internal void SetOnComplete(Action? action) => _onComplete += action;
    internal void SetOnUpdate(Action? action) => _onUpdate += action;

    internal bool TargetDestroyed => Target switch
    {
        Component c => !c.IsAlive,
        SceneObject o => !o.IsAlive,
        Transform t => !t.SceneObject.IsAlive,
        _ => false,
    };

    internal void Advance(float dt) => GotoElapsed(_elapsed + dt);

    /// <summary>Puts the tween at <paramref name="elapsed"/> seconds from its start (delay included).</summary>
    internal void GotoElapsed(double elapsed)
    {
        if (!IsActive || IsComplete) return;
        _elapsed = elapsed;
        float position = (float)(elapsed - Delay);
        if (position < 0f) return;
        if (!_started)
        {
            _started = true;
            Startup();
        }
        float total = Loops < 0 ? float.PositiveInfinity : Duration * Loops;
        bool done = position >= total;
        if (done) position = total;
        int loop;
        float progress;
        if (Duration <= 0f)
        {
            loop = Math.Max(0, Loops - 1);
            progress = 1f;
        }
        else
        {
            loop = (int)(position / Duration);
            float local = position - loop * Duration;
            if (done && loop > 0 && local <= 1e-6f)
            {
                loop--;
                local = Duration;
            }
            progress = local / Duration;
        }
        if (loop != _loop)
        {
            _loop = loop;
            if (LoopType == LoopType.Restart) OnLoopRestart();
        }
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1) progress = 1f - progress;
        Evaluate(progress);
        _onUpdate?.Invoke();
        if (!done) return;
        IsComplete = true;
        _onComplete?.Invoke();
        if (Parent == null) IsActive = false;
    }

    /// <summary>A new loop of a restarting tween begins.</summary>
    protected virtual void OnLoopRestart() { }

    /// <summary>Back to the start, values included, for a restarting sequence that holds it.</summary>
    internal void Rewind()
    {
        IsComplete = false;
        _elapsed = 0;
        if (_loop != 0)
        {
            _loop = 0;
            OnLoopRestart();
        }
        if (_started) Evaluate(0f);
    }

    /// <summary>Reads start values when the tween first runs (after its delay).</summary>
    protected virtual void Startup() { }

    /// <summary>Sets the animated values for linear progress <paramref name="progress"/> in [0, 1].</summary>
    protected abstract void Evaluate(float progress);

    protected float Eased(float progress) => Easing.Evaluate(Ease, progress, Overshoot);
}
