using Engine.Platform;

namespace Engine.Core;

// The frame loop: pause between frames, then the frame's steps in their fixed order.
public sealed partial class World
{
    private double _fixedAccumulator;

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

    private static void Guard(WorldSystem s, Action<WorldSystem> phase)
    {
        try { phase(s); }
        catch (Exception ex) { AppLog.Exception(ex); }
    }
}
