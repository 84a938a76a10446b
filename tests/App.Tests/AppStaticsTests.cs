using System.Reflection;
using DevConsole.Panels;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Game.Data;
using Sdk.Firebase;
using Services.Hub;
using Utilities.Coroutines;

namespace App.Tests;

/// <summary>The application's reset clears every static that holds state (a new static without a
/// reset fails here), and the reset of every layer, as the hosts and the tests call it, leaves
/// each layer as in a fresh process.</summary>
[Collection("Static state")]
public sealed class AppStaticsTests : GameTest
{
    /// <summary>Kept: the assemblies whose hooks run, the same for the whole process.</summary>
    [Fact]
    public void TheResetClearsEveryStaticThatHoldsState() =>
        StaticsAudit.AssertCleared(typeof(AppStatics).Assembly, AppStatics.Reset, ["App.GameRunner.s_hookAssemblies"]);

    /// <summary>Per layer: what a world leaves behind, and how a fresh one looks.</summary>
    public static TheoryData<string, string> Leftovers()
    {
        var data = new TheoryData<string, string>();
        foreach (string host in new[] { "hosts", "tests" })
            foreach (string layer in Layers.Keys) data.Add(host, layer);
        return data;
    }

    private static readonly Dictionary<string, (Action Dirty, Func<bool> Clean)> Layers = new()
    {
        ["engine: a quit request"] = (Application.Quit, static () => !Application.QuitRequested),
        ["engine: a held clock"] = (static () => WallClock.Set(new DateTime(2001, 2, 3, 0, 0, 0, DateTimeKind.Utc)), static () => WallClock.UtcNow.Year != 2001),
        ["utilities: the scene's coroutine host"] = (static () => new SceneObject("Routines").AddComponent<CoroutineManager>(), static () => CoroutineManager.Instance == null),
        ["sdk: a remote configuration source"] = (static () => FirebaseSettings.Current.RemoteConfigSource = "http://127.0.0.1:1/config.json", static () => FirebaseSettings.Current.RemoteConfigSource == null),
        ["console: a panel source"] = (static () => ConsolePanelSources.Analytics = DispatchProxy.Create<IConsoleAnalyticsSource, StaticsAudit.NothingProxy>(), static () => ConsolePanelSources.Analytics == null),
        ["services: a hub that started"] = (static () => new SceneObject("Hub").AddComponent<Wharfgate>(), static () => Wharfgate.Instance == null && !Wharfgate.Started),
        ["game: the scene's game manager"] = (static () => new SceneObject("Game").AddComponent<GameManager>(), static () => GameManager.Instance == null),
    };

    [Theory]
    [MemberData(nameof(Leftovers))]
    public void EveryLayerStartsCleanAfterTheReset(string host, string layer)
    {
        var (dirty, clean) = Layers[layer];
        using (World.Current.Construct()) dirty();
        Host.Frame();
        Assert.False(clean(), "the case leaves nothing behind to clear");
        if (host == "hosts") WorldReset.ResetAll();
        else Statics.ResetAll();
        _ = new HeadlessHost();
        Assert.True(clean());
    }
}
