using System.Collections;

namespace Engine.Core;

/// <summary>A component with an enabled flag, lifecycle hooks and routines.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool EnabledHookState;
    internal bool Started;
    internal bool InStartQueue;
    internal bool IsRemoved;
    internal readonly List<Routine> Routines = new();

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsBound) SceneObject.World.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => EnabledHookState;

    /// <summary>Runs once, when the object is first active in the hierarchy (also for a disabled component).</summary>
    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    /// <summary>Runs before the first per-frame hook. Start a routine here for a start that waits.</summary>
    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void LateUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    /// <summary>Application paused (true) or resumed (false).</summary>
    protected virtual void OnApplicationPause(bool paused) { }

    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    /// <summary>Starts a routine on this behaviour. It runs up to its first wait inside the call.</summary>
    public Routine StartRoutine(IEnumerator routine) => SceneObject.World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Host == this) routine.Stop();
    }

    public void StopAllRoutines()
    {
        for (int i = Routines.Count - 1; i >= 0; i--) Routines[i].Stop();
    }

    internal void KillRoutines()
    {
        for (int i = Routines.Count - 1; i >= 0; i--) Routines[i].Kill();
    }
}
