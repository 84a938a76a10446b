using Engine.Core;
using Engine.Platform;
using Engine.UI.Sprites;
using Game.Data;
using Game.Flow;
using Utilities.Coroutines;

namespace Game.Tests.Flow;

[Collection("Static state")]
public sealed class LevelFlowTests : GameTest
{
    private LevelManager levels = null!;
    private GameLogic logic = null!;
    private readonly List<CraftTableState> steps = new();

    private PlainScreens Screens => (PlainScreens)GameScreens.Current;

    private void Build(params LevelData[] list)
    {
        using (World.Current.Construct())
        {
            new SceneObject("CoroutineManager").AddComponent<CoroutineManager>();
            new SceneObject("GameManager").AddComponent<GameManager>();
            logic = new SceneObject("GameLogic").AddComponent<GameLogic>();
            logic.SkinStore = new SkinStore
            {
                TableSkins = Enumerable.Range(0, 3).Select(i => new SkinData { Tag = $"T{i}", Index = i }).ToArray(),
                FillerSkins = Enumerable.Range(0, 3).Select(i => new SkinData { Tag = $"F{i}", Index = i }).ToArray(),
            };
            logic.ColorSprites = Enumerable.Range(0, 8).Select(i => Sprite.FromPixels($"colour{i}", 1, 1, new byte[4])).ToArray<Sprite?>();
            levels = new SceneObject("LevelManager").AddComponent<LevelManager>();
            levels.Levels.AddRange(list);
        }
        GameLogic.onNextStepAvailable += steps.Add;
        Host.Frame();
    }

    private static LevelData Level(int index, int color = 0, int theme = 0) =>
        new() { LevelIndex = index, LevelCompleteValue = 40, BrokenPieceCount = 5, ColorIndex = color, ThemeIndex = theme };

    [Fact]
    public void ThreeLevelsRepeatFromTheFirstWhileTheShownNumberGrows()
    {
        Build(Level(10), Level(11), Level(12));
        var played = new List<(int Shown, int Entry)> { (levels.ImaginaryLevel, levels.CurrentLevelData!.LevelIndex) };
        for (int i = 0; i < 3; i++)
        {
            levels.IncreaseLevel();
            played.Add((levels.ImaginaryLevel, levels.CurrentLevelData!.LevelIndex));
        }
        Assert.Equal(new[] { (1, 10), (2, 11), (3, 12), (4, 10) }, played);
        Assert.Equal(0, levels.CurrentLevelIndex);
        Assert.True(GameManager.Instance!.IsTutorialCompleted);
    }

    [Fact]
    public void RestartLeavesTheCountersAloneButStillReportsTheLevelLeft()
    {
        Build(Level(0), Level(1));
        levels.IncreaseLevel();
        int left = 0;
        LevelManager.onLevelCompleted += () => left++;
        steps.Clear();
        levels.RestartLevel();
        Assert.Equal(1, left);
        Assert.Equal(1, levels.CurrentLevelIndex);
        Assert.Equal(2, levels.ImaginaryLevel);
        Assert.Equal(1, levels.CurrentLevelData!.LevelIndex);
        Assert.Equal(new[] { CraftTableState.Fill, CraftTableState.Fill }, steps);
    }

    [Fact]
    public void AColourRewardShowsTheNextColourAndGrantsOneColourPerStart()
    {
        DataManager.LatestOpenedColorIndex = 1;
        Build(Level(0, color: 3));
        Assert.Equal(TinyUIType.Color, Screens.CurrentUIType);
        Assert.Same(logic.ColorSprites[2], Screens.RewardColorSprite);
        Assert.Equal(CraftTableState.None, steps[^1]);
        Assert.True(Screens.isUIOpen);

        Assert.True(Screens.CollectReward());
        Assert.Equal(2, DataManager.LatestOpenedColorIndex);
        Assert.Equal(2, DataManager.SelectedColorIndex);
        Assert.Equal(TinyUIType.Start, Screens.CurrentUIType);
        Assert.Equal(CraftTableState.Fill, steps[^1]);

        levels.RestartLevel();
        Assert.Same(logic.ColorSprites[3], Screens.RewardColorSprite);
    }

    [Fact]
    public void AThemeRewardPicksALockedSkinAndStopsWhenNoneIsLeft()
    {
        Build(Level(0, theme: 5));
        Assert.Equal(TinyUIType.Theme, Screens.CurrentUIType);
        var skin = Screens.RewardTheme!;
        Assert.NotEqual(0, skin.Index);
        Screens.CollectReward();
        Assert.Equal(1, DataManager.LatestOpenedTableIndex);
        Assert.Equal(2, DataManager.UnlockedTableCount);
        Assert.Equal(skin.Index, DataManager.SelectedTableSkinIndex);
        Assert.True(DataManager.IsFlagSet(skin.Tag));

        // Every table skin unlocked by the shop, yet the counts still say a theme is owed.
        foreach (var s in logic.SkinStore.TableSkins) DataManager.OpenSkin(s.Tag);
        DataManager.UnlockedTableCount = 2;
        levels.RestartLevel();
        Assert.Equal(TinyUIType.Start, Screens.CurrentUIType);
        Assert.Equal(CraftTableState.Fill, steps[^1]);
    }

    [Fact]
    public void ASavedIndexBeyondAShortenedListStartsTheFirstLevel()
    {
        Prefs.SetInt(LevelManager.CurrentLevelIndexKey, 7);
        Build(Level(0), Level(1), Level(2));
        Assert.Equal(0, levels.CurrentLevelData!.LevelIndex);
        levels.IncreaseLevel();
        Assert.Equal(1, levels.CurrentLevelData!.LevelIndex);
    }

    [Fact]
    public void RateUsIsAskedOnlyAfterARewardWindowOfTheNextLevelCloses()
    {
        Build(Level(0), Level(1, color: 1), Level(2, color: 1));
        logic.FinishResultState();
        Assert.Equal(TinyUIType.Color, Screens.CurrentUIType);
        Assert.Equal(0, Screens.RateUsRequests);
        Screens.CollectReward();
        Assert.Equal(1, Screens.RateUsRequests);
        logic.FinishResultState();
        Screens.CollectReward();
        Assert.Equal(1, Screens.RateUsRequests);
    }
}
