using Game.Data;
using Services.Ads;

namespace Game.Flow;

/// <summary>The coins a finished level pays and what collecting them does.</summary>
public static class ResultReward
{
    /// <summary>The reason the triple reward's video is asked for.</summary>
    public const string TripleReason = "Triple";

    /// <summary>Real seconds between the paid video and the coins.</summary>
    public const float TripleDelay = 1.2f;

    public static readonly string[] FeedbackTexts = { "NICE!", "GREAT!", "PERFECT!", "AWESOME!" };

    /// <summary>One of three equally likely prizes: 750, 850 or 950 coins, with the number (1 to 3)
    /// of the showing animation.</summary>
    public static (int Money, int Show) Draw()
    {
        int r = Rng.Range(0, 3);
        return (750 + 100 * r, r + 1);
    }

    /// <summary>The collect button's outcome once its animation has run.</summary>
    public static void Collect(int money)
    {
        GameEvents.Send("UI_Button_Collect", "level", LevelManager.Instance?.ImaginaryLevel ?? 1);
        DataManager.CoinCount += money;
        GameLogic.Instance?.FinishResultState();
        WG_AdUtility.ShowInterstitialAd("");
    }

    /// <summary>The triple reward's outcome after a watched video.</summary>
    public static void CollectTriple(int money)
    {
        GameLogic.Instance?.FinishResultState();
        DataManager.CoinCount += 3 * money;
    }
}
