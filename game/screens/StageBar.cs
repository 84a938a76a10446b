
namespace Game.Screens;

/// <summary>One segment of the level bar: a fill for the stage's progress and a mark when done.</summary>
public sealed class StageBar : Behaviour
{
    public Image? ThickImage;
    public Image? FillImage;

    public void Reset()
    {
        ThickImage?.SceneObject.SetActive(false);
        if (FillImage != null) FillImage.FillAmount = 0f;
    }

    public void Complete()
    {
        ThickImage?.SceneObject.SetActive(true);
        if (FillImage != null) FillImage.FillAmount = 1f;
    }

    public void IncreaseProgress(float amount)
    {
        if (FillImage != null) FillImage.FillAmount = amount;
    }
}
