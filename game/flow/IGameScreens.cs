using System.Numerics;
using Game.Data;

namespace Game.Flow;

/// <summary>What the level flow, the input and the stage controls ask of the game's screens:
/// the screen controller's switches and the game screen's bar, hints and next button.</summary>
public interface IGameScreens
{
    TinyUIType CurrentUIType { get; }

    /// <summary>A full-screen window blocks the bench; input is ignored meanwhile.</summary>
    bool isUIOpen { get; }

    /// <summary>The colour or theme reward window has closed.</summary>
    event Action AnyRewardWindowClosed;

    void OpenStartScreen();
    void OpenGameScreen();
    void OpenResultScreen();
    void OpenColorScreen(Sprite? sprite);
    void OpenThemeScreen(SkinData skin);

    /// <summary>The screen point (pixels, origin bottom-left) lies over an interface element.</summary>
    bool IsPointerOverUI(Vector2 position);

    /// <summary>Asks the rate-us popup to show.</summary>
    void ShowRateUs();

    /// <summary>The next button off and showing its arrow, and the level bar reset.</summary>
    void ResetStates();

    void InitializeLevelBar();

    /// <summary>Sets the current stage bar's fill (values above 1 show a full bar).</summary>
    void IncreaseProgress(float amount);

    /// <summary>Lights the next button for <paramref name="next"/>, unless it is lit already.</summary>
    void ActivateNextLevel(CraftTableState next);

    void OpenHoldHand();
    void CloseHoldHand();

    /// <summary>Hides the swipe hint without counting it as done: its level was left.</summary>
    void HideHoldHand();
    void SetLevelImage(Sprite? sprite);
}
