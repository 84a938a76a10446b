using System.Reflection;
using Engine.Core;

namespace App;

/// <summary>The application's scenes: the start-up scene, the main scene and the showcase
/// scenes marked with <see cref="DevSceneAttribute"/>.</summary>
internal static class SceneCatalog
{
    /// <summary>Registers every scene and names the one to open first.</summary>
    public static string Register(World world, string? showcase)
    {
        world.Scenes.Register(GameRunner.StartupScene, StartupScene.Build);
        world.Scenes.Register(MainScene.Name, MainScene.Build);
        var dev = DevScenes();
        foreach (var (name, build) in dev) world.Scenes.Register(name, build);
        if (showcase == null) return GameRunner.StartupScene;
        if (!dev.ContainsKey(showcase))
            throw new ArgumentException($"no scene '{showcase}'; there are: {string.Join(", ", dev.Keys)}");
        return showcase;
    }

    public static Dictionary<string, Action> DevScenes()
    {
        var scenes = new Dictionary<string, Action>(StringComparer.Ordinal);
        foreach (var type in typeof(SceneCatalog).Assembly.GetTypes())
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                if (m.GetCustomAttribute<DevSceneAttribute>() is { } attr)
                    scenes[attr.Name] = (Action)Delegate.CreateDelegate(typeof(Action), m);
        return scenes;
    }
}
