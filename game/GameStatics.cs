using Game.Crafting;
using Game.Data;
using Game.Flow;
using Game.Screens;
using Game.Sound;

namespace Game;

/// <summary>Drops the game's static instances and notifications, so that a fresh world starts
/// clean (the tests, the bot and the benchmarks build one scene after another in one process).
/// The pictures and level shapes made from the shipped content stay: they never change.</summary>
public static class GameStatics
{
    public static void Reset()
    {
        LevelManager.ResetStatics();
        GameLogic.ResetStatics();
        GameScreens.ResetStatics();
        CraftTableScript.ResetStatics();
        GameManager.ResetStatics();
        BubblePool.ResetStatics();
        ParticleManager.ResetStatics();
        InputController.ResetStatics();
        TinyUIController.ResetStatics();
        AndroidRateUsPopup.ResetStatics();
        GameSoundHooks.ResetStatics();
    }
}
