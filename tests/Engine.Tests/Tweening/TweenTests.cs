/*
 * Checks tweens, sequences, delayed calls and easing curves by stepping a host frame by frame. At
 * the host's default step a second is 60 frames, so a duration turns into an exact frame count,
 * such as 0.5 s into 30. Tests that need a stall or a stopped game clock change the host's Step or
 * the world's TimeScale and MaximumDeltaTime. FramesUntil drives most of the waiting; the easing
 * tests call Easing directly and run no frames.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class TweenTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>Frames until <paramref name="done"/> holds, at most <paramref name="limit"/>.</summary>
    private int FramesUntil(Func<bool> done, int limit = 1000)
    {
        // Counts from 1 because the condition is checked after the frame: one that already holds
        // still costs a frame and returns 1. The result is -1 when the limit runs out.
        for (int i = 1; i <= limit; i++)
        {
            _host.Frame();
            if (done()) return i;
        }
        return -1;
    }

    public static TheoryData<string> TransformTweens => new() { "position", "local position", "local scale" };

    [Theory]
    [MemberData(nameof(TransformTweens))]
    public void TransformTweenReachesItsEndValueAfterItsDuration(string kind)
    {
        var parent = new SceneObject("parent");
        // The offset parent makes world and local position differ. The world target (4, -2, 0.5)
        // is (3, -4, -2.5) locally, so a tween that mixed the two up would miss its end value.
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        var o = new SceneObject("moved");
        o.SetParent(parent);
        var end = new Vector3(4, -2, 0.5f);
        bool completed = false;
        Tween t = kind switch
        {
            "position" => o.Transform.TweenPosition(end, 0.5f),
            "local position" => o.Transform.TweenLocalPosition(end, 0.5f),
            _ => o.Transform.TweenLocalScale(end, 0.5f),
        };
        // OutBack runs past the target and comes back, so the check below also shows that the
        // overshoot does not remain.
        t.SetEase(Ease.OutBack).OnComplete(() => completed = true);

        Assert.Equal(30, FramesUntil(() => completed));
        var value = kind switch
        {
            "position" => o.Transform.Position,
            "local position" => o.Transform.LocalPosition,
            _ => o.Transform.LocalScale,
        };
        Assert.True(Vector3.Distance(end, value) < 1e-4f, $"{kind} ended at {value}");
        Assert.False(t.IsActive);
    }

    [Fact]
    public void FieldOfViewTweenOfHalfASecondEndsAtItsTarget()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.FieldOfView = 50f;
        var t = camera.TweenFieldOfView(65f, 0.5f);
        _host.RunFrames(15);
        // After 15 of 30 frames the value must have left 50 without reaching 65; the other 15
        // frames must finish it.
        Assert.InRange(camera.FieldOfView, 50.5f, 64.9f);
        Assert.Equal(15, FramesUntil(() => !t.IsActive));
        Assert.Equal(65f, camera.FieldOfView);
    }

    [Fact]
    public void ShakesInQuickSuccessionEachEndOnTheStartRotation()
    {
        var o = new SceneObject("camera");
        var start = MathUtil.FromEulerDegrees(20f, 10f, 0f);
        o.Transform.LocalRotation = start;
        bool moved = false;
        for (int shake = 0; shake < 2; shake++)
        {
            // The dot product of two unit quaternions is the cosine of half the angle between
            // them. Even 0.2 degrees gives about 0.9999985, so the limit must lie this close to 1
            // to notice a small shake.
            var t = o.Transform.ShakeRotation(0.25f, 0.2f, 40, 90f, fadeOut: true)
                .OnUpdate(() => moved |= Quaternion.Dot(o.Transform.LocalRotation, start) < 0.9999999f)
                .OnComplete(() => o.Transform.LocalRotation = start);
            // Greater than 0 also rules out the -1 that FramesUntil returns when the tween never
            // ends.
            Assert.True(FramesUntil(() => !t.IsActive) > 0);
            Assert.True(Quaternion.Dot(o.Transform.LocalRotation, start) > 0.999999f);
        }
        Assert.True(moved, "the shake never moved the rotation");
    }

    [Fact]
    public void ShakeEndsOnStartRotationWithoutAnyResetCallback()
    {
        var o = new SceneObject("camera");
        var start = MathUtil.FromEulerDegrees(5f, 40f, 3f);
        o.Transform.LocalRotation = start;
        // No callback restores the rotation here, so the tween itself has to return to the start.
        // Without fade-out the shake does not shrink towards its end, which makes a missing return
        // easier to see.
        var t = o.Transform.ShakeRotation(0.3f, new Vector3(8f), 20, 90f, fadeOut: false);
        _host.RunFrames(5);
        Assert.True(Quaternion.Dot(o.Transform.LocalRotation, start) < 0.99999f);
        FramesUntil(() => !t.IsActive);
        Assert.True(Quaternion.Dot(o.Transform.LocalRotation, start) > 0.999999f);
    }

    [Fact]
    public void SequenceLengthFollowsAppendJoinInsertAndIntervals()
    {
        float a = 0, b = 0;
        // The length is the latest end, not the sum. The first append ends at 0.25 and the join
        // runs beside it; the interval leads to 0.75, the delayed append to 1.1, and the insert at
        // 2 ends at 2.3.
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 0.25f))
            .Join(Tweens.To(() => b, v => b = v, 1f, 0.1f))
            .AppendInterval(0.5f)
            .Append(Tweens.To(() => a, v => a = v, 0f, 0.25f).SetDelay(0.1f))
            .Insert(2f, Tweens.To(() => b, v => b = v, 5f, 0.3f));
        Assert.Equal(2.3f, seq.Duration, 4);

        var order = new List<string>();
        var fades = Tweens.Sequence();
        float alpha = 0;
        // The durations add up to 0.765 s, and each is used for a fade in and a fade out, giving
        // 1.53 s.
        foreach (float d in new[] { 0.025f, 0.025f, 0.04f, 0.04f, 0.05f, 0.06f, 0.075f, 0.09f, 0.11f, 0.125f, 0.125f })
        {
            fades.Append(Tweens.To(() => alpha, v => alpha = v, 1f, d));
            fades.Append(Tweens.To(() => alpha, v => alpha = v, 0f, d));
        }
        fades.AppendCallback(() => order.Add("flashes over")).OnComplete(() => order.Add("complete"));
        Assert.Equal(1.53f, fades.Duration, 4);
        // 2.3 s at 60 frames a second is 138 frames. The fades run at the same time and need only
        // about 92, so their callbacks have run by then too.
        Assert.Equal(138, FramesUntil(() => !seq.IsActive));
        Assert.Equal(5f, b);
        Assert.Equal(0f, a);
        Assert.Equal(new[] { "flashes over", "complete" }, order);
    }

    [Fact]
    public void SequenceAtTheEndOfABigStepHasRunEveryStepInOrder()
    {
        float x = 0;
        var steps = new List<float>();
        // Each callback records x as it completes. Getting 1, 3, 2 shows that a step writes its
        // end value before its callback runs and before the next step changes x, even for the last
        // one, which has no duration.
        var seq = Tweens.Sequence()
            .Append(Tweens.To(() => x, v => x = v, 1f, 0.1f).OnComplete(() => steps.Add(x)))
            .Append(Tweens.To(() => x, v => x = v, 3f, 0.1f).OnComplete(() => steps.Add(x)))
            .Append(Tweens.To(() => x, v => x = v, 2f, 0f).OnComplete(() => steps.Add(x)));
        _host.Step = 1.0;
        // Raised so that the one-second step is not cut down and passes the whole 0.2 s sequence
        // at once.
        _host.World.MaximumDeltaTime = 2f;
        _host.Frame();
        _host.Frame();
        Assert.False(seq.IsActive);
        Assert.Equal(new[] { 1f, 3f, 2f }, steps);
    }

    [Fact]
    public void DelayedCallsRunOnGameOrRealTime()
    {
        var calls = new List<string>();
        Tweens.DelayedCall(0.5f, () => calls.Add("game"));
        Tweens.DelayedCall(0.5f, () => calls.Add("real"), realTime: true);
        // Game time stands still while real time goes on: 40 frames are about 0.67 s, enough for
        // the real-time call alone. The game call gets its time only after the scale is 1 again.
        _host.World.TimeScale = 0f;
        _host.RunFrames(40);
        Assert.Equal(new[] { "real" }, calls);
        _host.World.TimeScale = 1f;
        _host.RunFrames(40);
        Assert.Equal(new[] { "real", "game" }, calls);
    }

    [Fact]
    public void RealTimeDelayFollowsTheRealClockThroughAStall()
    {
        var calls = new List<string>();
        Tweens.DelayedCall(1.2f, () => calls.Add("real"), realTime: true);
        Tweens.DelayedCall(1.2f, () => calls.Add("game"));
        _host.Frame();
        // MaximumDeltaTime keeps its default here, so game time is expected to advance by less
        // than the 2 s stall and leave the game call waiting, while the real-time call comes due.
        _host.Step = 2.0;
        _host.Frame();
        Assert.Equal(new[] { "real" }, calls);
    }

    [Fact]
    public void CompleteJumpsToTheEndAndKillStopsWithoutCallback()
    {
        float a = 0, b = 0;
        int completions = 0;
        var ta = Tweens.To(() => a, v => a = v, 10f, 1f).OnComplete(() => completions++);
        // Adding 100 tells the callbacks apart: if Kill ran this one, the count would be 101, not
        // 1.
        var tb = Tweens.To(() => b, v => b = v, 10f, 1f).OnComplete(() => completions += 100);
        _host.RunFrames(10);
        ta.Complete();
        float bAtKill = b;
        tb.Kill();
        // Runs past both tweens' one second, so a second completion of ta or further movement of b
        // would show.
        _host.RunFrames(60);
        Assert.Equal(10f, a);
        Assert.Equal(bAtKill, b);
        Assert.InRange(bAtKill, 0.1f, 9.9f);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void TweenDiesWithItsTarget()
    {
        var o = new SceneObject("gone");
        bool completed = false;
        var t = o.Transform.TweenLocalPosition(Vector3.One, 1f).OnComplete(() => completed = true);
        var other = new SceneObject("stays").Transform.TweenLocalScale(2f, 1f);
        _host.RunFrames(5);
        new SceneObject("x");
        o.Destroy();
        _host.RunFrames(2);
        Assert.False(t.IsActive);
        Assert.True(other.IsActive);
        // Kill by target returns how many tweens it stopped, here the one on the surviving object.
        Assert.Equal(1, Tweens.Kill(other.Target!));
        // Long enough for the destroyed object's one-second tween to have completed, had it gone
        // on.
        _host.RunFrames(70);
        Assert.False(completed);
    }

    [Fact]
    public void RestartingLoopsRepeatTheTween()
    {
        float x = 0;
        int loops = 0;
        var t = Tweens.To(() => x, v => x = v, 1f, 0.25f).SetEase(Ease.Linear).SetLoops(3).OnComplete(() => loops++);
        Assert.Equal(0.75f, t.FullDuration, 4);
        // 20 frames are 0.333 s, which is 0.083 s into the second loop: x = 0.083 / 0.25 = 0.33.
        // Without a restart x would already be 1.
        _host.RunFrames(20);
        Assert.InRange(x, 0.25f, 0.45f);
        FramesUntil(() => !t.IsActive);
        Assert.Equal(1f, x);
        // The callback runs once after the last loop, not once per loop, so the counter ends at 1.
        Assert.Equal(1, loops);
    }

    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Takes the cases from the enum, so a newly added ease is tested without a change here.
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Just before the end the curve must already be near 1, which catches one that reaches it
        // only by a jump at t = 1.
        Assert.InRange(Easing.Evaluate(ease, 0.999f), 0.9f, 1.1f);
    }

    [Fact]
    public void NamedEasesHaveTheirShapes()
    {
        Assert.True(Easing.Evaluate(Ease.InSine, 0.5f) < 0.5f);
        Assert.True(Easing.Evaluate(Ease.OutQuad, 0.5f) > 0.5f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        // OutQuad is 1 - (1 - t)², so t = 0.5 gives 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, Easing.Evaluate(Ease.OutQuad, 0.5f), 5);
    }
}
