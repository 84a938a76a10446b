/*
 * Holds the skin given to ShowScreen, shows its icon and starts the opening inherited from the
 * reward screen; Collect then hands that skin to GameLogic, and does nothing if ShowScreen never
 * supplied one.
 */
using Game.Data;
using Game.Flow;

namespace Game.Screens;

/// <summary>Presents a newly unlocked table theme; collecting it unlocks and applies it.</summary>
public sealed class TinyThemeScreen : TinyRewardScreen
{
    private SkinData? skin;

    public Animator? ThemeAnimator;
    public Image? ThemeImage;

    public SkinData? Skin => skin;

    protected override Animator? RewardAnimator => ThemeAnimator;

    public void ShowScreen(SkinData data)
    {
        skin = data;
        if (ThemeImage != null) ThemeImage.Sprite = data.Icon;
        PlayOpening();
    }

    protected override void Collect()
    {
        if (skin != null) GameLogic.Instance?.ThemeCollected(skin);
    }
}
