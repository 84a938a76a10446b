using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using Engine.Input;
using Engine.Platform;

namespace Engine.Core;

/// <summary>The running engine: objects, behaviours, routines, clocks, scenes and the frame
/// loop. One world runs on its main thread; hosts drive it one frame at a time.</summary>
public sealed class World
{
    [ThreadStatic] private static World? t_current;
    private static World? s_default;

    private readonly List<SceneObject> _roots = new();
    private readonly List<Behaviour?> _behaviours = new();
    private readonly List<Behaviour?> _updaters = new();
    private readonly List<Behaviour?> _lateUpdaters = new();
    private readonly List<Behaviour?> _unstarted = new();
    private readonly List<SceneObject> _constructed = new();
    private long _batchStamps;
    private readonly List<object> _destroyQueue = new();
    private readonly List<WorldSystem> _systems = new();
    private readonly Dictionary<Type, WorldSystem> _systemsByType = new();
    // Each step's systems in that step's order; replaced, never changed, when a system is added,
    // so a system made during a step joins from the next step on.
    private WorldSystem[] _byUpdate = [];
    private WorldSystem[] _byInput = [];
    private WorldSystem[] _byDraw = [];
    private readonly ConcurrentQueue<Action> _mainThreadQueue = new();
    private readonly object _pendingLock = new();
    private readonly Dictionary<long, long> _pendingStarts = new();
    private long _pendingIds;
    private int _constructionDepth;
    private long _creationSeq;
    private int _hookDepth;
    private double _fixedAccumulator;
    private string? _pendingSceneLoad;
    private bool _loadingScene;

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

    public int BehaviourCount => _behaviours.Count;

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

    // ---- main thread and pending work ----

    /// <summary>Queues an action for the next frame's completion step. Safe from any thread.</summary>
    public void Post(Action action)
    {
        _mainThreadQueue.Enqueue(action);
        lock (_pendingLock) Monitor.PulseAll(_pendingLock);
    }

    /// <summary>Counts work in flight until the returned token is ended; the headless host lets
    /// such work settle before it advances the clock.</summary>
    public long BeginPending()
    {
        lock (_pendingLock)
        {
            long id = ++_pendingIds;
            _pendingStarts[id] = Stopwatch.GetTimestamp();
            return id;
        }
    }

    public void EndPending(long id)
    {
        lock (_pendingLock)
        {
            _pendingStarts.Remove(id);
            Monitor.PulseAll(_pendingLock);
        }
    }

    /// <summary>Runs <paramref name="task"/> and delivers its outcome on the main thread at the
    /// completion step, in arrival order.</summary>
    public void Deliver<T>(Task<T> task, Action<Task<T>> onMainThread)
    {
        long id = BeginPending();
        task.ContinueWith(t =>
        {
            Post(() => onMainThread(t));
            EndPending(id);
        }, TaskScheduler.Default);
    }

    public int PendingCount
    {
        get { lock (_pendingLock) return _pendingStarts.Count; }
    }

    /// <summary>Waits on the wall clock until no work younger than <paramref name="budget"/> is in
    /// flight, so that an answer that comes at once lands in the next frame.</summary>
    public void SettlePending(TimeSpan budget)
    {
        long budgetTicks = (long)(budget.TotalSeconds * Stopwatch.Frequency);
        lock (_pendingLock)
        {
            while (true)
            {
                long now = Stopwatch.GetTimestamp();
                long waitTicks = 0;
                foreach (var start in _pendingStarts.Values)
                    waitTicks = Math.Max(waitTicks, start + budgetTicks - now);
                if (waitTicks <= 0) return;
                Monitor.Wait(_pendingLock, TimeSpan.FromSeconds((double)waitTicks / Stopwatch.Frequency));
            }
        }
    }

    // ---- construction ----

    /// <summary>Defers hooks of objects created inside the block until it ends; then they run in
    /// hierarchy order. Nested blocks run their hooks when the outermost one ends.</summary>
    public ConstructionScope Construct()
    {
        _constructionDepth++;
        return new ConstructionScope(this);
    }

    internal void EndConstruct()
    {
        if (--_constructionDepth > 0) return;
        while (_constructed.Count > 0)
        {
            var batch = _constructed.ToArray();
            _constructed.Clear();
            long stamp = ++_batchStamps;
            foreach (var o in batch)
            {
                o.InWorld = true;
                o.ConstructionBatch = stamp;
            }
            foreach (var o in batch)
            {
                if (o.IsDestroyed) continue;
                // Objects below another of the batch get their hooks through that one's walk.
                if (o.Parent is { } parent && parent.ConstructionBatch == stamp) continue;
                RunHooksDown(o);
            }
        }
    }

    internal void OnObjectCreated(SceneObject o)
    {
        o.CreationIndex = ++_creationSeq;
        _roots.Add(o);
        o.ActiveInHierarchyCached = o.ActiveSelf;
        if (_constructionDepth > 0) _constructed.Add(o);
        else o.InWorld = true;
    }

    internal void OnComponentAdded(SceneObject o, Component c)
    {
        if (!o.InWorld || !o.ActiveInHierarchyCached) return;
        EnsureCreated(c);
        if (c is Behaviour b) RefreshEnabled(b);
    }

    internal void AddRoot(SceneObject o) => _roots.Add(o);

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);

    private void RunHooksDown(SceneObject o)
    {
        if (!o.ActiveInHierarchyCached || o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            EnsureCreated(c);
            if (c is Behaviour b) RefreshEnabled(b);
            if (!o.ActiveInHierarchyCached || o.IsDestroyed) return;
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) RunHooksDown(children[i]);
    }

    private void EnsureCreated(Component c)
    {
        if (c.CreatedHookRan) return;
        c.CreatedHookRan = true;
        c.CreationIndex = ++_creationSeq;
        if (c is Behaviour b)
        {
            _behaviours.Add(b);
            var hooks = HookTable.For(b.GetType());
            if (hooks.Update) _updaters.Add(b);
            if (hooks.LateUpdate) _lateUpdaters.Add(b);
            _unstarted.Add(b);
            b.InStartQueue = true;
            Invoke(b, static x => x.CallAwake());
        }
        else
        {
            try { c.OnAttachedToWorld(); }
            catch (Exception ex) { AppLog.Exception(ex); }
        }
    }

    // ---- active and enabled state ----

    internal void RefreshActive(SceneObject o)
    {
        bool parentActive = o.Parent == null || o.Parent.ActiveInHierarchyCached;
        ApplyActive(o, parentActive && o.ActiveSelf);
    }

    private void ApplyActive(SceneObject o, bool now)
    {
        if (o.ActiveInHierarchyCached == now) return;
        o.ActiveInHierarchyCached = now;
        if (o.InWorld && !o.IsDestroyed)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                if (now) EnsureCreated(c);
                if (c is Behaviour b)
                {
                    if (!now) b.KillRoutines();
                    if (b.CreatedHookRan) RefreshEnabled(b);
                }
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            ApplyActive(child, o.ActiveInHierarchyCached && child.ActiveSelf);
        }
    }

    internal void RefreshEnabled(Behaviour b)
    {
        if (!b.CreatedHookRan)
        {
            if (b.IsBound && b.SceneObject.InWorld && b.SceneObject.ActiveInHierarchyCached) EnsureCreated(b);
            if (!b.CreatedHookRan) return;
        }
        bool should = b.Enabled && !b.IsDestroyed && b.SceneObject.ActiveInHierarchyCached && !b.SceneObject.IsDestroyed;
        if (should == b.EnabledHookState) return;
        b.EnabledHookState = should;
        if (should)
        {
            if (!b.Started && !b.InStartQueue)
            {
                _unstarted.Add(b);
                b.InStartQueue = true;
            }
            Invoke(b, static x => x.CallOnEnable());
        }
        else
        {
            Invoke(b, static x => x.CallOnDisable());
        }
    }

    // ---- destruction ----

    internal void MarkForDestruction(SceneObject o)
    {
        if (o.IsDestroyed) return;
        MarkTree(o);
        _destroyQueue.Add(o);
    }

    private static void MarkTree(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.Components)
        {
            c.IsDestroyed = true;
            if (c is Behaviour b) b.KillRoutines();
        }
        foreach (var child in o.Children) MarkTree(child);
    }

    internal void MarkForDestruction(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        if (c is Behaviour b) b.KillRoutines();
        _destroyQueue.Add(c);
    }

    /// <summary>The frame's destruction pass: disabled and destroyed hooks, then removal.</summary>
    private void RunDestructionPass()
    {
        int guard = 0;
        while (_destroyQueue.Count > 0 && guard++ < 64)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var item in batch)
            {
                if (item is SceneObject o) DestroyTree(o, detach: true);
                else if (item is Component c) DestroyComponent(c);
            }
        }
        // The lists are swept only when a behaviour left the world since the last sweep.
        if (!_behavioursRemoved) return;
        _behavioursRemoved = false;
        _behaviours.RemoveAll(static b => b == null || b.IsRemoved);
        _updaters.RemoveAll(static b => b == null || b.IsRemoved);
        _lateUpdaters.RemoveAll(static b => b == null || b.IsRemoved);
        _unstarted.RemoveAll(static b => b == null || b.IsRemoved);
    }

    private bool _behavioursRemoved;

    private void DestroyTree(SceneObject o, bool detach)
    {
        if (!o.InWorld && o.Components.Count == 0 && o.Children.Count == 0 && !o.IsDestroyed) return;
        if (detach) o.DetachFromParentForDestruction();
        o.InWorld = false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) FinishComponent(comps[i]);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i], detach: false);
    }

    private void DestroyComponent(Component c)
    {
        if (!c.IsBound) return;
        FinishComponent(c);
        c.SceneObject.RemoveComponent(c);
    }

    private void FinishComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.IsRemoved) return;
            b.IsRemoved = true;
            _behavioursRemoved = true;
            if (b.EnabledHookState)
            {
                b.EnabledHookState = false;
                Invoke(b, static x => x.CallOnDisable());
            }
            if (b.CreatedHookRan) Invoke(b, static x => x.CallOnDestroy());
        }
        else if (c.CreatedHookRan)
        {
            try { c.OnRemovedFromWorld(); }
            catch (Exception ex) { AppLog.Exception(ex); }
        }
    }

    // ---- scenes ----

    internal void RequestSceneLoad(string name)
    {
        if (!Scenes.Has(name)) throw new ArgumentException($"No scene is registered as '{name}'.", nameof(name));
        _pendingSceneLoad ??= name;
    }

    /// <summary>Builds the first scene with the application's hooks around it.</summary>
    public void LoadFirstScene(string name, IEnumerable<Assembly>? hookAssemblies = null)
    {
        var hooks = ApplicationHooks.Collect(hookAssemblies ?? Array.Empty<Assembly>());
        ApplicationHooks.Run(hooks, ApplicationHookPhase.BeforeFirstScene);
        BuildScene(name);
        RunDestructionPass();
        ApplicationHooks.Run(hooks, ApplicationHookPhase.AfterFirstScene);
    }

    private void BuildScene(string name)
    {
        _loadingScene = true;
        try
        {
            Scenes.SetActive(name);
            using (Construct())
            {
                try { Scenes.Build(name); }
                catch (Exception ex) { AppLog.Exception(ex); }
            }
            Scenes.RaiseLoaded(name);
        }
        finally
        {
            _loadingScene = false;
        }
    }

    private void CarryOutSceneLoad()
    {
        if (_pendingSceneLoad == null) return;
        string name = _pendingSceneLoad;
        _pendingSceneLoad = null;
        foreach (var root in _roots.ToArray())
            if (!root.Kept) MarkForDestruction(root);
        foreach (var s in _byUpdate) s.RunSceneUnloading();
        RunDestructionPass();
        BuildScene(name);
        RunDestructionPass();
    }

    public bool IsLoadingScene => _loadingScene;

    // ---- pause ----

    /// <summary>Between frames: reaches every active, enabled behaviour, started or not.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        int count = _behaviours.Count;
        for (int i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b == null || !b.EnabledHookState || b.IsDestroyed) continue;
            try { b.CallOnApplicationPause(paused); }
            catch (Exception ex) { AppLog.Exception(ex); }
        }
    }

    // ---- the frame ----

    /// <summary>Runs one frame of <paramref name="realStep"/> seconds of real time.</summary>
    public void Tick(double realStep, IFrameDrawer? drawer = null)
    {
        MakeCurrent();
        MainThread = Environment.CurrentManagedThreadId;
        // 1. clocks
        FrameCount++;
        double step = Math.Min(Math.Max(realStep, 0), MaximumDeltaTime);
        RealTimeExact += Math.Max(realStep, 0);
        UnscaledDeltaTime = (float)step;
        double gameStep = step * TimeScale;
        DeltaTime = (float)gameStep;
        GameTimeExact += gameStep;

        // 2. input
        Input.BeginFrame();

        // 3. fixed physics steps
        _fixedAccumulator += gameStep;
        while (_fixedAccumulator + 1e-9 >= FixedDeltaTime)
        {
            _fixedAccumulator -= FixedDeltaTime;
            InFixedStep = true;
            foreach (var s in _byUpdate) Guard(s, static x => x.RunFixedStep(FixedDeltaTime));
            InFixedStep = false;
            Routines.ResumePhysics();
        }

        // 4. completions of asynchronous work
        int queued = _mainThreadQueue.Count;
        for (int i = 0; i < queued && _mainThreadQueue.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception ex) { AppLog.Exception(ex); }
        }

        // 5. pointer step: overlays capture their touches, then the UI event system handles the rest
        foreach (var s in _byInput) Guard(s, static x => x.RunPointerEvents());

        // 6. start hooks
        RunStarts();

        // 7. per-frame hooks
        RunUpdates(_updaters, late: false);

        // 8. routines
        Routines.ResumeWaiting(FrameCount);

        // 9. animation, tweens, particles
        foreach (var s in _byUpdate) Guard(s, static x => x.RunAnimate());

        // 10. late hooks, then layout
        RunUpdates(_lateUpdaters, late: true);
        foreach (var s in _byUpdate) Guard(s, static x => x.RunLayout());

        // 11. draw, bottom first: the 3D scene, the canvases, then the overlays (SystemOrder)
        if (drawer != null)
        {
            drawer.BeginFrame();
            foreach (var s in _byDraw) Guard(s, static x => x.RunDraw());
            drawer.EndFrame();
        }

        // 12. end of frame
        Routines.ResumeEndOfFrame();

        // 13. destruction, then at most one scene load
        RunDestructionPass();
        CarryOutSceneLoad();
    }

    /// <summary>Per-frame hooks of started behaviours in creation order; one that fails is
    /// logged and the loop goes on with the next.</summary>
    private static void RunUpdates(List<Behaviour?> list, bool late)
    {
        int n = list.Count;
        int i = 0;
        while (i < n)
        {
            try
            {
                for (; i < n; i++)
                {
                    var b = list[i];
                    if (b == null || !b.Started || !b.EnabledHookState || b.IsDestroyed) continue;
                    if (late) b.CallLateUpdate();
                    else b.CallUpdate();
                }
            }
            catch (Exception ex)
            {
                AppLog.Exception(ex);
                i++;
            }
        }
    }

    private void RunStarts()
    {
        int count = _unstarted.Count;
        if (count == 0) return;
        for (int i = 0; i < count; i++)
        {
            var b = _unstarted[i];
            if (b == null) continue;
            if (b.IsDestroyed || b.IsRemoved || b.Started)
            {
                b.InStartQueue = false;
                _unstarted[i] = null;
                continue;
            }
            if (!b.EnabledHookState) continue;
            b.Started = true;
            b.InStartQueue = false;
            _unstarted[i] = null;
            Invoke(b, static x => x.CallStart());
        }
        _unstarted.RemoveAll(static b => b == null);
    }

    private void Invoke(Behaviour b, Action<Behaviour> hook)
    {
        _hookDepth++;
        try { hook(b); }
        catch (Exception ex) { AppLog.Exception(ex); }
        finally { _hookDepth--; }
    }

    private static void Guard(WorldSystem s, Action<WorldSystem> phase)
    {
        try { phase(s); }
        catch (Exception ex) { AppLog.Exception(ex); }
    }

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

    public void FindComponents<T>(List<T> into) where T : class
    {
        foreach (var root in _roots)
            if (!root.IsDestroyed) root.GetComponentsInChildren(into, includeInactive: true);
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

/// <summary>Ends a <see cref="World.Construct"/> block.</summary>
public readonly struct ConstructionScope(World world) : IDisposable
{
    public void Dispose() => world.EndConstruct();
}

/// <summary>What a host does around the draw step (begin and present the frame).</summary>
public interface IFrameDrawer
{
    void BeginFrame();
    void EndFrame();
}

/// <summary>A world-wide subsystem (physics, animation, UI, rendering) with a hook at each
/// frame step that belongs to it. Where it comes in each step is set in <see cref="SystemOrder"/>.</summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    /// <summary>Its place in the fixed, animation and layout steps (lowest first).</summary>
    public virtual int UpdateOrder => 0;

    /// <summary>Its place in the pointer step (lowest first): overlays before the interface.</summary>
    public virtual int InputOrder => SystemOrder.InterfaceEvents;

    /// <summary>Its place in the draw step (lowest first, so the last is drawn on top).</summary>
    public virtual int DrawOrder => SystemOrder.SceneDraw;

    protected virtual void Initialize() { }
    protected virtual void FixedStep(float dt) { }
    protected virtual void PointerEvents() { }
    protected virtual void Animate() { }
    protected virtual void Layout() { }
    protected virtual void Draw() { }
    protected virtual void SceneUnloading() { }

    internal void RunInitialize() => Initialize();
    internal void RunFixedStep(float dt) => FixedStep(dt);
    internal void RunPointerEvents() => PointerEvents();
    internal void RunAnimate() => Animate();
    internal void RunLayout() => Layout();
    internal void RunDraw() => Draw();
    internal void RunSceneUnloading() => SceneUnloading();
}
