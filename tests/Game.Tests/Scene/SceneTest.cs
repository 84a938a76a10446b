using Engine.Core;
using Engine.Platform;
using Game.Data;
using Game.Flow;
using Game.Scene;

namespace Game.Tests.Scene;

/// <summary>The real main scene on the headless host, with the shipped content or a level list of its own.</summary>
public abstract class SceneTest : GameTest
{
    protected MainSceneParts Parts { get; private set; } = null!;

    protected PlainScreens Screens => (PlainScreens)GameScreens.Current;

    protected void BuildScene(string? levelsJson = null)
    {
        var content = levelsJson == null
            ? GameContent.Load()
            : GameContent.Parse(levelsJson, Content.LoadText(GameContent.ColorsPath), Content.LoadText(GameContent.SkinsPath));
        using (World.Current.Construct()) Parts = MainSceneBuilder.Build(content);
        Host.Frame();
    }

    protected static string OneLevel(string piece, int complete, int brokenPieces) =>
        $$"""{ "levels": [ { "levelIndex": 0, "piece": "{{piece}}", "levelCompleteValue": {{complete}}, "brokenPieceCount": {{brokenPieces}}, "colorIndex": 0, "themeIndex": 0 } ] }""";

    /// <summary>Runs frames until the condition holds, failing after the limit.</summary>
    protected void RunUntil(Func<bool> condition, int maxFrames = 20_000, string what = "the condition")
    {
        Assert.True(Host.RunUntil(condition, maxFrames), $"{what} did not happen within {maxFrames} frames");
    }
}
