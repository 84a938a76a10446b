/*
 * Counts the sounds requested during play and compares them with what happened in the game.
 * SoundRecorder is installed in the constructor, before a scene exists, and keeps the requests,
 * which the tests filter by clip and crafting stage. Two tests let a bot play a whole level; the
 * others press buttons or report ad events themselves. Where the sounds of building or opening
 * screens would blur a count, Requests is cleared just before the action under test.
 */
using Engine.Audio;
using Engine.Haptics;
using Game.Crafting;
using Game.Data;
using Game.Screens;
using Game.Sound;
using Game.Tests.Screens;

namespace Game.Tests.Sound;

[Collection("Static state")]
public sealed class GameSoundTests : ScreensTest
{
    // Installed once the base has cleared the statics, which gives the engine a fresh silent recorder.
    private readonly SoundRecorder sounds;

    public GameSoundTests() => sounds = SoundRecorder.Install();

    [Fact]
    public void Each_stage_of_a_level_sounds_its_own_tool()
    {
        BuildScreens();
        var input = Parts.Input;
        int inside = 0, outside = 0, broken = 0, chipped = 0, insideBeforeChipping = 0;
        var bot = StartBot(levels: 1);
        // The condition doubles as a sampler: while waiting for the result it reads the counts of
        // the current stage, so each variable ends with the last value seen in that stage.
        RunUntil(() =>
        {
            switch (InputController.CurrentState)
            {
                case CraftTableState.Fill:
                    inside = input.ActiveBubbleCount;
                    outside = input.DeactiveBubbleCount;
                    break;
                case CraftTableState.Hammering:
                    broken = input.BrokenPieceCount;
                    // Overwritten while hammering lasts, so chipping starts from the final count.
                    // With 40 bubbles before it and 10 left, chipped would be 30.
                    insideBeforeChipping = input.ActiveBubbleCount;
                    break;
                case CraftTableState.Chipping:
                    chipped = insideBeforeChipping - input.ActiveBubbleCount;
                    break;
            }
            // Allows at most 18000 frames for the bot's level.
            return Ui.CurrentUIType == TinyUIType.Result;
        }, 60 * 300, "the result screen");

        var drops = sounds.Of(GameSounds.Drop, CraftTableState.Fill);
        Assert.Equal(inside + outside, drops.Count);
        // Inside the mould the pop climbs as it fills; a drop beside it is softer.
        var insideDrops = drops.Where(d => d.Volume > 0.5f).ToList();
        Assert.Equal(inside, insideDrops.Count);
        // Compares averages of three drops at either end, so one odd pitch does not decide whether
        // the pop climbs.
        Assert.True(insideDrops.TakeLast(3).Average(d => d.Pitch) - insideDrops.Take(3).Average(d => d.Pitch) > 0.3f);
        Assert.All(drops.Where(d => d.Volume <= 0.5f), d => Assert.True(d.Pitch < 0.8f));

        Assert.NotEmpty(sounds.Of(GameSounds.Scrape, CraftTableState.Trowelling));
        Assert.DoesNotContain(GameSounds.Drop, sounds.ClipsIn(CraftTableState.Trowelling));

        // The first impact, then one blow per broken piece; the whole mould cracks once, then each piece.
        Assert.Equal(broken + 1, sounds.Of(GameSounds.HammerHit, CraftTableState.Hammering).Count);
        Assert.Equal(broken + 1, sounds.Of(GameSounds.Break, CraftTableState.Hammering).Count);
        // Volume tells the crack of the whole mould from the quieter breaks of its pieces.
        Assert.Single(sounds.Of(GameSounds.Break), b => b.Volume > 0.8f);

        // Without this, a level with nothing chipped would pass the next check with zero on both
        // sides.
        Assert.True(chipped > 0);
        Assert.Equal(chipped, sounds.Of(GameSounds.ChipTick, CraftTableState.Chipping).Count);
        Assert.NotEmpty(sounds.Of(GameSounds.Squish, CraftTableState.Sponge));

        // No motor on a desktop: every pulse is heard as a thump, and nothing else thumps (the bot
        // flips vibration at the level's start, so the pulses, and with them the thumps, stop there).
        var haptics = (DesktopHaptics)Haptics.Backend;
        Assert.Equal(haptics.MediumCount, sounds.Of(PulseSounds.Medium).Count);
        Assert.Equal(haptics.LightCount, sounds.Of(PulseSounds.Light).Count);
    }

    [Fact]
    public void Finishing_a_level_plays_the_fanfare_and_a_coin_for_every_fifty_counted()
    {
        BuildScreens();
        var bot = StartBot(levels: 1);
        var result = Ui.ResultScreen!;
        RunUntil(() => Ui.CurrentUIType == TinyUIType.Result, 60 * 300, "the result screen");
        // The player waits on the result screen.
        bot.SceneObject.Destroy();
        // The coins are counted up after the screen opens, so none has sounded yet.
        Assert.Empty(sounds.Of(GameSounds.Coin));
        Host.RunSeconds(1.5);

        Assert.Single(sounds.Of(GameSounds.Fanfare));
        var coins = sounds.Of(GameSounds.Coin);
        // Integer division drops an unfinished step. At fifty coins a tick, 750 coins give 15
        // sounds and 850 give 17.
        Assert.Equal(result.Money / GameSounds.CoinsPerTick, coins.Count);
        Assert.True(coins[^1].Pitch > coins[0].Pitch);
    }

    [Fact]
    public void Every_pressed_button_clicks()
    {
        BuildScreens();
        Ui.OpenGameScreen();
        Host.RunSeconds(0.5);
        // Drops the sounds made while the screens were built and opened, leaving the three taps
        // below.
        sounds.Requests.Clear();

        Tap(Ui.GameScreen!.ShopButton!);
        Host.RunSeconds(0.5);
        Tap(Ui.ShopScreen!.TableButton!);
        Tap(Ui.ShopScreen!.CloseButton!);

        // On the game screen the touch also reaches the bench (a drop), so only the clicks are counted.
        Assert.Equal(3, sounds.Of(GameSounds.Click).Count);
    }

    [Fact]
    public void The_shop_lottery_ticks_at_each_flash_and_the_win_plays_the_fanfare()
    {
        BuildScreens(() => DataManager.CoinCount = 50_000);
        Ui.OpenGameScreen();
        Host.RunSeconds(0.5);
        Ui.OpenShopScreen();
        Host.RunSeconds(0.5);
        var shop = Ui.ShopScreen!;
        sounds.Requests.Clear();

        shop.UnlockNewWithCoinButton!.Press();
        Host.RunUntil(() => !shop.IsAnimating, 600);

        var ticks = sounds.Of(GameSounds.LotteryTick);
        // One tick for each flash and one more for landing on the winner.
        Assert.Equal(TinyShopScreen.FlashDurations.Length + 1, ticks.Count);
        Assert.True(ticks[^1].Pitch > ticks[^2].Pitch, "the landing on the winner sounds highest");
        Assert.Single(sounds.Of(GameSounds.Fanfare));
        // The fanfare is the last request, so it follows the final tick.
        Assert.Same(GameSounds.Fanfare, sounds.Requests[^1].Request.Clip);
    }

    /// <summary>
    /// The rewarded and the interstitial ad are both reported with the same result, so a closing
    /// outcome gives two closing sounds. ERROR gives none, and the opening sound comes once, from
    /// the single displayed event.
    /// </summary>
    [Theory]
    [InlineData(Services.Ads.AdResult.CLOSE, true)]
    [InlineData(Services.Ads.AdResult.REWARD, true)]
    [InlineData(Services.Ads.AdResult.NONE, true)]
    [InlineData(Services.Ads.AdResult.ERROR, false)]
    public void A_full_screen_ad_whooshes_in_and_out(Services.Ads.AdResult result, bool closes)
    {
        BuildScreens();
        sounds.Requests.Clear();

        Services.Ads.WG_AdUtility.HandleAdDisplayed("rv-unit");
        Services.Ads.WG_AdUtility.HandleRewardedAdShow("rv-unit", "Triple", result);
        Services.Ads.WG_AdUtility.HandleInterstitialAdShow("int-unit", result);

        Assert.Single(sounds.Of(GameSounds.AdOpen));
        Assert.Equal(closes ? 2 : 0, sounds.Of(GameSounds.AdClose).Count);
    }
}
