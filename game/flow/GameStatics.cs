using Game.Crafting;
using Game.Screens;
using Game.Sound;

namespace Game.Flow;

/// <summary>Drops the game's static instances and notifications, so that a fresh world starts
/// clean (the tests and the bot build one scene after another in one process).</summary>
public static class GameStatics
{
    public static void Reset()
    {
        LevelManager.ResetStatics();
        GameLogic.ResetStatics();
        GameScreens.ResetStatics();
        CraftTableScript.ResetStatics();
        BubblePool.ResetStatics();
        ParticleManager.ResetStatics();
        InputController.ResetStatics();
        TinyUIController.ResetStatics();
        AndroidRateUsPopup.ResetStatics();
        GameSoundHooks.ResetStatics();
    }
}
