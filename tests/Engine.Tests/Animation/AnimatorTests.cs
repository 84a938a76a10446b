/*
 * Plays small hand-built clips on a HeadlessHost and checks what the Animator writes to transforms
 * and renderer, which state it reports and which events it sends. Build makes the rig that several
 * tests share: a root with a relay and an animator, a child named Body, and the states None, Land
 * and Idle. Play is a request that the next frame carries out, showing the requested start time;
 * the frames after it advance the clip.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Animation;

/// <summary>Forwards animation events the way the game's relay does.</summary>
internal sealed class EventRelay : Behaviour
{
    public readonly List<string> Received = new();

    /// <summary>
    /// Raised after the entry is stored in Received, so a subscriber already finds it there.
    /// </summary>
    public event Action? NonParam;

    /// <summary>
    /// Clips name the relay's methods as strings in AnimationClip.Event, so renaming one here
    /// breaks the clips that refer to it.
    /// </summary>
    public void OnAnimEvent(string text) => Received.Add(text);

    public void OnAnimEventNonParam()
    {
        Received.Add("(none)");
        NonParam?.Invoke();
    }
}

public sealed class AnimatorTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Half a second long: the root (empty path) grows from 0 to 1 while its child Body rises from
    /// 1 to 1.5 at 0.25 s and then drops to 0. The event sits exactly at the end, where a careless
    /// range check would miss it.
    /// </summary>
    private static AnimationClip Landing() => new AnimationClip("Land")
        .LocalScale("", AnimationCurve.Linear(0f, 0f, 0.5f, 1f))
        .LocalPosition("Body", AnimationCurve.Constant(0f), AnimationCurve.Smooth((0f, 1f), (0.25f, 1.5f), (0.5f, 0f)), AnimationCurve.Constant(0f))
        .Event(0.5f, "OnAnimEventNonParam");

    private static (SceneObject Root, Animator Animator, EventRelay Relay) Build()
    {
        var root = new SceneObject("bubble");
        new SceneObject("Body").SetParent(root);
        var relay = root.AddComponent<EventRelay>();
        var animator = root.AddComponent<Animator>();
        // A layer begins in the first state added to it, so None has to come before Land and Idle.
        animator.AddState("None", null);
        animator.AddState("Land", Landing());
        var idle = animator.AddState("Idle", new AnimationClip("Idle") { Loop = true }.LocalEulerAngles("", AnimationCurve.Constant(0), AnimationCurve.Linear(0, 0, 2f, 360f), AnimationCurve.Constant(0)));
        // Doubles the rate, so the 2 s clip is reported as 1 s long.
        idle.Speed = 2f;
        return (root, animator, relay);
    }

    [Fact]
    public void StateLengthsFollowClipsAndSpeeds()
    {
        var (_, animator, _) = Build();
        _host.Frame();
        Assert.Equal("None", animator.GetCurrentStateInfo().Name);
        Assert.Equal(0f, animator.GetCurrentStateInfo().Length);
        animator.Play("Idle", 0, 0f);
        Assert.Equal("None", animator.GetCurrentStateInfo().Name);
        _host.Frame();
        var info = animator.GetCurrentStateInfo();
        Assert.True(info.IsName("Idle"));
        Assert.Equal(1f, info.Length, 5);
        animator.Play("Land", 0, 0f);
        _host.Frame();
        Assert.Equal(0.5f, animator.GetCurrentStateInfo().Length, 5);
    }

    [Fact]
    public void ClipMovesObjectAndDescendantsAndEndEventReachesTheRelay()
    {
        var (root, animator, relay) = Build();
        int signals = 0;
        relay.NonParam += () =>
        {
            signals++;
            animator.Enabled = false;
        };
        animator.Play("Land", -1, 0f);
        // The first of the 16 frames shows time 0 and the other 15 advance about 0.25 s, half of
        // the clip: scale near 0.5 and Body near its peak.
        _host.RunFrames(16);
        Assert.InRange(root.Transform.LocalScale.X, 0.45f, 0.55f);
        Assert.True(root.Children[0].Transform.LocalPosition.Y > 1f);
        Assert.InRange(animator.GetCurrentStateInfo().NormalizedTime, 0.45f, 0.55f);
        _host.RunFrames(20);
        Assert.Equal(1, signals);
        Assert.Equal(Vector3.One, root.Transform.LocalScale);
        // The end event has disabled the animator, which leaves the final scale of 1 in place.
        // Were it still writing, this 3 would be overwritten in the next frames.
        root.Transform.LocalScale = new Vector3(3f);
        _host.RunFrames(10);
        Assert.Equal(new Vector3(3f), root.Transform.LocalScale);
        Assert.Equal(new[] { "(none)" }, relay.Received);
    }

    [Fact]
    public void DisabledAnimatorFreezesAndResumesWhereItStopped()
    {
        var (root, animator, _) = Build();
        animator.Play("Land", 0, 0f);
        _host.RunFrames(10);
        float frozen = root.Transform.LocalScale.X;
        animator.Enabled = false;
        _host.RunFrames(30);
        Assert.Equal(frozen, root.Transform.LocalScale.X);
        animator.Enabled = true;
        _host.RunFrames(3);
        Assert.True(root.Transform.LocalScale.X > frozen);
        Assert.Equal("Land", animator.GetCurrentStateInfo().Name);
    }

    [Fact]
    public void PlayWithoutTimeKeepsARunningStateAndZeroRestartsIt()
    {
        var (_, animator, _) = Build();
        animator.Play("Land", 0, 0f);
        _host.RunFrames(12);
        float t = animator.GetCurrentStateInfo().NormalizedTime;
        animator.Play("Land");
        _host.Frame();
        Assert.True(animator.GetCurrentStateInfo().NormalizedTime > t);
        animator.Play("Land", 0, 0f);
        _host.Frame();
        Assert.Equal(0f, animator.GetCurrentStateInfo().NormalizedTime);
        // The third argument is a fraction of the state's length, not seconds: 0.5 means 0.25 s
        // into Land.
        animator.Play("Land", 0, 0.5f);
        _host.Frame();
        Assert.Equal(0.5f, animator.GetCurrentStateInfo().NormalizedTime, 4);
    }

    [Fact]
    public void LoopingEventsFireOncePerCycleAndAtTheStart()
    {
        var o = new SceneObject("ticker");
        var relay = o.AddComponent<EventRelay>();
        var animator = o.AddComponent<Animator>();
        animator.AddState("Tick", new AnimationClip("Tick") { Loop = true, Length = 0.25f }.Event(0f, "OnAnimEvent", "start").Event(0.125f, "OnAnimEvent", "mid"));
        // Sixty frames end just short of 1 s, as the first shows time 0. The start event falls at
        // 0, 0.25, 0.5 and 0.75 s, with mid 0.125 s after each; a fifth start, at 1 s, is not yet
        // due.
        _host.RunFrames(60);
        Assert.Equal(4, relay.Received.Count(s => s == "mid"));
        Assert.Equal(4, relay.Received.Count(s => s == "start"));
    }

    [Fact]
    public void PlayOnAllLayersStartsTheStateWhereverItExistsAndNextFollowsTheEnd()
    {
        var o = new SceneObject("tool");
        var animator = o.AddComponent<Animator>();
        var a = animator.AddState("Idle", new AnimationClip("a") { Length = 0.1f });
        // When this 0.1 s clip ends, layer 0 moves on to None by itself. The clip of the same
        // state on layer 1 lasts 0.3 s and is still running ten frames later.
        a.Next = "None";
        animator.AddState("None", null);
        // Rest comes first on layer 1, so finding Idle there later proves that Play with layer -1
        // reached it.
        animator.AddState("Rest", null, layer: 1);
        animator.AddState("Idle", new AnimationClip("b") { Length = 0.3f }, layer: 1);
        _host.Frame();
        animator.Play("Idle", -1, 0f);
        _host.Frame();
        Assert.Equal("Idle", animator.GetCurrentStateInfo(0).Name);
        Assert.Equal("Idle", animator.GetCurrentStateInfo(1).Name);
        _host.RunFrames(10);
        Assert.Equal("None", animator.GetCurrentStateInfo(0).Name);
        Assert.Equal("Idle", animator.GetCurrentStateInfo(1).Name);
    }

    [Fact]
    public void ColourTrackOverridesTheRendererColourOnly()
    {
        var o = new SceneObject("gem");
        var renderer = o.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material { Color = Color.White, EmissionColor = Color.Red };
        var animator = o.AddComponent<Animator>();
        var one = AnimationCurve.Constant(1f);
        animator.AddState("Grey", new AnimationClip("grey").Color("", AnimationCurve.Constant(0.5f), AnimationCurve.Constant(0.5f), AnimationCurve.Constant(0.5f), one));
        _host.RunFrames(2);
        // The track acts on the renderer's effective colour and leaves the shared material alone,
        // since other renderers may use it too.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f), renderer.EffectiveColor);
        Assert.Equal(Color.Red, renderer.EffectiveEmission);
        Assert.Equal(Color.White, renderer.SharedMaterial.Color);
    }
}
