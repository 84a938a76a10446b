/*
 * Fills in the level's number and picture each time the start screen is enabled, and its button
 * passes the same picture to the game screen before switching there.
 */
using Engine.UI;
using Engine.UI.Text;
using Engine.UI.Widgets;
using Game.Flow;

namespace Game.Screens;

/// <summary>The screen a level opens on: the piece to restore and a button to begin.</summary>
public sealed class TinyStartScreen : TinyUI
{
    public Button? NextStepButton;
    public Text? LevelText;
    public Image? LevelImage;

    protected override void Awake()
    {
        base.Awake();
        NextStepButton?.OnClick.AddListener(Begin);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        var level = LevelManager.Instance;
        if (LevelText != null && level != null) LevelText.Value = "Level " + level.ImaginaryLevel;
        // Without level data the picture is cleared, whereas the text above keeps its old value
        // when there is no level manager.
        if (LevelImage != null) LevelImage.Sprite = level?.CurrentLevelData?.JewelryMiniImage;
    }

    private void Begin()
    {
        var controller = TinyUIController.Instance;
        if (controller == null) return;
        controller.GameScreen?.SetLevelImage(LevelManager.Instance?.CurrentLevelData?.JewelryMiniImage);
        controller.OpenGameScreen();
    }
}
