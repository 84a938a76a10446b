/*
 * Pins down in which frame a waiting routine resumes, and what ends it early. Most tests take a
 * host and a behaviour from Setup, start Steps or a local iterator on it, run headless frames and
 * compare the log, whose entries usually carry the frame number. StartRoutine runs the first step
 * inside the call, so a routine started before any frame writes its first entry at frame 0. Frames
 * last 1/60 s, which fixes the expected numbers for timed waits.
 */
using System.Collections;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;

namespace Engine.Tests.Core;

/// <summary>
/// xUnit runs the classes of one collection one after another. These tests read and set static
/// members such as GameTime, which a parallel test could change under them.
/// </summary>
[Collection("Static state")]
public class RoutineTests
{
    private sealed class Host : Behaviour;

    private static (HeadlessHost, Host) Setup()
    {
        // The host comes first, because a SceneObject is created without naming a world and has to
        // find one in place.
        var host = new HeadlessHost();
        var h = new SceneObject("host").AddComponent<Host>();
        return (host, h);
    }

    /// <summary>
    /// The body runs only when the routine is advanced: an empty log means it never began, a lone
    /// before entry that it is still waiting or was dropped.
    /// </summary>
    private static IEnumerator Steps(List<string> log, object? wait, string name = "r")
    {
        log.Add($"{name}:before@{GameTime.FrameCount}");
        yield return wait;
        log.Add($"{name}:after@{GameTime.FrameCount}");
    }

    public static TheoryData<string, int> WaitCases => new()
    {
        // what is yielded in frame 0 (before any frame ran), and the frame it resumes in (-1: inside the call)
        { "null", 1 },
        { "seconds0", 1 },
        { "seconds0.1", 6 },  // 6 * 1/60 = 0.1
        { "real0", -1 },
        { "real0.05", 3 },
        { "untilTrue", -1 },
        { "endOfFrame", 1 },
        { "physics", 2 },     // the first 0.02 s step falls in frame 2
    };

    [Theory]
    [MemberData(nameof(WaitCases))]
    public void EachWaitKindResumesInItsFrame(string wait, int frame)
    {
        var (host, h) = Setup();
        object? yielded = wait switch
        {
            "null" => null,
            "seconds0" => new WaitForSeconds(0),
            "seconds0.1" => new WaitForSeconds(0.1f),
            "real0" => new WaitForRealSeconds(0),
            "real0.05" => new WaitForRealSeconds(0.05f),
            "untilTrue" => new WaitUntil(() => true),
            "endOfFrame" => WaitForEndOfFrame.Instance,
            "physics" => WaitForPhysicsStep.Instance,
            _ => throw new ArgumentException(wait),
        };
        var log = new List<string>();
        h.StartRoutine(Steps(log, yielded));
        // Zero real seconds and a condition that already holds do not give up the frame, so both
        // entries are there when StartRoutine returns. A zero WaitForSeconds still costs one
        // frame.
        if (frame < 0)
        {
            Assert.Equal(new[] { "r:before@0", "r:after@0" }, log);
            return;
        }
        Assert.Equal(new[] { "r:before@0" }, log);
        // Runs past the expected frame, so a routine that resumes a little late still logs and the
        // failure shows its actual frame.
        host.RunFrames(frame + 2);
        Assert.Equal(new[] { "r:before@0", $"r:after@{frame}" }, log);
    }

    [Fact]
    public void ZeroSecondWaitStartedInAHookEndsNextFrame()
    {
        var host = new HeadlessHost();
        var log = new List<string>();
        var o = new SceneObject("o");
        var p = o.AddComponent<Probe>();
        p.OnUpdate = x =>
        {
            // The start happens within the update of frame 3, and the wait must not end in that
            // same frame although no time is asked for.
            if (GameTime.FrameCount == 3) x.StartRoutine(Steps(log, new WaitForSeconds(0)));
        };
        host.RunFrames(5);
        Assert.Equal(new[] { "r:before@3", "r:after@4" }, log);
    }

    [Fact]
    public void ConditionIsTestedOnceInTheCallThenOncePerLaterFrame()
    {
        var (host, h) = Setup();
        int tests = 0;
        var log = new List<string>();
        // The call itself brings the count to 1, and frames 1, 2 and 3 bring it to 4, when the
        // condition holds and the routine resumes. The three frames left over must not test it
        // again.
        h.StartRoutine(Steps(log, new WaitUntil(() => ++tests >= 4)));
        Assert.Equal(1, tests);
        host.RunFrames(6);
        Assert.Equal(4, tests);
        Assert.Equal("r:after@3", log[^1]);
    }

    [Fact]
    public void RealSecondsRunOnWhenTimeScaleIsZeroGameSecondsDoNot()
    {
        var (host, h) = Setup();
        var log = new List<string>();
        GameTime.TimeScale = 0f;
        h.StartRoutine(Steps(log, new WaitForRealSeconds(0.1f), "real"));
        h.StartRoutine(Steps(log, new WaitForSeconds(0.1f), "game"));
        // 30 frames of 1/60 s make 0.5 s of real time, five times the wait, while game time gains
        // 30 * 0 = 0.
        host.RunFrames(30);
        Assert.Contains(log, l => l.StartsWith("real:after"));
        Assert.DoesNotContain(log, l => l.StartsWith("game:after"));
    }

    [Fact]
    public void DeactivatingTheHostEndsRoutinesButDisablingDoesNot()
    {
        var (host, h) = Setup();
        var log = new List<string>();
        h.StartRoutine(Steps(log, new WaitForSeconds(0.05f), "a"));
        // The behaviour stays disabled for all five frames, yet the wait of 0.05 s still ends in
        // frame 3 (3 * 1/60).
        h.Enabled = false;
        host.RunFrames(5);
        Assert.Contains("a:after@3", log);

        h.Enabled = true;
        h.StartRoutine(Steps(log, new WaitForSeconds(0.05f), "b"));
        // Going inactive drops the routine for good: activating the object again at once does not
        // bring it back, though ten frames are more than the three it needs.
        h.SceneObject.SetActive(false);
        h.SceneObject.SetActive(true);
        host.RunFrames(10);
        Assert.DoesNotContain(log, l => l.StartsWith("b:after"));
    }

    [Fact]
    public void ARoutineThatHidesItsOwnHostFinishesItsStep()
    {
        var (host, h) = Setup();
        var log = new List<string>();
        // The step that deactivates the host runs on to its next yield. The routine is not resumed
        // after that, so the last entry stays out.
        IEnumerator Hide()
        {
            h.SceneObject.SetActive(false);
            log.Add("rest of step");
            yield return null;
            log.Add("never");
        }
        h.StartRoutine(Hide());
        host.RunFrames(3);
        Assert.Equal(new[] { "rest of step" }, log);
    }

    [Fact]
    public void StartingOnAnInactiveHostRunsNothing()
    {
        var (_, h) = Setup();
        h.SceneObject.SetActive(false);
        var log = new List<string>();
        // The caller still gets a handle, already finished, and the iterator is not advanced even
        // once, so the before entry is missing too.
        var r = h.StartRoutine(Steps(log, null));
        Assert.True(r.IsFinished);
        Assert.Empty(log);
    }

    [Fact]
    public void StopByHandleAndStopAll()
    {
        var (host, h) = Setup();
        var log = new List<string>();
        var a = h.StartRoutine(Steps(log, null, "a"));
        h.StartRoutine(Steps(log, null, "b"));
        // Both first steps have already run, so stopping by handle affects only what follows the
        // yield: b goes on in frame 1, a does not.
        h.StopRoutine(a);
        host.Frame();
        Assert.Contains("b:after@1", log);
        Assert.DoesNotContain("a:after@1", log);

        h.StartRoutine(Steps(log, null, "c"));
        h.StartRoutine(Steps(log, null, "d"));
        h.StopAllRoutines();
        host.RunFrames(2);
        Assert.DoesNotContain(log, l => l.StartsWith("c:after") || l.StartsWith("d:after"));
    }

    [Fact]
    public void WaitingForAnotherRoutineContinuesWhenItEnds()
    {
        var (host, h) = Setup();
        var log = new List<string>();
        IEnumerator Outer()
        {
            // The inner routine's first step runs while this expression is evaluated. The outer
            // one resumes in the very frame the inner one ends, 3, with no frame lost between
            // them.
            yield return h.StartRoutine(Steps(log, new WaitForSeconds(0.05f), "inner"));
            log.Add($"outer@{GameTime.FrameCount}");
        }
        h.StartRoutine(Outer());
        host.RunFrames(5);
        Assert.Equal(new[] { "inner:before@0", "inner:after@3", "outer@3" }, log);
    }

    [Fact]
    public void AFailingStepEndsOnlyThatRoutine()
    {
        var (host, h) = Setup();
        var log = new List<string>();
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("bad step");
        }
        AppLog.EchoToStandardError = false;
        // Bad throws when it resumes in frame 1. The second routine has to wait until frame 3, so
        // its entry shows that the exception neither escaped from RunFrames nor stopped its
        // neighbour.
        h.StartRoutine(Bad());
        h.StartRoutine(Steps(log, new WaitForSeconds(0.05f)));
        host.RunFrames(5);
        Assert.Contains("r:after@3", log);
    }

    [Fact]
    public void HostDestroyedDropsItsWaits()
    {
        var (host, h) = Setup();
        var log = new List<string>();
        // The condition would hold from frame 3 on and five frames run, so a missing after entry
        // means the wait went with its host.
        h.StartRoutine(Steps(log, new WaitUntil(() => GameTime.FrameCount > 2)));
        h.SceneObject.Destroy();
        host.RunFrames(5);
        Assert.Equal(new[] { "r:before@0" }, log);
        Assert.True(h.StartRoutine(Steps(log, null)).IsFinished);
    }

    [Fact]
    public void AsyncOperationResumesAfterItsCompletionIsDelivered()
    {
        var (host, h) = Setup();
        string? text = null;
        // Starts at -1, which no frame has, so a routine that never resumed cannot pass for one
        // that resumed in frame 0.
        long frame = -1;
        IEnumerator Read()
        {
            var request = WebRequest.Get(WebRequest.ContentUrl("README.md"));
            yield return request;
            text = request.Text;
            frame = GameTime.FrameCount;
        }
        h.StartRoutine(Read());
        host.RunFrames(3);
        Assert.Equal(1, frame);
        Assert.Contains("Authored content", text);
    }
}
