using Engine.Core;
using Services.Hub;
using Services.RemoteConfig;

namespace App;

/// <summary>The scene the application opens with: the services hub below a root kept across scene
/// loads, the initializer that starts the services and loads the main scene once remote
/// configuration has settled, and a splash with the game's name and a progress bar.</summary>
internal static class StartupScene
{
    public const string ServicesRootName = "Services";

    /// <summary>Game seconds from the start-up scene's first frame to the main scene's first frame;
    /// null until the main scene runs.</summary>
    public static double? MainSceneSeconds => StartupTiming.MainSceneSeconds;

    public static void Build()
    {
        var root = new SceneObject(ServicesRootName);
        var hubObject = new SceneObject(Wharfgate.HubObjectName);
        hubObject.SetParent(root);
        var hub = hubObject.AddComponent<Wharfgate>();
        hub.RemoteConfigManager = hubObject.AddComponent<RCManager>();
        hub.EditorRetrievedDataAsset = EditorRetrievedData.FromBuild();
        hubObject.AddComponent<WharfgateUtilityManager>();

        var initializer = new SceneObject(nameof(WharfgateInitializer));
        initializer.AddComponent<WharfgateInitializer>();
        initializer.AddComponent<StartupTiming>();


        SplashScreen.Create();
        // The main scene's level meshes and pictures are made on worker threads meanwhile (the
        // program starts them before its window opens; this starts them where it did not).
        Game.Scene.MainSceneBuilder.PrepareLevels();
    }
}
