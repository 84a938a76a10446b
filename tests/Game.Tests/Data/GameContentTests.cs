/*
 * Checks the content tables that GameContent supplies. Two tests load the shipped data and verify
 * the rules that rewards and shop prices rely on; the third parses small damaged documents and
 * counts the logged errors. The first walks the levels in order, because whether a reward is due
 * depends on those already granted.
 */
using Engine.Platform;
using Game.Data;

namespace Game.Tests.Data;

[Collection("Static state")]
public sealed class GameContentTests : GameTest
{
    [Fact]
    public void ShippedLevelsFollowTheRewardPlan()
    {
        var content = GameContent.Load();
        Assert.True(content.Levels.Count >= 12);
        Assert.Equal(content.Levels.Count, content.Levels.Select(l => l.LevelIndex).Distinct().Count());
        Assert.Equal(content.Levels.Count, content.Levels.Select(l => l.Piece).Distinct().Count());
        // Play the list from a fresh install: at most one reward per start, never both rules at once.
        int color = 0, theme = 0, unlockedTables = 1;
        foreach (var level in content.Levels)
        {
            Assert.InRange(level.BrokenPieceCount, 5, 9);
            bool colorDue = color < level.ColorIndex;
            // A theme is owed only while a locked table skin remains. The count starts at 1, as on
            // a fresh install.
            bool themeDue = theme < level.ThemeIndex && unlockedTables < content.TableSkins.Count;
            Assert.False(colorDue && themeDue, $"level {level.LevelIndex} would owe both rewards");
            if (colorDue) color++;
            else if (themeDue) { theme++; unlockedTables++; }
            // Equality after at most one grant means that ColorIndex never falls and rises by at
            // most one per level. From 0, a level asking for 2 would reach only 1 and fail here.
            Assert.Equal(color, level.ColorIndex);
        }
        Assert.Equal(8, content.Colors.Count);
        Assert.True(content.Colors.Max(c => c.Color.R) > 0);
    }

    [Fact]
    public void SkinsHavePricesRisingForEveryLockedSkin()
    {
        var content = GameContent.Load();
        Assert.True(content.TableSkins.Count >= 6);
        Assert.Equal(content.TableSkins.Count, content.FillerSkins.Count);
        foreach (var prices in new[] { content.TableSkinPrices, content.FillerSkinPrices })
        {
            Assert.True(prices.Length >= content.TableSkins.Count);
            // The comparison starts at index 2, so the price of skin 0 is left out. From 1000 at
            // index 1 each price must exceed the one before it, up to 10000 at the end.
            for (int i = 2; i < prices.Length; i++) Assert.True(prices[i] > prices[i - 1]);
            Assert.Equal(1000, prices[1]);
            Assert.Equal(10000, prices[^1]);
        }
        Assert.Equal(content.TableSkins.Count, content.TableSkins.Select(s => s.Tag).Distinct().Count());
    }

    [Fact]
    public void DamagedContentIsLoggedAndSkipped()
    {
        var errors = new List<string>();
        LogMessageHandler handler = (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        AppLog.MessageLogged += handler;
        try
        {
            var content = GameContent.Parse(
                """{ "levels": [ { "levelIndex": 0, "piece": "ring", "levelCompleteValue": 40, "brokenPieceCount": 5, "colorIndex": 0, "themeIndex": 0 }, { "levelIndex": "x" } ] }""",
                "{ not json",
                """{ "tableSkins": [ { "tag": "T0", "table": "#ffffff", "jewelryTable": "#eeeeee", "jewelryTableBG": "#dddddd" }, { "tag": "", "table": "nope" } ], "tableSkinPrices": [0, "ten", 1000] }""");
            Assert.Single(content.Levels);
            Assert.Empty(content.Colors);
            Assert.Single(content.TableSkins);
            // The unreadable price becomes 0 and keeps its place, so 1000 stays at index 2 and
            // still belongs to the same skin.
            Assert.Equal(new[] { 0, 0, 1000 }, content.TableSkinPrices);
            // Four errors match the four damaged spots: the level with a text index, the
            // unparsable colours, the second skin and the price "ten".
            Assert.Equal(4, errors.Count);
        }
        finally
        {
            AppLog.MessageLogged -= handler;
        }
    }
}
