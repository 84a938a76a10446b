/*
 * Follows the bot through the stages of a level and checks when each stage is offered, when the
 * broken table is visible, and what the bot reports after several levels. The tests watch from
 * outside: StartBot adds the player, RunUntil advances frames, and the input controller, the craft
 * table and the screens are read in between. Thresholds are checked on both sides, just before and
 * just after they are reached.
 */
using Engine.Input;
using Game.Crafting;
using Game.Data;

namespace Game.Tests.Scene;

[Collection("Static state")]
public sealed class StageFlowTests : SceneTest
{
    [Fact]
    public void TheFortiethInsideDropOffersTrowellingAndTheThirdBrokenPieceOffersChipping()
    {
        BuildScene(OneLevel("ring", 40, 5));
        StartBot();
        var input = Parts.Input;
        RunUntil(() => input.ActiveBubbleCount >= 39, what: "39 inside drops");
        // RunUntil stops at 39 or more, so this also proves that the count did not jump past 39.
        // The next button must still be dark one drop short of the level's goal of 40.
        Assert.Equal(39, input.ActiveBubbleCount);
        Assert.False(NextLit);
        RunUntil(() => input.ActiveBubbleCount >= 40, what: "the 40th inside drop");
        Assert.True(NextLit);
        Assert.Equal(CraftTableState.Trowelling, NextStage);
        Assert.Equal(1f, StageFill(0));

        RunUntil(() => InputController.CurrentState == CraftTableState.Hammering, what: "hammering");
        RunUntil(() => input.BrokenPieceCount >= 2, what: "two broken pieces");
        Assert.False(NextLit);
        // Three of the five pieces are enough to light the button, so the bar's third segment
        // stands at 3/5 = 0.6 and not at full.
        RunUntil(() => input.BrokenPieceCount >= 3, what: "the third broken piece");
        Assert.True(NextLit);
        Assert.Equal(CraftTableState.Chipping, NextStage);
        Assert.Equal(3f / 5f, StageFill(2), 4);
    }

    [Fact]
    public void TheBrokenTableShowsOnlyBetweenTheFirstImpactAndChipping()
    {
        BuildScene();
        var craft = Parts.Craft;
        var input = Parts.Input;
        var others = craft.BrokenTables.Where(t => t != craft.CurrentBrokenTable).ToList();
        bool AnyShown() => craft.BrokenTables.Any(t => t != null && t.SceneObject.ActiveSelf);
        StartBot();
        var seen = new List<(CraftTableState Stage, bool Impact, bool Shown, bool MouldShown)>();
        // Latches on the first touch during hammering and stays true, which splits the samples
        // into those before and those after the first blow.
        bool impact = false;
        RunUntil(() =>
        {
            // Set before the sample is taken, so the frame of the touch itself already counts as
            // after the impact and may show the broken table.
            if (InputController.CurrentState == CraftTableState.Hammering && Input.TouchCount > 0) impact = true;
            seen.Add((InputController.CurrentState, impact, AnyShown(), craft.JewelryTable!.SceneObject.ActiveSelf));
            Assert.All(others, t => Assert.False(t!.SceneObject.ActiveSelf));
            return InputController.CurrentState == CraftTableState.Sponge;
        }, what: "the sponge stage");
        Assert.All(seen.Where(s => s.Stage is CraftTableState.Fill or CraftTableState.Trowelling), s => Assert.False(s.Shown));
        Assert.All(seen.Where(s => s.Stage == CraftTableState.Hammering && !s.Impact), s => Assert.False(s.Shown));
        // The Assert.All checks above pass on an empty selection; this one demands at least one
        // frame in which the broken table had really replaced the mould.
        Assert.Contains(seen, s => s.Stage == CraftTableState.Hammering && s.Shown && !s.MouldShown);
        Assert.False(AnyShown());
        // Once hidden, the broken table must be whole again, with its pieces active and unbroken.
        Assert.True(craft.CurrentBrokenTable!.BrokenPieces.All(p => !p.isBroken && p.SceneObject.ActiveSelf));
    }

    [Fact]
    public void TheBotCompletesThreeLevelsAndReportsThem()
    {
        BuildScene();
        string? line = null;
        var bot = StartBot(levels: 3);
        bot.Report = l => line = l;
        // A fixed figure in place of a measured one, so the report can be checked for exactly
        // 0.75.
        bot.MainSceneSeconds = () => 0.75;
        // Three whole levels need more than the default limit, so 36,000 frames are allowed.
        RunUntil(() => bot.Finished, maxFrames: 60 * 600, what: "three completed levels");
        Assert.Equal(4, Parts.Levels.ImaginaryLevel);
        Assert.Equal(3, Parts.Levels.CurrentLevelIndex);
        // Filler skins bought in the shop are paid for out of the coins won.
        float spent = Parts.Craft.SkinStore.fillerSkinPrices.Take(DataManager.UnlockedFillerCount).Sum();
        // Each level pays 750 to 950 coins, so three bring 2250 to 2850. The spending added back
        // is the sum of the first prices in the list, one for each unlocked filler.
        Assert.InRange(DataManager.CoinCount + spent, 3 * 750f, 3 * 950f);
        Assert.NotNull(line);
        using var doc = System.Text.Json.JsonDocument.Parse(line!);
        Assert.Equal(3, doc.RootElement.GetProperty("levels").GetInt32());
        Assert.Equal(0.75, doc.RootElement.GetProperty("mainSceneSeconds").GetDouble());
        Assert.True(doc.RootElement.GetProperty("frames").GetInt64() > 0);
        Assert.True(doc.RootElement.GetProperty("simulatedSeconds").GetDouble() > 0);
        Assert.Equal(DataManager.CoinCount, doc.RootElement.GetProperty("coins").GetSingle());
    }
}
