using Game.Flow;

namespace Game.Screens;

/// <summary>Presents a newly unlocked filler colour; collecting it unlocks it.</summary>
public sealed class TinyColorScreen : TinyRewardScreen
{
    public Animator? ColorAnimator;
    public Image? ColorImage;

    protected override Animator? RewardAnimator => ColorAnimator;

    public void ShowScreen(Sprite? sprite)
    {
        if (ColorImage != null) ColorImage.Sprite = sprite;
        PlayOpening();
    }

    protected override void Collect() => GameLogic.Instance?.ColorCollected();
}
