namespace Engine.Tweening;

/// <summary>Tweens placed on one timeline: <see cref="Append"/> puts a tween at the current end,
/// <see cref="Join"/> starts one together with the last one placed, <see cref="Insert"/> places
/// one at a given time. The sequence drives its tweens; they no longer run on their own.</summary>
public sealed class Sequence : Tween
{
    private readonly List<Tween> _items = new();
    private readonly List<float> _starts = new();
    private float _lastStart;

    public Sequence() => Ease = Ease.Linear;

    public Sequence Append(Tween tween) => Place(Duration, tween);

    public Sequence Join(Tween tween) => Place(_lastStart, tween);

    public Sequence Insert(float time, Tween tween) => Place(Math.Max(0f, time), tween);

    public Sequence AppendInterval(float seconds)
    {
        Duration += Math.Max(0f, seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback) => Place(Duration, new CallbackTween(callback));

    private Sequence Place(float start, Tween tween)
    {
        ThrowIfEndless(tween);
        Adopt(tween);
        _items.Add(tween);
        _starts.Add(start);
        _lastStart = start;
        Duration = Math.Max(Duration, start + tween.FullDuration);
        return this;
    }

    private void Adopt(Tween tween)
    {
        if (tween == this || tween.Parent != null) throw new InvalidOperationException("A tween can belong to one sequence only.");
        tween.Parent = this;
    }

    private static void ThrowIfEndless(Tween tween)
    {
        if (tween.Loops < 0) throw new ArgumentException("A tween that loops for ever cannot be placed in a sequence.", nameof(tween));
    }

    protected override void Evaluate(float progress)
    {
        float time = Eased(progress) * Duration;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (!item.IsActive) continue;
            float local = time - _starts[i];
            if (local >= 0f) item.GotoElapsed(local);
        }
    }

    protected override void OnLoopRestart()
    {
        for (int i = _items.Count - 1; i >= 0; i--) _items[i].Rewind();
    }
}
