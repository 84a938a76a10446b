using System.Numerics;
using Game.Data;

namespace Game.Flow;

/// <summary>The screens of a scene built without them: the benchmarks and tests that look only at
/// the bench build the bench alone, and it must run all the same. Nothing shows, nothing blocks
/// the bench and no button exists, so the level goes no further than its stage controls take it.
/// The game's screen rules live in the drawn screens alone.</summary>
public sealed class NoScreens : IGameScreens
{
    public static readonly NoScreens Instance = new();

    private NoScreens() { }

    public TinyUIType CurrentUIType => TinyUIType.None;

    public bool isUIOpen => false;

    // No reward window ever shows, so none ever closes.
    public event Action AnyRewardWindowClosed
    {
        add { }
        remove { }
    }

    // Nothing to show, switch, fill or light: the scene has no screens.
    public void OpenStartScreen() { }
    public void OpenGameScreen() { }
    public void OpenResultScreen() { }
    public void OpenColorScreen(Sprite? sprite) { }
    public void OpenThemeScreen(SkinData skin) { }
    public bool IsPointerOverUI(Vector2 position) => false;
    public void ShowRateUs() { }
    public void ResetStates() { }
    public void InitializeLevelBar() { }
    public void IncreaseProgress(float amount) { }
    public void ActivateNextLevel(CraftTableState next) { }
    public void OpenHoldHand() { }
    public void CloseHoldHand() { }
    public void HideHoldHand() { }
    public void SetLevelImage(Sprite? sprite) { }
}
