/*
 * Builds the colour reward screen by taking the shared reward layout and attaching a
 * TinyColorScreen with its prize image, collect button and animator, whose clips come from the
 * shared reward set.
 */
using System.Numerics;
using static Game.Screens.GamePalette;
using static Game.Screens.ScreenKit;

namespace Game.Screens;

/// <summary>Builds the colour reward screen.</summary>
internal static class ColorScreenBuilder
{
    public static TinyColorScreen Build(RectTransform root)
    {
        var (screen, _, prize, collect) = RewardScreenLayout.Build(root, "ColorScreen", "New colour!");
        var c = screen.SceneObject.AddComponent<TinyColorScreen>();
        c.ColorImage = prize;
        c.CollectButton = collect;
        c.ColorAnimator = screen.SceneObject.AddComponent<Animator>();
        ScreenClips.Reward(c.ColorAnimator);
        return c;
    }
}
