using Bot;
using Engine.Core;
using Engine.Platform;
using Engine.UI.Widgets;
using Game.Data;
using Game.Scene;
using Game.Screens;
using Game.Tests.Screens;

namespace Game.Tests.Scene;

/// <summary>The real main scene with the drawn screens over it, on the headless host, with the
/// shipped content or a level list of its own.</summary>
public abstract class SceneTest : GameTest
{
    private readonly int widthBefore = DeviceInfo.ScreenWidth, heightBefore = DeviceInfo.ScreenHeight;

    protected MainSceneParts Parts { get; private set; } = null!;

    protected TinyUIController Ui { get; private set; } = null!;

    /// <summary>Builds the scene and its screens and runs one frame.</summary>
    protected void BuildScene(string? levelsJson = null)
    {
        Construct(levelsJson);
        Host.Frame();
    }

    /// <summary>Builds the scene and its screens without running a frame.</summary>
    protected void Construct(string? levelsJson = null)
    {
        var content = levelsJson == null
            ? GameContent.Load()
            : GameContent.Parse(levelsJson, Content.LoadText(GameContent.ColorsPath), Content.LoadText(GameContent.SkinsPath));
        using (World.Current.Construct())
        {
            Parts = MainSceneBuilder.Build(content);
            Ui = MainSceneScreens.Build(Parts);
        }
    }

    protected static string OneLevel(string piece, int complete, int brokenPieces) =>
        $$"""{ "levels": [ { "levelIndex": 0, "piece": "{{piece}}", "levelCompleteValue": {{complete}}, "brokenPieceCount": {{brokenPieces}}, "colorIndex": 0, "themeIndex": 0 } ] }""";

    /// <summary>The game screen's next button is lit and can be pressed.</summary>
    protected bool NextLit => Ui.GameScreen!.NextStepButton!.Interactable;

    /// <summary>The stage the game screen's next button leads to.</summary>
    protected CraftTableState NextStage => Ui.GameScreen!.NextStage;

    /// <summary>The fill of the level bar's segment <paramref name="bar"/>.</summary>
    protected float StageFill(int bar) => Ui.GameScreen!.LevelBar!.StageBars[bar].FillImage!.FillAmount;

    /// <summary>The game screen's hand shows the trowel's swipe hint (the same hand, moved, points at the next button).</summary>
    protected bool SwipeHintShowing => Ui.GameScreen!.TutorialHandObject is { SceneObject.ActiveSelf: true } hand
        && hand.Animator!.GetCurrentStateInfo(0).Name == "Hand_Swipe";

    /// <summary>Puts the bot into the scene to play <paramref name="levels"/> levels (0: on and on),
    /// without quitting or printing at the end.</summary>
    protected static AutoPlayer StartBot(int levels = 0)
    {
        var bot = new SceneObject("AutoPlayer").AddComponent<AutoPlayer>();
        bot.LevelTarget = levels;
        bot.QuitWhenDone = false;
        bot.Report = _ => { };
        return bot;
    }

    /// <summary>Runs frames until the condition holds, failing after the limit.</summary>
    protected void RunUntil(Func<bool> condition, int maxFrames = 20_000, string what = "the condition") =>
        Assert.True(Host.RunUntil(condition, maxFrames), $"{what} did not happen within {maxFrames} frames");

    /// <summary>Taps the button where a player would, through the pointer events.</summary>
    protected void Tap(Button button) => Host.Tap(button);

    /// <summary>Destroys the scene, so that its screens stop listening to the ad facade's
    /// process-wide notifications before the next test builds its own, and gives the screen back
    /// the size it had.</summary>
    public override void Dispose()
    {
        foreach (var root in Host.World.RootObjects.ToList()) root.Destroy();
        Host.Frame();
        DeviceInfo.ScreenWidth = widthBefore;
        DeviceInfo.ScreenHeight = heightBefore;
        base.Dispose();
    }
}
