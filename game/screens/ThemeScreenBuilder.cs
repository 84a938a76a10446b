/*
 * Takes the layout shared by reward screens, then adds a TinyThemeScreen and wires it to the prize
 * picture, the collect button and an animator loaded with the reward clips it plays.
 */
using System.Numerics;
using static Game.Screens.GamePalette;
using static Game.Screens.ScreenKit;

namespace Game.Screens;

/// <summary>Builds the theme reward screen.</summary>
internal static class ThemeScreenBuilder
{
    public static TinyThemeScreen Build(RectTransform root)
    {
        var (screen, _, prize, collect) = RewardScreenLayout.Build(root, "ThemeScreen", "New table!");
        var t = screen.SceneObject.AddComponent<TinyThemeScreen>();
        t.ThemeImage = prize;
        t.CollectButton = collect;
        t.ThemeAnimator = screen.SceneObject.AddComponent<Animator>();
        ScreenClips.Reward(t.ThemeAnimator);
        return t;
    }
}
