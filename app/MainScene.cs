using Game.Scene;

namespace App;

/// <summary>The game's main scene: the bench, the tools and the game objects.</summary>
internal static class MainScene
{
    public const string Name = MainSceneBuilder.SceneName;

    public static void Build() => MainSceneBuilder.Build();
}
