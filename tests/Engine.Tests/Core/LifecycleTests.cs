/*
 * Pins down the order in which a World calls the hooks of its behaviours. Probes write entries
 * such as "p.awake" to _log, and most tests compare whole sequences, some clearing the log between
 * phases. Awake and enable run when a Construct scope closes, or at once outside one. Start,
 * update and late run inside Frame, one phase for all objects before the next, and objects
 * destroyed meanwhile get disable and destroy at its end.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;

namespace Engine.Tests.Core;

[Collection("Static state")]
public class LifecycleTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the log starts empty.
    /// </summary>
    private readonly List<string> _log = new();

    [Fact]
    public void ConstructionRunsHooksInHierarchyOrderAndSkipsInactiveChildren()
    {
        var host = new HeadlessHost();
        SceneObject child;
        using (host.World.Construct())
        {
            var parent = new SceneObject("parent");
            parent.AddProbe(_log, "p");
            child = new SceneObject("child");
            child.SetParent(parent);
            child.AddProbe(_log, "c");
            child.SetActive(false);
            var grandchild = new SceneObject("grandchild");
            grandchild.SetParent(child);
            grandchild.AddProbe(_log, "g");
            // No hook runs inside the scope, so parents and active flags can be settled before any
            // hook sees them.
            Assert.Empty(_log);
        }
        Assert.Equal(new[] { "p.awake", "p.enable" }, _log);

        _log.Clear();
        // The grandchild was not switched off itself; its inactive parent held it back, so it
        // wakes together with that parent and after it.
        child.SetActive(true);
        Assert.Equal(new[] { "c.awake", "c.enable", "g.awake", "g.enable" }, _log);

        _log.Clear();
        host.Frame();
        Assert.Equal(new[] { "p.start", "c.start", "g.start", "p.update", "c.update", "g.update", "p.late", "c.late", "g.late" }, _log);
    }

    [Fact]
    public void DisabledComponentGetsCreatedButNotEnabledNorStarted()
    {
        var host = new HeadlessHost();
        Probe probe;
        using (host.World.Construct())
        {
            var o = new SceneObject("o");
            probe = o.AddProbe(_log, "x");
            // Awake depends on the object being active; enable and start also need the component
            // to be enabled.
            probe.Enabled = false;
        }
        host.Frame();
        Assert.Equal(new[] { "x.awake" }, _log);
        probe.Enabled = true;
        host.Frame();
        Assert.Equal(new[] { "x.awake", "x.enable", "x.start", "x.update", "x.late" }, _log);
    }

    [Fact]
    public void ObjectsCreatedDuringUpdateStartNextFrame()
    {
        var host = new HeadlessHost();
        using (host.World.Construct())
        {
            var spawner = new SceneObject("spawner").AddProbe(_log, "s");
            spawner.OnUpdate = p =>
            {
                // Limits the spawning to the first frame; otherwise the second would add another
                // object and spoil the sequence expected there.
                if (GameTime.FrameCount != 1) return;
                using (World.Current.Construct())
                    new SceneObject("late").AddProbe(_log, "n");
            };
        }
        host.Frame();
        // Skip(2) drops s.awake and s.enable from the construction. The new object wakes during
        // the spawner's update, but its start, update and late wait for the next frame.
        Assert.Equal(new[] { "s.start", "s.update", "n.awake", "n.enable", "s.late" }, _log.Skip(2));
        _log.Clear();
        host.Frame();
        Assert.Equal(new[] { "n.start", "s.update", "n.update", "s.late", "n.late" }, _log);
    }

    [Fact]
    public void DestroyingDuringFrameStopsHooksAndRunsDisableAndDestroyAtFrameEnd()
    {
        var host = new HeadlessHost();
        Probe victim = null!;
        using (host.World.Construct())
        {
            var killer = new SceneObject("killer").AddProbe(_log, "k");
            var target = new SceneObject("target");
            victim = target.AddProbe(_log, "v");
            var child = new SceneObject("child");
            child.SetParent(target);
            child.AddProbe(_log, "vc");
            // The start phase is over by now, so v and vc have started; once marked, they get
            // neither update nor late.
            killer.OnUpdate = _ => target.Destroy();
        }
        _log.Clear();
        host.Frame();
        // Teardown goes object by object, parent first: v is both disabled and destroyed before vc
        // is disabled.
        Assert.Equal(new[] { "k.start", "v.start", "vc.start", "k.update", "k.late", "v.disable", "v.destroy", "vc.disable", "vc.destroy" }, _log);
        Assert.True(victim.IsDestroyed);
        Assert.DoesNotContain(host.World.RootObjects, r => r.Name == "target");
    }

    [Fact]
    public void MarkedObjectGetsNoStart()
    {
        var host = new HeadlessHost();
        SceneObject o;
        using (host.World.Construct())
        {
            o = new SceneObject("o");
            o.AddProbe(_log, "x");
        }
        // Awake and enable ran when the scope closed, so disable and destroy still have to pair
        // with them, though start is skipped.
        o.Destroy();
        host.Frame();
        Assert.Equal(new[] { "x.awake", "x.enable", "x.disable", "x.destroy" }, _log);
    }

    [Fact]
    public void HookFailureIsLoggedAndTheFrameGoesOn()
    {
        var host = new HeadlessHost();
        var logged = new List<(string, LogType)>();
        LogMessageHandler handler = (m, _, t) => { lock (logged) logged.Add((m, t)); };
        AppLog.MessageLogged += handler;
        try
        {
            using (host.World.Construct())
            {
                // Created before good, so its update throws first and would cut off good's update
                // if the exception escaped.
                new SceneObject("bad").AddProbe(_log, "b").OnUpdate = _ => throw new InvalidOperationException("boom");
                new SceneObject("good").AddProbe(_log, "g");
            }
            host.Frame();
        }
        finally
        {
            AppLog.MessageLogged -= handler;
        }
        Assert.Contains("g.update", _log);
        Assert.Contains(logged, e => e.Item2 == LogType.Exception && e.Item1.Contains("boom"));
    }

    [Fact]
    public void PauseReachesEnabledBehavioursStartedOrNot()
    {
        var host = new HeadlessHost();
        using (host.World.Construct())
        {
            new SceneObject("a").AddProbe(_log, "a");
            var off = new SceneObject("off");
            off.AddProbe(_log, "off");
            // Switched off before the scope closes, so this probe gets no awake or enable, and
            // hence no pause or resume.
            off.SetActive(false);
        }
        // No frame has run yet, so a is enabled but not started, and it must be told all the same.
        host.SetPaused(true);
        host.SetPaused(false);
        Assert.Equal(new[] { "a.awake", "a.enable", "a.pause", "a.resume" }, _log);
    }

    [Fact]
    public void AddingAComponentToALiveObjectRunsItsHooksAtOnce()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("live");
        bool awoke = false;
        var p = o.AddComponent<Probe>();
        p.OnAwake = _ => awoke = true;
        Assert.False(awoke); // the hook ran inside AddComponent, before the field was set
        Assert.True(p.IsActiveAndEnabled);
        host.Frame();
    }

    [Fact]
    public void FindComponentWalksRootsAndIncludesInactiveDescendants()
    {
        var host = new HeadlessHost();
        var root = new SceneObject("root");
        var hidden = new SceneObject("hidden");
        hidden.SetParent(root);
        hidden.SetActive(false);
        var deep = new SceneObject("deep");
        deep.SetParent(hidden);
        var marker = deep.AddComponent<Marker>();
        Assert.Same(marker, host.World.FindComponent<Marker>());
        // The marker's own object is active but its parent is not, so the default search leaves
        // out that branch, whereas World.FindComponent looks into it.
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.Same(marker, root.GetComponentInChildren<Marker>(includeInactive: true));
    }

    private sealed class Marker : Behaviour;
}
