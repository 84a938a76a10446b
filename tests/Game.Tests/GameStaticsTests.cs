/*
 * Hands StaticsAudit the game's assembly, the reset to run and the names of the fields allowed to
 * keep their value. GameTest calls the same reset before and after each test, so a static it
 * missed could carry state from one test into the next.
 */
namespace Game.Tests;

/// <summary>The game's reset clears every static that holds state; what it keeps is named here
/// with the reason, so that a new static without a reset fails this test.</summary>
[Collection("Static state")]
public sealed class GameStaticsTests : GameTest
{
    /// <summary>
    /// Keys are the full type name, a dot and the field name, and must match exactly, so renaming a
    /// field or its type means changing its key. Just the keys reach the audit; the reasons are for
    /// the reader.
    /// </summary>
    private static readonly Dictionary<string, string> Kept = new()
    {
        ["Game.Screens.ScreenIcons.restart"] = "an icon drawn once from a fixed shape",
        ["Game.Screens.ScreenIcons.vibrationOn"] = "an icon drawn once from a fixed shape",
        ["Game.Screens.ScreenIcons.vibrationOff"] = "an icon drawn once from a fixed shape",
        ["Game.Screens.ScreenIcons.shop"] = "an icon drawn once from a fixed shape",
        ["Game.Screens.SoundIcons.on"] = "an icon drawn once from a fixed shape",
        ["Game.Screens.SoundIcons.off"] = "an icon drawn once from a fixed shape",
        ["Game.Screens.ShopScreenBuilder.frameSprite"] = "a picture drawn once from a fixed shape",
        ["Game.Screens.ResultScreenBuilder.clearTopVeil"] = "a picture drawn once from a fixed shape",
        ["Game.Scene.PieceFinish.clean"] = "a picture drawn once from a fixed shape",
        ["Game.Scene.PieceFinish.gemSpots"] = "where each piece's gem sits, read from the shipped pictures",
        ["Game.Scene.MainSceneBuilder.s_prepared"] = "level shapes built ahead from the shipped content",
        ["Game.Scene.MainSceneBuilder.s_preparing"] = "level shapes built ahead from the shipped content",
    };

    [Fact]
    public void TheResetClearsEveryStaticThatHoldsState() =>
        StaticsAudit.AssertCleared(typeof(GameStatics).Assembly, GameStatics.Reset, Kept.Keys);
}
