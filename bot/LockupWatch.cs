using Engine.Core;
using Engine.Platform;
using Game.Crafting;
using Game.Data;
using Game.Flow;
using Services.Ads;

namespace Bot;

/// <summary>Watches that the player always has a way to go on: a full-screen ad or dialog (it
/// offers its buttons), or a button that moves the game on (play, next, restart, shop, collect,
/// triple, collect reward, the shop's close, the popup's later) that can be pressed on the screen
/// recorded as showing, or the bench taking drags in a stage. Five seconds of game time without
/// any of these is a lock-up: it is logged as an error with what was showing, and the game is
/// set going again, so one run counts every lock-up it meets.</summary>
public sealed class LockupWatch
{
    public const float Limit = 5f;

    private static readonly GameButton[] WaysOn =
    {
        GameButton.Play, GameButton.Next, GameButton.Restart, GameButton.Shop, GameButton.Collect,
        GameButton.Triple, GameButton.CollectReward, GameButton.CloseShop, GameButton.DismissPopup,
    };

    private float stuckFor;

    public int Lockups { get; private set; }

    public void Frame(IGameScreens screens)
    {
        if (HasWayOn(screens))
        {
            stuckFor = 0f;
            return;
        }
        stuckFor += GameTime.DeltaTime;
        if (stuckFor < Limit) return;
        stuckFor = 0f;
        Lockups++;
        var ui = Game.Screens.TinyUIController.Instance;
        AppLog.Error($"Bot: lock-up: nothing to press for {Limit} s (screen {screens.CurrentUIType}, shown {ui?.CurrentScreen?.SceneObject.ActiveSelf}, stage {InputController.CurrentState}, input blocked {screens.isUIOpen}).");
        Recover(ui);
    }

    public static bool HasWayOn(IGameScreens screens)
    {
        // A scene built without screens has no button to wait for.
        if (screens is not IButtonLocator locator) return true;
        if (AdBotControls.IsShowingAd || AdBotControls.IsShowingConsentDialog) return true;
        foreach (var b in WaysOn)
            if (locator.ButtonPosition(b) != null) return true;
        var ui = Game.Screens.TinyUIController.Instance;
        bool shown = ui?.CurrentScreen is { SceneObject.ActiveInHierarchy: true, IsClosing: false };
        return shown && screens.CurrentUIType == TinyUIType.Game && !screens.isUIOpen
            && InputController.CurrentState is >= CraftTableState.Fill and <= CraftTableState.Sponge;
    }

    /// <summary>Shows the screen recorded as showing when it is hidden; otherwise restarts the level.</summary>
    private static void Recover(Game.Screens.TinyUIController? ui)
    {
        if (ui?.CurrentScreen is { SceneObject.ActiveSelf: false } hidden)
        {
            hidden.SceneObject.SetActive(true);
            return;
        }
        LevelManager.Instance?.RestartLevel();
    }
}
