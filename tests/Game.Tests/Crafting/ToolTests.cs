/*
 * Covers feedback during crafting: the pulse and animation of a tool, the vibration setting and
 * the camera shake. DesktopHaptics is installed as the backend because it counts pulses, so the
 * tests can read what would have been felt. Time passes only through Host frames.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Haptics;
using Game.Crafting;
using Game.Data;

namespace Game.Tests.Crafting;

[Collection("Static state")]
public sealed class ToolTests : GameTest
{
    [Fact]
    public void APlayingToolNeitherRestartsNorPulsesAgain()
    {
        var haptics = new DesktopHaptics();
        Haptics.Backend = haptics;
        Sponge sponge;
        using (World.Current.Construct())
        {
            new SceneObject("GameManager").AddComponent<GameManager>();
            var o = new SceneObject("Sponge");
            var animator = o.AddComponent<Animator>();
            // The clips do nothing; only their lengths matter. Idle lasts 0.3 seconds, so the two
            // repeated calls below come while it still plays.
            animator.AddState("None", new AnimationClip("None").Code("", 0.1f, static (_, _) => { }));
            animator.AddState("Idle", new AnimationClip("Idle").Code("", 0.3f, static (_, _) => { }));
            sponge = o.AddComponent<Sponge>();
            sponge.Animator = animator;
        }
        Host.Frame();
        sponge.PlayAnimation();
        Host.Frame();
        sponge.PlayAnimation();
        Host.RunSeconds(0.1);
        sponge.PlayAnimation();
        Assert.True(sponge.IsPlaying);
        Assert.Equal(1, haptics.LightCount);
        // Another 0.4 seconds outlast the rest of the 0.3 second clip. The animator is then back
        // in None, and the next call may pulse again, raising the count from 1 to 2.
        Host.RunSeconds(0.4);
        Assert.False(sponge.IsPlaying);
        Assert.Equal("None", sponge.Animator!.GetCurrentStateInfo(0).Name);
        sponge.PlayAnimation();
        Assert.Equal(2, haptics.LightCount);
    }

    [Fact]
    public void NoPulseWhileVibrationIsOff()
    {
        var haptics = new DesktopHaptics();
        Haptics.Backend = haptics;
        new SceneObject("GameManager").AddComponent<GameManager>().IsVibrationActive = false;
        GameHaptics.Medium();
        GameHaptics.Light();
        Assert.Equal(0, haptics.TotalCount);
    }

    [Fact]
    public void TwoShakesInQuickSuccessionEachEndOnTheStartRotation()
    {
        MainCamera camera;
        var start = new Vector3(40f, 10f, 0f);
        using (World.Current.Construct())
        {
            var o = new SceneObject("Camera");
            o.Transform.LocalEulerAngles = start;
            camera = o.AddComponent<MainCamera>();
        }
        Host.Frame();
        camera.DoShake();
        Host.RunSeconds(0.1);
        // The second shake starts 0.1 seconds after the first. If it took a tilted pose as its
        // resting one, the camera would not end on (40, 10, 0).
        camera.DoShake();
        Host.RunSeconds(0.5);
        var end = camera.Transform.LocalEulerAngles;
        Assert.Equal(start.X, end.X, 3);
        Assert.Equal(start.Y, end.Y, 3);
        Assert.Equal(start.Z, end.Z, 3);
    }
}
