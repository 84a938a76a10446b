/*
 * Measures the laid-out game and shop screens at portrait and landscape sizes and checks that
 * buttons, cards and coins keep clear of one another. Each layout test sets the device size,
 * builds the screens, lets a second pass and then compares world rectangles through RectOf and
 * Overlap. Two further tests cover the tutorial hand under the rate-us popup and the wording of
 * the stage hints.
 */
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Data;
using Game.Screens;

namespace Game.Tests.Screens;

[Collection("Static state")]
public sealed class GameScreenLayoutTests : ScreensTest
{
    private static UiRect RectOf(Component c) => ((RectTransform)c.Transform).WorldRect;

    /// <summary>
    /// Rectangles overlap only if they do so on both axes. The comparisons are strict, so touching
    /// edges are allowed: spans 0 to 10 and 10 to 20 do not overlap.
    /// </summary>
    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void TheCornerButtonsSitUnderTheHeaderCardAndBesideIt(int width, int height)
    {
        // The size is set before the screens are built, so that they are laid out for it.
        DeviceInfo.ScreenWidth = width;
        DeviceInfo.ScreenHeight = height;
        BuildScreens();
        Ui.OpenGameScreen();
        Host.RunSeconds(1);
        var game = Ui.GameScreen!;
        // The card is found as the parent of the level text; moving that text under another object
        // would make this test measure the wrong rectangle.
        var card = ((RectTransform)game.CurrentLevelText!.Transform.Parent!).WorldRect;
        var buttons = new Component[] { game.RestartButton!, game.VibrationButton!, game.ShopButton! }.Select(RectOf).ToArray();
        foreach (var b in buttons)
        {
            Assert.False(Overlap(b, card), $"a button at {b} overlaps the header card at {card}");
            // Y grows upwards here, so Y + Height is a button's top edge and card.Y is the card's
            // bottom edge.
            Assert.True(b.Y + b.Height <= card.Y, "the buttons sit below the card");
            // Within the card's width, so a landscape window does not carry them to its corners.
            Assert.InRange(b.X, card.X - 1, card.X + card.Width + 1);
            Assert.InRange(b.X + b.Width, card.X - 1, card.X + card.Width + 1);
        }
        // Starting j at i + 1 compares each pair once and never a button with itself: three pairs
        // for three buttons.
        for (int i = 0; i < buttons.Length; i++)
            for (int j = i + 1; j < buttons.Length; j++)
                Assert.False(Overlap(buttons[i], buttons[j]));
    }

    [Fact]
    public void TheTutorialHandHidesWhileTheRateUsPopupIsUp()
    {
        BuildScreens();
        Ui.OpenGameScreen();
        Host.RunSeconds(1);
        Ui.GameScreen!.OpenHoldHand();
        Host.Frame();
        var group = Ui.GameScreen.TutorialHandObject!.Group!;
        // The hand must be visible first, or the zero after the popup opens would prove nothing.
        Assert.Equal(1f, group.Alpha);
        AndroidRateUsPopup.Show();
        Host.Frame();
        Assert.True(AndroidRateUsPopup.IsShowing);
        Assert.Equal(0f, group.Alpha);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void TheShopsCloseButtonIsClearOfTheTabsAndTheCoinsSitWithTheOffers(int width, int height)
    {
        DeviceInfo.ScreenWidth = width;
        DeviceInfo.ScreenHeight = height;
        BuildScreens();
        Ui.OpenShopScreen();
        Host.RunSeconds(1);
        var shop = Ui.ShopScreen!;
        var close = RectOf(shop.CloseButton!);
        var card = ((RectTransform)shop.CloseButton!.Transform.Parent!).WorldRect;
        // All four edges are compared, since a mere overlap test would also accept a button that
        // sticks out of the card.
        Assert.True(close.X >= card.X && close.X + close.Width <= card.X + card.Width && close.Y >= card.Y && close.Y + close.Height <= card.Y + card.Height,
            "the close button lies wholly on the card");
        Assert.False(Overlap(close, RectOf(shop.FillerButton!)));
        Assert.False(Overlap(close, RectOf(shop.TableButton!)));
        var coins = ((RectTransform)shop.MoneyText!.Transform.Parent!).WorldRect;
        // With Y growing upwards, the top of the coin display must not rise above the bottom edge
        // of the filler tab.
        Assert.True(coins.Y + coins.Height <= RectOf(shop.FillerButton!).Y, "the coins are below the tabs, not in the title row");
    }

    [Theory]
    [InlineData(CraftTableState.Fill, "fill")]
    [InlineData(CraftTableState.Trowelling, "hold")]
    [InlineData(CraftTableState.Hammering, "drag")]
    [InlineData(CraftTableState.Chipping, "drag")]
    [InlineData(CraftTableState.Sponge, "drag")]
    public void EachStagesHintSaysWhatWorks(CraftTableState stage, string word)
    {
        // Only the key word is required and case is ignored, so the rest of a hint can be reworded
        // freely.
        Assert.Contains(word, TinyGameScreen.HintFor(stage), StringComparison.OrdinalIgnoreCase);
    }
}
