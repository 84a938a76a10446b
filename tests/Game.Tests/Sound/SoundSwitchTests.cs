/*
 * Checks that the stored sound flag, the game screen's sound switch and Audio.Muted stay in
 * agreement. The tests build screens through the ScreensTest base, tap the switch, then look at
 * the preference, the icon, the mute state and the requests that reached the recorder. Clearing
 * the recorder after a tap limits later checks to sounds asked for since then.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Haptics;
using Engine.Platform;
using Engine.UI;
using Game.Data;
using Game.Screens;
using Game.Sound;
using Game.Tests.Screens;

namespace Game.Tests.Sound;

[Collection("Static state")]
public sealed class SoundSwitchTests : ScreensTest
{
    // Installed once the base has cleared the statics, which gives the engine a fresh silent recorder.
    private readonly SoundRecorder sounds;

    public SoundSwitchTests() => sounds = SoundRecorder.Install();

    private SoundToggle Toggle => Ui.GameScreen!.SceneObject.GetComponentInChildren<SoundToggle>(includeInactive: true)!;

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void Sound_is_on_only_when_the_stored_flag_is_exactly_one(int? stored, bool on)
    {
        // Null leaves the key unwritten, so that row covers the default, which is on.
        if (stored is { } value) Prefs.SetInt(GameManager.IsSoundActiveKey, value);
        var manager = new SceneObject("GameManager").AddComponent<GameManager>();

        Assert.Equal(on, manager.IsSoundActive);
        Assert.Equal(!on, Audio.Muted);
    }

    [Fact]
    public void The_switch_beside_the_vibration_button_saves_the_choice_and_silences_everything()
    {
        BuildScreens();
        Ui.OpenGameScreen();
        Host.RunSeconds(0.5);
        var toggle = Toggle;
        var vibration = (RectTransform)Ui.GameScreen!.VibrationButton!.Transform;
        var sound = (RectTransform)toggle.Transform;
        Assert.Equal(vibration.SizeDelta, sound.SizeDelta);
        Assert.Same(vibration.Parent, sound.Parent);
        Assert.True(System.Numerics.Vector2.Distance(vibration.AnchoredPosition, sound.AnchoredPosition) < 1.5f * vibration.SizeDelta.X,
            "the sound switch sits beside the vibration button");
        Assert.Same(toggle.Icons[0], toggle.Icon!.Sprite);

        Tap(toggle.Button!);
        // The fallback of 5 differs from both stored values, so a missing key cannot pass for a
        // saved 0.
        Assert.Equal(0, Prefs.GetInt(GameManager.IsSoundActiveKey, 5));
        Assert.Same(toggle.Icons[1], toggle.Icon.Sprite);
        // Drops what was recorded up to and including the tap, so the whole bot-played level must
        // add nothing.
        sounds.Requests.Clear();

        StartBot(levels: 1);
        RunUntil(() => Ui.CurrentUIType == TinyUIType.Result, 60 * 300, "the result screen");
        Host.RunSeconds(1.5);

        Assert.Empty(sounds.Requests);
        Assert.True(((DesktopHaptics)Haptics.Backend).MediumCount > 0, "the vibration switch, still on, still gives its pulses");
    }

    [Fact]
    public void The_saved_choice_holds_in_the_next_scene()
    {
        BuildScreens();
        Ui.OpenGameScreen();
        Host.RunSeconds(0.5);
        Tap(Toggle.Button!);
        sounds.Requests.Clear();
        foreach (var root in Host.World.RootObjects.ToList()) root.Destroy();
        Host.Frame();
        // Unmuted by hand, so the mute seen after the rebuild has to come from the saved
        // preference and not from leftover static state.
        Audio.Muted = false;
        GameStatics.Reset();

        BuildScreens();
        Ui.OpenGameScreen();
        Host.RunSeconds(0.5);
        Assert.True(Audio.Muted);
        Assert.Same(Toggle.Icons[1], Toggle.Icon!.Sprite);

        // Covers the teardown and the second build, since the last clear came right after the
        // first tap.
        Assert.Empty(sounds.Requests);
        Tap(Toggle.Button!);
        Assert.Equal(1, Prefs.GetInt(GameManager.IsSoundActiveKey, 5));
        Assert.False(Audio.Muted);
        // Switched on, the switch's own press is the first sound heard again.
        Assert.Single(sounds.Of(GameSounds.Click));
    }

}
