/*
 * Checks what the result screen pays and when it lets the level end. OpenResult goes through the
 * game screen and waits until the result is ready for input. The tests then press its buttons or
 * report an ad outcome straight to WG_AdUtility, and compare coins, level index and current screen
 * with the values read beforehand.
 */
using Game.Data;
using Game.Flow;
using Game.Screens;
using Services.Ads;

namespace Game.Tests.Screens;

[Collection("Static state")]
public sealed class ResultScreenTests : ScreensTest
{
    private TinyResultScreen OpenResult()
    {
        BuildScreens();
        Ui.OpenGameScreen();
        Host.RunSeconds(1);
        Ui.OpenResultScreen();
        Host.RunSeconds(2);
        return Ui.ResultScreen!;
    }

    [Fact]
    public void TripleWithoutAVideoShowsItsMessageOnce()
    {
        var result = OpenResult();
        // The message belongs to the case with no video, so this precondition is checked before
        // the press.
        Assert.False(WG_AdUtility.HasRewardedVideo());
        result.CollectTripleButton!.Press();
        var notifier = result.ButtonNotifier!;
        Assert.True(notifier.Playing);
        Assert.Equal("No Video Available", notifier.MessageText!.Value);
        Host.RunSeconds(0.5);
        result.CollectTripleButton.Press();
        // Now 1.1 seconds after the first press but 0.6 after the second. A message restarted by
        // the second press would still be playing.
        Host.RunSeconds(0.6);
        Assert.False(notifier.Playing); // the second press did not start a second message
        Assert.Equal(TinyUIType.Result, Ui.CurrentUIType);
        Assert.True(result.CollectButton!.IsInteractable());
    }

    /// <summary>
    /// The level is paid for by a REWARD tagged "Triple" alone. Other tags, or a closed or failed
    /// video, leave coins and level as they were; "TripleCoin" does pay in ShopScreenTests, where
    /// the shop is open.
    /// </summary>
    [Theory]
    [InlineData(AdResult.CLOSE, "Triple")]
    [InlineData(AdResult.ERROR, "Triple")]
    [InlineData(AdResult.REWARD, "TripleCoin")]
    [InlineData(AdResult.REWARD, "OpenColor6")]
    public void OtherAdOutcomesLeaveTheResultWaiting(AdResult outcome, string from)
    {
        var result = OpenResult();
        float coins = DataManager.CoinCount;
        int level = Parts.Levels.CurrentLevelIndex;
        WG_AdUtility.HandleRewardedAdShow("rv", from, outcome);
        Host.RunSeconds(3);
        Assert.Equal(TinyUIType.Result, Ui.CurrentUIType);
        Assert.Equal(coins, DataManager.CoinCount);
        Assert.Equal(level, Parts.Levels.CurrentLevelIndex);
        Assert.True(result.CollectButton!.IsInteractable());
        Assert.True(result.CollectTripleButton!.IsInteractable());
    }

    [Fact]
    public void APaidTripleVideoPaysThreeTimesTheCoinsAndFinishesTheLevel()
    {
        var result = OpenResult();
        float coins = DataManager.CoinCount;
        int level = Parts.Levels.CurrentLevelIndex;
        int money = result.Money;
        // The reward is one of three amounts, so later sums use the value read here and not a
        // fixed number.
        Assert.Contains(money, new[] { 750, 850, 950 });
        WG_AdUtility.HandleRewardedAdShow("rv", "Triple", AdResult.REWARD);
        // The button locks at once, before the coins arrive, which keeps the plain reward from
        // being collected as well.
        Assert.False(result.CollectButton!.IsInteractable());
        Host.RunSeconds(1);
        Assert.Equal(coins, DataManager.CoinCount); // paid after 1.2 s
        Host.RunSeconds(2);
        // With 750 on the screen, the balance grows by 2250.
        Assert.Equal(coins + 3 * money, DataManager.CoinCount);
        Assert.Equal(level + 1, Parts.Levels.CurrentLevelIndex);
        Assert.NotEqual(TinyUIType.Result, Ui.CurrentUIType);
    }

    [Fact]
    public void CollectPaysTheCoinsOnce()
    {
        var result = OpenResult();
        float coins = DataManager.CoinCount;
        int money = result.Money;
        Tap(result.CollectButton!);
        // Comes while the first collection is still running; a second payment would make the sum
        // below too large.
        Tap(result.CollectButton!);
        Host.RunSeconds(4);
        Assert.Equal(coins + money, DataManager.CoinCount);
        Assert.NotEqual(TinyUIType.Result, Ui.CurrentUIType);
    }
}
