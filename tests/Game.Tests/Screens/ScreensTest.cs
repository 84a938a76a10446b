using Game.Data;
using Game.Tests.Scene;

namespace Game.Tests.Screens;

/// <summary>The main scene with the drawn screens over it, on the headless host, run until the
/// first level has opened a screen.</summary>
public abstract class ScreensTest : SceneTest
{
    /// <summary>Builds the scene and its screens and runs until the first level has opened a screen.</summary>
    protected void BuildScreens(Action? beforeStart = null)
    {
        beforeStart?.Invoke();
        Construct();
        RunUntil(() => Ui.CurrentUIType != TinyUIType.None, 600, "the first screen");
    }

}
