using System.Numerics;

namespace Game.Screens;

/// <summary>Builds the game's canvas: the six screens, the colour picker on the game screen and
/// the rate-us popup, each with its layout and animator states, wired to the controller.</summary>
public static class ScreensBuilder
{
    private static readonly Vector2 ReferenceResolution = new(1080, 1920);

    public static TinyUIController Build(ScreensSetup setup)
    {
        var canvas = Ui.CreateCanvas("TinyUI", ReferenceResolution, 0f, sortingOrder: 10);
        canvas.SceneObject.AddComponent<CanvasAspectFit>();
        var root = (RectTransform)canvas.Transform;
        var controller = root.SceneObject.AddComponent<TinyUIController>();
        controller.StartScreen = StartScreenBuilder.Build(root);
        controller.GameScreen = GameScreenBuilder.Build(root, setup);
        controller.ResultScreen = ResultScreenBuilder.Build(root);
        controller.ColorScreen = RewardScreenBuilder.BuildColor(root);
        controller.ThemeScreen = RewardScreenBuilder.BuildTheme(root);
        controller.ShopScreen = ShopScreenBuilder.Build(root, setup);
        controller.RateUsPopup = RateUsPopupBuilder.Build(root);
        return controller;
    }
}
