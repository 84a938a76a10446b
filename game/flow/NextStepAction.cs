using Game.Data;
using Services.Ads;

namespace Game.Flow;

/// <summary>What a press of the next button does, whichever screen draws the button.</summary>
public static class NextStepAction
{
    /// <summary>Asks for an interstitial, reports the finished stage, lets the screen complete its
    /// bar segment and moves the game on to <paramref name="next"/>.</summary>
    public static void Press(CraftTableState next, Action completeBarSegment)
    {
        WG_AdUtility.ShowInterstitialAd("");
        int k = StageOffset(next);
        int imaginary = LevelManager.Instance?.ImaginaryLevel ?? 1;
        if (k >= 0) GameEvents.Send("StageComplete", "stage", 6 * imaginary - k);
        completeBarSegment();
        GameLogic.Instance?.ActivateNextState(next);
    }

    /// <summary>k of the stage number 6 × level − k; −1 for stages that report nothing.</summary>
    public static int StageOffset(CraftTableState next) => next switch
    {
        CraftTableState.Trowelling => 4,
        CraftTableState.Hammering => 3,
        CraftTableState.Chipping => 2,
        CraftTableState.Sponge => 1,
        CraftTableState.End => 0,
        _ => -1,
    };
}
