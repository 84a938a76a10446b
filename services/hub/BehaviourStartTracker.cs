using Engine.Core;
using Utilities;

namespace Services.Hub;

/// <summary>Tells its subscribers when it has run its start step; a later subscriber is told at once.</summary>
public sealed class BehaviourStartTracker : Behaviour
{
    private Action? _started;
    private bool _isStarted;

    public event Action Started
    {
        add
        {
            if (_isStarted) value?.Invoke();
            else AtomicDelegate.Add(ref _started, value);
        }
        remove => AtomicDelegate.Remove(ref _started, value);
    }

    protected override void Start()
    {
        _isStarted = true;
        _started?.Invoke();
    }
}
