/*
 * Runs the main scene with an AutoPlayer at the controls and checks what the player would have
 * seen and earned. Each test builds the scene inside the world's construct scope, adds the bot
 * with a level target, and lets the host run until the bot reports it has finished. The condition
 * given to RunUntil doubles as the observer: it records screens and changes as they pass, and the
 * assertions afterwards compare those records with the saved game data.
 */
using Bot;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Game.Data;
using Game.Flow;
using Game.Screens;

namespace App.Tests;

/// <summary>The bot plays the main scene through the drawn screens, pressing their buttons.</summary>
[Collection("Static state")]
public sealed class BotScreensTests() : GameTest("bot-screens-", 77)
{
    /// <summary>
    /// Checks the exact order of the screens, the rewards unlocked and the coins earned over three
    /// levels.
    /// </summary>
    [Fact]
    public void TheBotPlaysThreeLevelsThroughEveryRewardScreen()
    {
        var host = Host;
        using (World.Current.Construct()) MainScene.Build();
        var ui = TinyUIController.Instance!;
        var bot = new SceneObject("AutoPlayer").AddComponent<AutoPlayer>();
        bot.LevelTarget = 3;
        // The run is meant to end through bot.Finished, which the condition below returns.
        bot.QuitWhenDone = false;
        string? line = null;
        bot.Report = l => line = l;

        var missingStates = new List<string>();
        LogMessageHandler onLog = (message, _, _) =>
        {
            // Matches on the wording of the log message, so this text has to follow any change to
            // that wording.
            if (message.Contains("has no state", StringComparison.Ordinal)) missingStates.Add(message);
        };
        AppLog.MessageLogged += onLog;
        var seen = new List<TinyUIType>();
        bool popupShown = false;
        Assert.True(host.RunUntil(() =>
        {
            // Adds a screen only when it differs from the last one recorded, so a screen that
            // stays up counts once. The empty check comes first because seen[^1] throws on an
            // empty list.
            if (seen.Count == 0 || seen[^1] != ui.CurrentUIType) seen.Add(ui.CurrentUIType);
            // Latches: once the popup has been seen active the flag stays true, even after the
            // popup closes.
            popupShown |= ui.RateUsPopup!.SceneObject.ActiveSelf;
            return bot.Finished;
        }, 60 * 900), "the bot did not finish three levels");
        AppLog.MessageLogged -= onLog;
        Assert.Empty(missingStates); // every state a screen plays is authored

        // Level 2 opens with a colour reward and level 3 with a theme reward; each level visits the shop first.
        Assert.Equal(
            new[]
            {
                TinyUIType.Start, TinyUIType.Game, TinyUIType.Shop, TinyUIType.Game, TinyUIType.Result, TinyUIType.Color,
                TinyUIType.Start, TinyUIType.Game, TinyUIType.Shop, TinyUIType.Game, TinyUIType.Result, TinyUIType.Theme, TinyUIType.Start,
            },
            seen.Where(t => t != TinyUIType.None).Take(13));
        Assert.True(popupShown, "the rate-us popup never showed after a reward");
        Assert.Equal(1, DataManager.LatestOpenedColorIndex);
        Assert.Equal(2, DataManager.UnlockedTableCount);
        // Filler skins bought in the shop are paid for out of the coins won.
        var fillerPrices = ui.ShopScreen!.SkinStore.fillerSkinPrices;
        // Adds the prices of the first UnlockedFillerCount skins, which relies on skins being
        // unlocked in the order of the price list.
        float spent = fillerPrices.Take(DataManager.UnlockedFillerCount).Sum();
        // Coins left plus coins spent give the coins won: 750 to 950 a level, so 2250 to 2850 over
        // three.
        Assert.InRange(DataManager.CoinCount + spent, 3 * 750f, 3 * 950f);
        Assert.NotNull(line);
        using var doc = System.Text.Json.JsonDocument.Parse(line!);
        Assert.Equal(3, doc.RootElement.GetProperty("levels").GetInt32());
    }

    /// <summary>
    /// Checks coverage rather than order: which screens, toggles, colour choices and purchases
    /// occur while a consent dialog is up at the start.
    /// </summary>
    [Fact]
    public void TheBotAnswersTheConsentDialogAndVisitsEveryScreenOfALevel()
    {
        var sdk = new Sdk.Mediation.MediationSdk(Sdk.Mediation.MediationSettings.Load());
        // The same instance is shared with the game and kept here, so the consent asserted at the
        // end is the one the bot gave.
        Sdk.Mediation.MediationSdk.UseShared(sdk);
        var host = Host;
        using (World.Current.Construct()) MainScene.Build();
        sdk.ShowConsentDialog();
        // Asking where its buttons are joins the stand-in to this world's frame, as its start does in the game.
        Assert.NotNull(sdk.ConsentButtonTouchPosition(accept: true));
        var ui = TinyUIController.Instance!;
        // Enough coins from the start for the bot to buy on its first shop visit.
        DataManager.CoinCount = 20_000;
        var bot = new SceneObject("AutoPlayer").AddComponent<AutoPlayer>();
        bot.LevelTarget = 2;
        bot.QuitWhenDone = false;
        bool vibration = GameManager.Instance!.IsVibrationActive;
        int vibrationFlips = 0, colourChoices = 0;
        GameLogic.onColorSelected += (_, _) => colourChoices++;
        var seen = new HashSet<TinyUIType>();
        Assert.True(host.RunUntil(() =>
        {
            seen.Add(ui.CurrentUIType);
            // Compares with the last value seen and then follows it, so each change between two
            // checks counts once.
            if (GameManager.Instance.IsVibrationActive != vibration)
            {
                vibration = !vibration;
                vibrationFlips++;
            }
            return bot.Finished;
        }, 60 * 600), "the bot did not finish two levels behind the consent dialog");
        Assert.False(sdk.IsConsentDialogShowing);
        Assert.True(sdk.HasUserConsent, "the bot did not accept through the dialog's button");
        // The first set is the required minimum; other screens, such as None, may appear in the
        // second.
        Assert.Superset(new HashSet<TinyUIType> { TinyUIType.Start, TinyUIType.Game, TinyUIType.Shop, TinyUIType.Result, TinyUIType.Color }, seen);
        Assert.Equal(2, vibrationFlips);
        Assert.True(colourChoices >= 2, "no colour was picked");
        // Bought with coins on the first visit, and selected on both menus.
        Assert.True(DataManager.UnlockedFillerCount >= 2 || DataManager.UnlockedTableCount >= 3, "nothing was bought in the shop");
        // 21,900 is what two levels at 950 each would leave if nothing were spent.
        Assert.True(DataManager.CoinCount < 20_000 + 2 * 950, "the coins paid for nothing");
    }
}
