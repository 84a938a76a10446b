using Engine.Input;
using Engine.Platform;

namespace Engine.Core;

/// <summary>The running engine: objects, behaviours, routines, clocks, scenes and the frame
/// loop. One world runs on its main thread; hosts drive it one frame at a time. This part holds
/// the clocks, the systems and the lookups; the behaviour lifecycle, pending work, scenes and the
/// frame loop each have a part of their own (World.Lifecycle, .Pending, .Scenes, .Frame).</summary>
public sealed partial class World
{
    [ThreadStatic] private static World? t_current;
    private static World? s_default;

    private readonly List<SceneObject> _roots = new();
    private readonly List<WorldSystem> _systems = new();
    private readonly Dictionary<Type, WorldSystem> _systemsByType = new();
    // Each step's systems in that step's order; replaced, never changed, when a system is added,
    // so a system made during a step joins from the next step on.
    private WorldSystem[] _byUpdate = [];
    private WorldSystem[] _byInput = [];
    private WorldSystem[] _byDraw = [];

    public World()
    {
        Routines = new RoutineScheduler(this);
        Input = new InputState();
        Scenes = new SceneRegistry(this);
        MainThread = Environment.CurrentManagedThreadId;
        MakeCurrent();
        Capture = GetSystem<CaptureStage>();
    }

    /// <summary>The world of the calling thread, or the process's most recent one.</summary>
    public static World Current => t_current ?? s_default ?? throw new InvalidOperationException("No world is running.");

    public static World? CurrentOrNull => t_current ?? s_default;

    /// <summary>Makes this world the current one for this thread and the default for others.</summary>
    public void MakeCurrent()
    {
        t_current = this;
        s_default = this;
    }

    internal RoutineScheduler Routines { get; }

    public InputState Input { get; }

    /// <summary>Where overlays take their touches and the back key finds its handler.</summary>
    public CaptureStage Capture { get; }

    public SceneRegistry Scenes { get; }

    public int MainThread { get; private set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == MainThread;

    // ---- clocks ----

    public long FrameCount { get; private set; }

    internal double GameTimeExact { get; private set; }

    internal double RealTimeExact { get; private set; }

    public float DeltaTime { get; private set; }

    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    public const float FixedDeltaTime = 0.02f;

    /// <summary>A real step longer than this is cut to it, so a stall does not jump the game.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public bool IsPaused { get; private set; }

    /// <summary>True while the frame's fixed physics steps run.</summary>
    public bool InFixedStep { get; private set; }

    internal static bool InFixedStepOrCurrent => CurrentOrNull is { InFixedStep: true };

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    // ---- systems ----

    /// <summary>The world's one system of a type, created on first use.</summary>
    public T GetSystem<T>() where T : WorldSystem, new()
    {
        if (_systemsByType.TryGetValue(typeof(T), out var s)) return (T)s;
        var system = new T();
        system.World = this;
        _systemsByType[typeof(T)] = system;
        _systems.Add(system);
        // Stable: systems of equal order keep the order they were made in.
        _byUpdate = _systems.OrderBy(static x => x.UpdateOrder).ToArray();
        _byInput = _systems.OrderBy(static x => x.InputOrder).ToArray();
        _byDraw = _systems.OrderBy(static x => x.DrawOrder).ToArray();
        system.RunInitialize();
        return system;
    }

    public T? FindSystem<T>() where T : WorldSystem =>
        _systemsByType.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // ---- lookup ----

    /// <summary>The first component of a type on the active scene's roots or their descendants,
    /// inactive ones included, walking the roots in order.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var root in _roots)
        {
            if (root.IsDestroyed) continue;
            var found = root.GetComponentInChildren<T>(includeInactive: true);
            if (found != null) return found;
        }
        return null;
    }

    public SceneObject? FindObject(string name)
    {
        foreach (var root in _roots)
        {
            var o = FindByName(root, name);
            if (o != null) return o;
        }
        return null;
    }

    private static SceneObject? FindByName(SceneObject o, string name)
    {
        if (o.Name == name && !o.IsDestroyed) return o;
        foreach (var c in o.Children)
        {
            var f = FindByName(c, name);
            if (f != null) return f;
        }
        return null;
    }
}
