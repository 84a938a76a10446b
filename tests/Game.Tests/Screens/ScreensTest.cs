using Engine.Core;
using Game.Data;
using Game.Flow;
using Game.Scene;
using Game.Screens;

namespace Game.Tests.Screens;

/// <summary>The main scene with the drawn screens over it, on the headless host.</summary>
public abstract class ScreensTest : GameTest
{
    protected MainSceneParts Parts { get; private set; } = null!;

    protected TinyUIController Ui { get; private set; } = null!;

    /// <summary>Builds the scene and its screens and runs until the first level has opened a screen.</summary>
    protected void BuildScreens(Action? beforeStart = null)
    {
        beforeStart?.Invoke();
        using (World.Current.Construct())
        {
            Parts = MainSceneBuilder.Build(GameContent.Load());
            Ui = MainSceneScreens.Build(Parts);
        }
        RunUntil(() => Ui.CurrentUIType != TinyUIType.None, 600, "the first screen");
    }

    /// <summary>Runs frames until the condition holds, failing after the limit.</summary>
    protected void RunUntil(Func<bool> condition, int maxFrames = 20_000, string what = "the condition") =>
        Assert.True(Host.RunUntil(condition, maxFrames), $"{what} did not happen within {maxFrames} frames");

    /// <summary>Taps the button where a player would, through the pointer events.</summary>
    protected void Tap(Engine.UI.Widgets.Button button)
    {
        var rect = ((Engine.UI.RectTransform)button.Transform).WorldRect;
        Host.Tap(new System.Numerics.Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f));
    }

    /// <summary>Destroys the scene, so that its screens stop listening to the ad facade's
    /// process-wide notifications before the next test builds its own.</summary>
    public override void Dispose()
    {
        foreach (var root in Host.World.RootObjects.ToList()) root.Destroy();
        Host.Frame();
        base.Dispose();
    }
}
