/*
 * Exercises a world through a headless host: scene changes and the hooks around them, application
 * hooks, repeatable runs and transform arithmetic. Scenes are registered by name as build
 * callbacks, and probes write to a shared list whose exact order is compared. Each test that makes
 * scene objects creates its HeadlessHost first, since the objects are not told which world they
 * belong to. The application hooks are static methods, so their test collects entries in the
 * static HookLog.
 */
namespace Engine.Tests.Core;

using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;

[Collection("Static state")]
public class SceneTests
{
    [Fact]
    public void LoadingASceneKeepsMarkedRootsAndRaisesLoadedAfterItsHooks()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        host.World.Scenes.Register("first", () =>
        {
            var keeper = new SceneObject("keeper");
            keeper.AddProbe(log, "keeper");
            var kid = new SceneObject("keeper-child");
            kid.SetParent(keeper);
            keeper.KeepAcrossSceneLoads();
            new SceneObject("local").AddProbe(log, "local");
        });
        host.World.Scenes.Register("second", () => new SceneObject("fresh").AddProbe(log, "fresh"));
        host.World.Scenes.Loaded += (scene, mode) => log.Add($"loaded:{scene.Name}:{mode}");

        host.World.LoadFirstScene("first");
        // Objects wake in the order they were made, each one's enable directly after its awake,
        // and Loaded is raised last. The tags are present because the hooks run after AddProbe has
        // set them.
        Assert.Equal(new[] { "keeper.awake", "keeper.enable", "local.awake", "local.enable", "loaded:first:Single" }, log);

        // Gets the one-time start hooks out of the way, so that the list compared below begins
        // with a plain update.
        host.Frame();
        log.Clear();
        // Load only asks for the change. The old scene stays active until the next frame, which
        // completes its updates and late updates before the unmarked objects go and the new ones
        // wake.
        host.World.Scenes.Load("second");
        Assert.Equal("first", host.World.Scenes.ActiveScene.Name);
        host.Frame();
        Assert.Equal(new[] { "keeper.update", "local.update", "keeper.late", "local.late",
            "local.disable", "local.destroy", "fresh.awake", "fresh.enable", "loaded:second:Single" }, log);
        Assert.Equal(new[] { "keeper", "fresh" }, host.World.RootObjects.Select(r => r.Name));
        // Only the root was marked; the child is kept because it hangs below it.
        Assert.NotNull(host.World.RootObjects[0].FindChild("keeper-child"));
        Assert.Equal("second", host.World.Scenes.ActiveScene.Name);
    }

    [Fact]
    public void ApplicationHooksRunAroundTheFirstScene()
    {
        // Loading a first scene with this assembly adds to the static list, so entries from an
        // earlier run are emptied first.
        HookLog.Clear();
        var host = new HeadlessHost();
        host.World.Scenes.Register("s", () => HookLog.Add("build"));
        host.World.LoadFirstScene("s", new[] { typeof(SceneTests).Assembly });
        Assert.Equal(new[] { "before", "build", "after" }, HookLog);
    }

    internal static readonly List<string> HookLog = new();

    [ApplicationHook(ApplicationHookPhase.BeforeFirstScene)]
    private static void Before() => HookLog.Add("before");

    [ApplicationHook(ApplicationHookPhase.AfterFirstScene)]
    private static void After() => HookLog.Add("after");

    [Fact]
    public void HeadlessRunsRepeatForTheSameSeedAndTouches()
    {
        static string Play()
        {
            // Each touch moves the object by a random Z step, so both runs must start from the
            // same seed to end at the same place.
            Rng.Seed(42);
            var host = new HeadlessHost();
            var o = new SceneObject("mover");
            var p = o.AddComponent<Probe>();
            p.OnUpdate = x =>
            {
                foreach (var t in Input.Touches)
                    x.Transform.LocalPosition += new Vector3(t.DeltaPosition.X, t.DeltaPosition.Y, Rng.Value);
            };
            host.Drag(new Vector2(10, 10), new Vector2(200, 300), 20);
            host.RunFrames(10);
            return $"{o.Transform.LocalPosition} {GameTime.Time} {GameTime.FrameCount}";
        }
        Assert.Equal(Play(), Play());
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 90)]
    [InlineData(80, 200, 300)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = MathUtil.FromEulerDegrees(x, y, z);
        var back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
        // Compares rotations and not angles, since different angle triples can describe the same
        // rotation. The absolute value is taken because q and -q turn a vector alike, so a dot
        // product near -1 is a match too.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{MathUtil.ToEulerDegrees(q)}");
    }

    [Fact]
    public void ChildWorldTransformFollowsItsParent()
    {
        _ = new HeadlessHost();
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        parent.Transform.LocalRotation = MathUtil.FromEulerDegrees(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.SetParent(parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Scale, rotation and offset apply in that order: (1, 0, 0) doubles to (2, 0, 0), a
        // quarter turn about Y makes it (0, 0, -2), and adding (1, 2, 3) gives (1, 2, 1).
        var p = child.Transform.Position;
        Assert.Equal(1f, p.X, 3);
        Assert.Equal(2f, p.Y, 3);
        Assert.Equal(1f, p.Z, 3);
        // Setting a world position has to be undone through the parent's offset, rotation and
        // scale to find the local one, so reading it back tests both directions.
        child.Transform.Position = new Vector3(5, 5, 5);
        Assert.Equal(5f, child.Transform.Position.X, 3);
        Assert.Equal(5f, child.Transform.Position.Z, 3);
    }
}
