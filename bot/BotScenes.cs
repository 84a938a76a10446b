using Engine.Core;
using Game.Scene;

namespace Bot;

/// <summary>Puts the bot into each scene as it loads.</summary>
public static class BotScenes
{
    /// <summary>In the main scene the bot plays; in any other scene it answers the consent dialog.
    /// <paramref name="mainSceneSeconds"/> tells how long the main scene took to come up, for the closing line.</summary>
    public static void Attach(World world, int levels, int randomTouches = 0, int seed = 0, Func<double?>? mainSceneSeconds = null)
    {
        world.Scenes.Loaded += (scene, _) =>
        {
            var player = new SceneObject("AutoPlayer").AddComponent<AutoPlayer>();
            if (scene.Name != MainSceneBuilder.SceneName) return;
            player.LevelTarget = levels;
            player.RandomTouchCount = randomTouches;
            player.RandomSeed = seed;
            if (mainSceneSeconds != null) player.MainSceneSeconds = mainSceneSeconds;
        };
    }
}
