/*
 * Tests how the controller changes screens: what opening the current one again does, which
 * closings raise AnyRewardWindowClosed, and what GameScreens.Current gives once the controller is
 * destroyed. Tests open screens directly through Ui and let the host run so that animations and
 * delayed closings can finish. The event is static, and its count is kept in rewardClosings.
 */
using Game.Data;
using Game.Flow;
using Game.Screens;

namespace Game.Tests.Screens;

[Collection("Static state")]
public sealed class ScreenControllerTests : ScreensTest
{
    /// <summary>
    /// Starts at zero for each test, because xUnit creates a new instance of the class for every
    /// one.
    /// </summary>
    private int rewardClosings;

    /// <summary>
    /// Called after BuildScreens, so closings during the build are not counted.
    /// </summary>
    private void CountRewardClosings() => TinyUIController.AnyRewardWindowClosed += () => rewardClosings++;

    [Fact]
    public void DestroyedScreensHandTheGameToNoScreensAndStopBlockingTheBench()
    {
        BuildScreens();
        Ui.OpenShopScreen();
        Assert.Same(Ui, GameScreens.Current);
        // The shop makes this true first, so the false after the destruction shows a real change.
        Assert.True(GameScreens.Current.isUIOpen);
        Ui.SceneObject.Destroy();
        Host.Frame();
        Assert.Same(NoScreens.Instance, GameScreens.Current);
        Assert.False(GameScreens.Current.isUIOpen);
        Assert.Equal(TinyUIType.None, GameScreens.Current.CurrentUIType);
    }

    [Fact]
    public void OpeningTheCurrentScreenAgainReplaysNothing()
    {
        BuildScreens();
        Ui.OpenGameScreen();
        Host.RunSeconds(2);
        var game = Ui.GameScreen!;
        var before = game.Animator!.GetCurrentStateInfo(0);
        Ui.OpenGameScreen();
        Host.Frame();
        var after = game.Animator.GetCurrentStateInfo(0);
        Assert.Equal("Open", after.Name);
        // Normalized time grows as the animation plays, so a smaller value than before would mean
        // that it began again.
        Assert.True(after.NormalizedTime >= before.NormalizedTime, "the opening restarted");
        Assert.True(game.SceneObject.ActiveSelf);
        Assert.Equal(TinyUIType.Game, Ui.CurrentUIType);
    }

    [Fact]
    public void OnlyTheRewardScreensAnnounceTheirClosing()
    {
        BuildScreens();
        CountRewardClosings();
        Ui.OpenGameScreen();
        Host.RunSeconds(1);
        Ui.OpenShopScreen();
        Host.RunSeconds(1);
        Ui.ShopScreen!.CloseButton!.Press();
        Host.RunSeconds(1);
        Ui.OpenResultScreen();
        Host.RunSeconds(1);
        Ui.OpenStartScreen();
        Host.RunSeconds(2);
        // By now the game, shop and result screens have each been left, and none of them raised
        // the event.
        Assert.Equal(0, rewardClosings);
        Assert.False(Ui.ResultScreen!.SceneObject.ActiveSelf);

        Ui.OpenColorScreen(null);
        Host.RunSeconds(1);
        Ui.ColorScreen!.CollectButton!.Press();
        RunUntil(() => Ui.CurrentUIType == TinyUIType.Start, 600, "the start screen after the colour");
        Host.RunSeconds(2);
        // The count goes from 0 to 1 here and to 2 after the theme, so one reward gives one
        // announcement.
        Assert.Equal(1, rewardClosings);

        Ui.OpenThemeScreen(Parts.Craft.SkinStore.TableSkins[1]);
        Host.RunSeconds(1);
        Ui.ThemeScreen!.CollectButton!.Press();
        RunUntil(() => Ui.CurrentUIType == TinyUIType.Start, 600, "the start screen after the theme");
        Host.RunSeconds(2);
        Assert.Equal(2, rewardClosings);
        // Collecting the theme also records its skin as owned, under the skin's tag.
        Assert.True(DataManager.IsFlagSet(Parts.Craft.SkinStore.TableSkins[1].Tag));
    }

    [Fact]
    public void APressOnTheColourScreenCollectsOneColour()
    {
        BuildScreens();
        CountRewardClosings();
        int latest = DataManager.LatestOpenedColorIndex;
        Ui.OpenColorScreen(null);
        Host.RunSeconds(1);
        var collect = Ui.ColorScreen!.CollectButton!;
        Tap(collect);
        // Comes before the closing ends; a second collection would raise the colour index by two
        // and the closings above one.
        Tap(collect);
        RunUntil(() => Ui.CurrentUIType == TinyUIType.Start, 600, "the start screen");
        Host.RunSeconds(3);
        Assert.Equal(latest + 1, DataManager.LatestOpenedColorIndex);
        Assert.Equal(latest + 1, DataManager.SelectedColorIndex);
        Assert.Equal(1, rewardClosings);
        Assert.False(Ui.ColorScreen.SceneObject.ActiveSelf);
        Assert.False(Ui.isUIOpen);
    }
}
