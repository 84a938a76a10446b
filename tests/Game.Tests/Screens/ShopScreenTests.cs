/*
 * Tests the shop's filler lottery, its coin button and what it ignores while the lottery runs.
 * OpenShop prepares coins and unlocked skins, then reaches the shop by way of the game screen.
 * RunLottery steps frame by frame until the animation ends and returns the path of the highlight.
 * Skins, prices and button colours come from the SkinStore, so the expected values follow its
 * data.
 */
using System.Numerics;
using Game.Data;
using Game.Screens;

namespace Game.Tests.Screens;

[Collection("Static state")]
public sealed class ShopScreenTests : ScreensTest
{
    /// <summary>The shop on its filler menu with all but <paramref name="locked"/> filler skins unlocked.</summary>
    private TinyShopScreen OpenShop(int locked, float coins)
    {
        BuildScreens(() =>
        {
            DataManager.CoinCount = coins;
        });
        var fillers = Parts.Craft.SkinStore.FillerSkins;
        // Unlocks from the front of the list, which leaves the last skins locked. The count below
        // is set to match, since the price is looked up by the number already unlocked.
        for (int i = 0; i < fillers.Length - locked; i++) DataManager.OpenSkin(fillers[i].Tag);
        DataManager.UnlockedFillerCount = fillers.Length - locked;
        Ui.OpenGameScreen();
        Host.RunSeconds(1);
        Ui.OpenShopScreen();
        Host.RunSeconds(1);
        return Ui.ShopScreen!;
    }

    /// <summary>Runs the lottery to its end and gives the cells the highlight stood on, one entry per move.</summary>
    private List<Vector3> RunLottery(TinyShopScreen shop)
    {
        var stops = new List<Vector3>();
        for (int frame = 0; frame < 600 && shop.IsAnimating; frame++)
        {
            var p = shop.Unlocker!.Transform.Position;
            // A nearly transparent highlight is skipped, and a position is added only when it
            // differs from the last one, so a cell visited twice with another between appears
            // twice.
            if (shop.Unlocker.Color.A > 0.01f && (stops.Count == 0 || stops[^1] != p)) stops.Add(p);
            Host.Frame();
        }
        Assert.False(shop.IsAnimating);
        return stops;
    }

    /// <summary>
    /// One locked skin needs no flashing and takes 0.3 seconds; two have the highlight move between
    /// them for 1.83 seconds.
    /// </summary>
    [Theory]
    [InlineData(1, 0.3f)]
    [InlineData(2, 1.83f)]
    public void TheLotteryFlashesOverTheLockedCellsAndLandsOnTheWinner(int locked, float length)
    {
        var shop = OpenShop(locked, 50_000);
        var fillers = Parts.Craft.SkinStore.FillerSkins;
        int price = Parts.Craft.SkinStore.fillerSkinPrices[fillers.Length - locked];
        // Listed before the press, so that the winner can be found afterwards as the one cell of
        // these that has become open.
        var lockedCells = shop.SkinItems.Where(c => c.SceneObject.ActiveSelf && !SkinItem.IsOpened(c.SkinData!.Tag)).ToList();
        Assert.Equal(locked, lockedCells.Count);

        shop.UnlockNewWithCoinButton!.Press();
        Assert.True(shop.IsAnimating);
        Assert.Equal(length, shop.Lottery!.Duration, 3);
        var stops = RunLottery(shop);

        var winner = Assert.Single(lockedCells, c => SkinItem.IsOpened(c.SkinData!.Tag));
        // The highlight's last stop has to be the skin that was really unlocked.
        Assert.Equal(winner.Transform.Position, stops[^1]);
        var cellPositions = lockedCells.Select(c => c.Transform.Position).ToList();
        Assert.All(stops, p => Assert.Contains(p, cellPositions));
        if (locked == 1) Assert.Single(stops);
        else Assert.Equal(2, stops.Distinct().Count());
        Assert.Equal(50_000 - price, DataManager.CoinCount);
        Assert.Equal(fillers.Length - locked + 1, DataManager.UnlockedFillerCount);
        Assert.Equal(winner.SkinData!.Index, DataManager.SelectedFillerSkinIndex);
        Assert.Equal(Vector3.One, winner.Transform.LocalScale);
        // The unlock buttons disappear once the last locked skin is won, which is the case for one
        // locked skin.
        Assert.Equal(locked > 1, shop.ButtonContainer!.ActiveSelf);
    }

    [Fact]
    public void ACoinButtonShortOfCoinsIsGreyAndUnlocksNothing()
    {
        var shop = OpenShop(locked: 5, coins: 999);
        var store = Parts.Craft.SkinStore;
        Assert.False(shop.UnlockNewWithCoinButton!.IsInteractable());
        Assert.Same(store.DeathCoin, shop.CoinIcon!.Sprite);
        Assert.Equal(store.DeathCoinColor, shop.UnlockNewBG!.Color);
        Assert.Equal(store.DeathCoinColorShadow, shop.UnlockNewShadow!.Color);
        // Calls the unlock directly, past the greyed button, to show that the method itself also
        // checks the coins.
        shop.UnlockNewItemWithCoin();
        Assert.False(shop.IsAnimating);
        Assert.Equal(999, DataManager.CoinCount);

        // This reward adds 5000 coins while the shop is open: 999 becomes 5999, enough to bring
        // the button back, and the label rounds it to "6.0K".
        Services.Ads.WG_AdUtility.HandleRewardedAdShow("rv", "TripleCoin", Services.Ads.AdResult.REWARD);
        Assert.Equal(5999, DataManager.CoinCount);
        Assert.True(shop.UnlockNewWithCoinButton.IsInteractable());
        Assert.Equal(store.NormalCoinColor, shop.UnlockNewBG.Color);
        Assert.Equal("6.0K", shop.MoneyText!.Value);
    }

    [Fact]
    public void TheShopIgnoresItsTabsAndCloseDuringALottery()
    {
        var shop = OpenShop(locked: 3, coins: 50_000);
        shop.UnlockNewWithCoinButton!.Press();
        shop.TableButton!.Press();
        shop.CloseButton!.Press();
        // Menu 1 is the filler menu the shop opened on, so the press on the table tab had no
        // effect.
        Assert.Equal(1, shop.SelectedMenu);
        Assert.Equal(TinyUIType.Shop, Ui.CurrentUIType);
        RunLottery(shop);
        // The same button works once the lottery is over, so the earlier press was refused because
        // of the animation.
        shop.CloseButton.Press();
        Host.RunSeconds(1);
        Assert.Equal(TinyUIType.Game, Ui.CurrentUIType);
    }
}
