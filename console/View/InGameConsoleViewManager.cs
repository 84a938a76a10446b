using System.Collections;
using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace DevConsole.View;

/// <summary>Owns the console's one persistent object and runs everything the console does on the
/// main thread: one-shot routines and looped routines that any thread may queue. On allowed
/// devices <see cref="Initialize"/> turns that object into the overlay.</summary>
public static partial class InGameConsoleViewManager
{
    internal const string ConsoleObjectName = "~InGameConsole";

    private static readonly Lock _queuesLock = new();
    private static Queue<Func<IEnumerator>> _mainThreadRoutines = new();
    private static Queue<(Func<bool> Condition, Func<IEnumerator> Factory)> _mainThreadLoopedRoutines = new();
    private static InGameConsoleView? _instance;
    private static World? _world;

    /// <summary>The console object's view, created (with its two loops) on first use.</summary>
    internal static InGameConsoleView Instance
    {
        get
        {
            lock (_queuesLock)
            {
                if (_instance is { IsAlive: true } && _world == World.CurrentOrNull) return _instance;
            }
            return Create();
        }
    }

    /// <summary>Queues a routine to start on the main thread. Safe from any thread.</summary>
    internal static void StartCoroutineOnMain(Func<IEnumerator> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        EnsureCreatedFromAnyThread();
        lock (_queuesLock) _mainThreadRoutines.Enqueue(factory);
    }

    /// <summary>Queues a routine that runs again and again on the main thread, each time once
    /// <paramref name="condition"/> holds. Safe from any thread.</summary>
    internal static void StartLoopedCoroutineOnMain(Func<bool> condition, Func<IEnumerator> factory)
    {
        ArgumentNullException.ThrowIfNull(condition);
        ArgumentNullException.ThrowIfNull(factory);
        EnsureCreatedFromAnyThread();
        lock (_queuesLock) _mainThreadLoopedRoutines.Enqueue((condition, factory));
    }

    private static void EnsureCreatedFromAnyThread()
    {
        var world = World.CurrentOrNull;
        lock (_queuesLock)
        {
            if (_instance is { IsAlive: true } && _world == world) return;
        }
        // The console object is made on the main thread; other threads find it made by start-up.
        if (world is { IsMainThread: true }) Create();
    }

    private static InGameConsoleView Create()
    {
        var consoleObject = Ui.Create(ConsoleObjectName).SceneObject;
        var view = consoleObject.AddComponent<InGameConsoleView>();
        consoleObject.KeepAcrossSceneLoads();
        lock (_queuesLock)
        {
            // Routines queued for the console of an earlier world (a process that starts the
            // application again, as tests do) belong to that world.
            if (_world != null && _world != World.Current)
            {
                _mainThreadRoutines = new Queue<Func<IEnumerator>>();
                _mainThreadLoopedRoutines = new Queue<(Func<bool>, Func<IEnumerator>)>();
            }
            _instance = view;
            _world = World.Current;
        }
        view.StartRoutine(RunOnMainCoroutines());
        view.StartRoutine(RunOnMainCoroutinesLooped());
        return view;
    }

    private static bool HasRoutines()
    {
        lock (_queuesLock) return _mainThreadRoutines.Count > 0;
    }

    private static bool HasLoopedRoutines()
    {
        lock (_queuesLock) return _mainThreadLoopedRoutines.Count > 0;
    }

    private static IEnumerator RunOnMainCoroutines()
    {
        var hasRoutines = new WaitUntil(HasRoutines);
        while (true)
        {
            yield return hasRoutines;
            Func<IEnumerator> factory;
            lock (_queuesLock) factory = _mainThreadRoutines.Dequeue();
            StartOnConsole(factory);
        }
    }

    private static IEnumerator RunOnMainCoroutinesLooped()
    {
        var hasLooped = new WaitUntil(HasLoopedRoutines);
        while (true)
        {
            yield return hasLooped;
            (Func<bool> Condition, Func<IEnumerator> Factory) pair;
            lock (_queuesLock) pair = _mainThreadLoopedRoutines.Dequeue();
            _instance!.StartRoutine(StartMainThreadRoutinesConditionallyLooped(pair.Condition, pair.Factory));
        }
    }

    private static IEnumerator StartMainThreadRoutinesConditionallyLooped(Func<bool> condition, Func<IEnumerator> factory)
    {
        var holds = new WaitUntil(condition);
        while (true)
        {
            yield return holds;
            var run = StartOnConsole(factory);
            // A run that ended without waiting would otherwise repeat within this frame forever.
            if (run is not { IsFinished: false }) yield return null;
            else yield return run;
        }
    }

    /// <summary>Starts the factory's routine on the console object; a failing factory is logged.</summary>
    private static Routine? StartOnConsole(Func<IEnumerator> factory)
    {
        IEnumerator body;
        try
        {
            body = factory();
        }
        catch (Exception ex)
        {
            AppLog.Exception(ex);
            return null;
        }
        return _instance!.StartRoutine(body);
    }

    /// <summary>Forgets the console object and the queued routines.</summary>
    internal static void ResetStatics()
    {
        lock (_queuesLock)
        {
            _mainThreadRoutines = new Queue<Func<IEnumerator>>();
            _mainThreadLoopedRoutines = new Queue<(Func<bool>, Func<IEnumerator>)>();
            _instance = null;
            _world = null;
        }
    }
}
