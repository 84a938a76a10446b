/*
 * Exercises callbacks that wait on a host component for a condition, game seconds or real seconds.
 * Setup supplies a headless host and a component to carry the wait; a test schedules through
 * CoroutineUtilities, steps frames by hand, then checks whether, and sometimes in which frame, the
 * callback ran. An assertion made before any frame is stepped tells an immediate run from a
 * deferred one. The clock and the current manager are static, hence the shared collection.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Utilities.Coroutines;

namespace Utilities.Tests;

[Collection("Static state")]
public class CoroutineTests
{
    private sealed class Host : Behaviour;

    /// <summary>
    /// Expected frame numbers count from 0 at the new HeadlessHost, so the first stepped frame is
    /// 1.
    /// </summary>
    private static (HeadlessHost Headless, Host Host) Setup()
    {
        var headless = new HeadlessHost();
        return (headless, new SceneObject("host").AddComponent<Host>());
    }

    [Fact]
    public void ConditionAlreadyTrueRunsInsideTheCall()
    {
        var (_, host) = Setup();
        bool ran = false;
        CoroutineUtilities.DoAfterCondition(host, () => true, () => ran = true);
        Assert.True(ran);
    }

    [Fact]
    public void ConditionThatBecomesTrueRunsInThatFrameAndIsNotTestedAgain()
    {
        var (headless, host) = Setup();
        int tests = 0;
        long ranAt = -1;
        // The first test happens inside the call, at frame 0, and one follows per frame: tests 2,
        // 3 and 4 fall in frames 1, 2 and 3. The remaining seven frames must leave the counter at
        // 4.
        CoroutineUtilities.DoAfterCondition(host, () => ++tests >= 4, () => ranAt = GameTime.FrameCount);
        headless.RunFrames(10);
        Assert.Equal(3, ranAt);
        Assert.Equal(4, tests);
    }

    [Fact]
    public void GameSecondsOfZeroRunNextFrameNotInsideTheCall()
    {
        var (headless, host) = Setup();
        long ranAt = -1;
        CoroutineUtilities.DoAfterSeconds(host, 0f, () => ranAt = GameTime.FrameCount);
        // Still -1 means not run; a run inside the call would have stored 0.
        Assert.Equal(-1, ranAt);
        headless.Frame();
        Assert.Equal(1, ranAt);
    }

    [Fact]
    public void RealTimeOfZeroRunsInsideTheCall()
    {
        var (_, host) = Setup();
        bool ran = false;
        CoroutineUtilities.DoAfterSecondsRealtime(host, 0f, () => ran = true);
        Assert.True(ran);
    }

    [Fact]
    public void RealTimeCountsWhileTheGameClockStands()
    {
        var (headless, host) = Setup();
        GameTime.TimeScale = 0f;
        bool real = false, game = false;
        CoroutineUtilities.DoAfterSecondsRealtime(host, 0.5f, () => real = true);
        CoroutineUtilities.DoAfterSeconds(host, 0.5f, () => game = true);
        headless.RunSeconds(1.0);
        Assert.True(real);
        Assert.False(game);
    }

    [Fact]
    public void TwoEqualWaitsOnOneHostEachRunOnce()
    {
        var (headless, host) = Setup();
        int first = 0, second = 0;
        // Host and duration are identical, so waits told apart by those alone would lose one;
        // counters, unlike flags, also expose a double run.
        CoroutineUtilities.DoAfterSecondsRealtime(host, 0.1f, () => first++);
        CoroutineUtilities.DoAfterSecondsRealtime(host, 0.1f, () => second++);
        headless.RunSeconds(1.0);
        Assert.Equal((1, 1), (first, second));
    }

    /// <summary>
    /// Disabling only the component leaves its wait alive; destroying or deactivating the scene
    /// object drops it.
    /// </summary>
    public static TheoryData<string, bool> HostEndings => new()
    {
        { "destroyed", false },
        { "inactive", false },
        { "disabled", true },
    };

    [Theory]
    [MemberData(nameof(HostEndings))]
    public void OnlyAnEndedHostDropsItsActions(string ending, bool runs)
    {
        var (headless, host) = Setup();
        bool ran = false;
        CoroutineUtilities.DoAfterSeconds(host, 0.1f, () => ran = true);
        switch (ending)
        {
            case "destroyed": host.SceneObject.Destroy(); break;
            case "inactive": host.SceneObject.SetActive(false); break;
            case "disabled": host.Enabled = false; break;
        }
        headless.RunSeconds(0.5);
        Assert.Equal(runs, ran);
    }

    [Fact]
    public void AFailingActionEndsOnlyItself()
    {
        AppLog.EchoToStandardError = false;
        var (headless, host) = Setup();
        bool other = false;
        // Queued first, so the second action shows that the exception stops neither a later wait
        // on that host nor the host itself.
        CoroutineUtilities.DoAfterSeconds(host, 0f, () => throw new InvalidOperationException("boom"));
        CoroutineUtilities.DoAfterSeconds(host, 0f, () => other = true);
        headless.Frame();
        Assert.True(other);
        Assert.True(host.IsAlive);
    }

    [Fact]
    public void ANullCallbackStillWaitsAndANullConditionIsRefused()
    {
        var (headless, host) = Setup();
        CoroutineUtilities.DoAfterSeconds(host, 0f, null);
        headless.Frame();
        Assert.Throws<ArgumentNullException>(() => CoroutineUtilities.DoAfterCondition(host, null!, () => { }));
    }

    [Fact]
    public void DoAsyncRunsOnTheLastCreatedManagerBeforeReturning()
    {
        _ = new HeadlessHost();
        new SceneObject("first").AddComponent<CoroutineManager>();
        // With two managers alive, Instance must follow the later creation.
        var last = new SceneObject("last").AddComponent<CoroutineManager>();
        bool ran = false;
        CoroutineManager.DoAsync(() => ran = true);
        Assert.True(ran);
        Assert.Same(last, CoroutineManager.Instance);
    }
}
