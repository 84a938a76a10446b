/*
 * Plays the flow from level to level with the real managers and screens on short, made-up level
 * lists. LevelManager picks the level, GameLogic announces crafting steps, and the screens show
 * either the start screen or a colour or theme reward first. Tests set saved progress before
 * calling Build, since the first level starts there, then drive the flow through levels, logic and
 * ui. The steps list records what was announced, in order.
 */
using Engine.Core;
using Engine.Platform;
using Engine.UI.Sprites;
using Game.Data;
using Game.Flow;
using Game.Screens;
using Game.Tests.Screens;
using Utilities.Coroutines;

namespace Game.Tests.Flow;

[Collection("Static state")]
public sealed class LevelFlowTests : GameTest
{
    private LevelManager levels = null!;
    private GameLogic logic = null!;
    private readonly List<CraftTableState> steps = new();

    private TinyUIController ui = null!;

    /// <summary>
    /// Creates the managers, a store of three table and three filler skins, eight colour pictures
    /// and the screens in one Construct block, then runs one frame. Saved values that should affect
    /// the first level must be in Prefs before this call.
    /// </summary>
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
            ui = ScreensBuilder.Build(new ScreensSetup { SkinStore = logic.SkinStore });
        }
        // Subscribed before the first frame, so that steps also holds whatever is announced during
        // it.
        GameLogic.onNextStepAvailable += steps.Add;
        Host.Frame();
    }

    /// <summary>Rate-us requests so far: the popup counts each one.</summary>
    private static int RateUsRequests => Prefs.GetInt(AndroidRateUsPopup.AttemptCountKey, 0);

    /// <summary>Presses the collect button of the colour or theme window that shows and runs until
    /// the window has played its closing and granted the reward.</summary>
    private void CollectReward()
    {
        var window = ui.CurrentUIType switch
        {
            TinyUIType.Color => (TinyRewardScreen?)ui.ColorScreen,
            TinyUIType.Theme => ui.ThemeScreen,
            _ => null,
        };
        // With any other screen showing, the switch gives null and the test stops here instead of
        // tapping a missing button.
        Assert.NotNull(window);
        Host.Frame(); // a window opened by a call without a frame between is laid out first, as before a player sees it
        Host.Tap(window!.CollectButton!);
        Assert.True(Host.RunUntil(() => !window.SceneObject.ActiveSelf, 600), "the reward window did not close");
    }

    /// <summary>
    /// With colour and theme left at 0 a level owes no reward, as nothing opened can be below 0.
    /// </summary>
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
        // The list index runs 0, 1, 2 and wraps to 0, so entry 10 returns, while the shown number
        // goes on to 4.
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
        // Steps from Build and the level change are dropped, so the comparison below sees just the
        // two Fill announcements of the restart.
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
        // Colour 1 is open and the level asks for 3, so two are owed. The first start offers
        // colour 2 and the restart colour 3: the window shows the next colour, not the one the
        // level names.
        DataManager.LatestOpenedColorIndex = 1;
        Build(Level(0, color: 3));
        Assert.Equal(TinyUIType.Color, ui.CurrentUIType);
        Assert.Same(logic.ColorSprites[2], ui.ColorScreen!.ColorImage!.Sprite);
        // The step stays at None while the reward window is open; Fill comes once it has closed.
        Assert.Equal(CraftTableState.None, steps[^1]);
        Assert.True(ui.isUIOpen);

        CollectReward();
        Assert.Equal(2, DataManager.LatestOpenedColorIndex);
        Assert.Equal(2, DataManager.SelectedColorIndex);
        Assert.Equal(TinyUIType.Start, ui.CurrentUIType);
        Assert.Equal(CraftTableState.Fill, steps[^1]);

        levels.RestartLevel();
        Assert.Same(logic.ColorSprites[3], ui.ColorScreen.ColorImage.Sprite);
    }

    [Fact]
    public void AThemeRewardPicksALockedSkinAndStopsWhenNoneIsLeft()
    {
        // A theme index of 5 asks for more than the two locked skins can supply, so the stock runs
        // out before the request is met. Skin 0 is open from the start and must not be offered.
        Build(Level(0, theme: 5));
        Assert.Equal(TinyUIType.Theme, ui.CurrentUIType);
        var skin = ui.ThemeScreen!.Skin!;
        Assert.NotEqual(0, skin.Index);
        CollectReward();
        Assert.Equal(1, DataManager.LatestOpenedTableIndex);
        Assert.Equal(2, DataManager.UnlockedTableCount);
        Assert.Equal(skin.Index, DataManager.SelectedTableSkinIndex);
        Assert.True(DataManager.IsFlagSet(skin.Tag));

        // Every table skin unlocked by the shop, yet the counts still say a theme is owed.
        foreach (var s in logic.SkinStore.TableSkins) DataManager.OpenSkin(s.Tag);
        // With 2 of 3 tables counted as unlocked and theme 1 of 5 reached, the numbers still call
        // for a reward. Since each flag is set, there is no skin to pick, and the level must start
        // without a window rather than wait for one.
        DataManager.UnlockedTableCount = 2;
        levels.RestartLevel();
        Assert.Equal(TinyUIType.Start, ui.CurrentUIType);
        Assert.Equal(CraftTableState.Fill, steps[^1]);
    }

    [Fact]
    public void ASavedIndexBeyondAShortenedListStartsTheFirstLevel()
    {
        Prefs.SetInt(LevelManager.CurrentLevelIndexKey, 7);
        Build(Level(0), Level(1), Level(2));
        Assert.Equal(0, levels.CurrentLevelData!.LevelIndex);
        // The next level is 1, so play goes on from 0 and not from the saved 7. Wrapping 7 into
        // three levels would have started at level 1 instead.
        levels.IncreaseLevel();
        Assert.Equal(1, levels.CurrentLevelData!.LevelIndex);
    }

    [Fact]
    public void RateUsIsAskedOnlyAfterARewardWindowOfTheNextLevelCloses()
    {
        // Level 1 owes colour 1, and collecting it meets the same demand of level 2. So the first
        // finish leads to a reward window and the second does not.
        Build(Level(0), Level(1, color: 1), Level(2, color: 1));
        logic.FinishResultState();
        Assert.Equal(TinyUIType.Color, ui.CurrentUIType);
        Assert.Equal(0, RateUsRequests);
        CollectReward();
        Assert.Equal(1, RateUsRequests);
        // The next level has no reward window: it opens on the start screen and asks nothing.
        logic.FinishResultState();
        Assert.Equal(TinyUIType.Start, ui.CurrentUIType);
        // Two seconds leave room for a delayed request, which an immediate check would miss.
        Host.RunSeconds(2);
        Assert.Equal(1, RateUsRequests);
    }

    /// <summary>Destroys the scene, so that its screens stop listening to process-wide notifications.</summary>
    public override void Dispose()
    {
        // ToList takes a copy, since destroying roots may change the collection being walked. The
        // frame lets the destruction take effect while the preferences store is still open;
        // base.Dispose closes it.
        foreach (var root in Host.World.RootObjects.ToList()) root.Destroy();
        Host.Frame();
        base.Dispose();
    }
}
