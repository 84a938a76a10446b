using Engine.Core;
using Game.Scene;
using Services.Analytics.Tracing;

namespace App;

/// <summary>The game's main scene: the bench, the tools and the game objects.</summary>
internal static class MainScene
{
    public const string Name = MainSceneBuilder.SceneName;

    public static void Build()
    {
        var parts = MainSceneBuilder.Build();
        Game.Screens.MainSceneScreens.Build(parts);
        // Analytics names the element the player last touched only while a scene carries the tracker.
        new SceneObject("TouchTracking").AddComponent<TouchTrackingManager>();
    }
}
