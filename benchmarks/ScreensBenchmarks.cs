using App;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Game.Data;
using Game.Flow;
using Game.Scene;
using Game.Screens;

namespace Benchmarks;

/// <summary>The main scene under its drawn screens with the shop open over it (`frame`-style
/// case "screens"): the grid of cells, the tabs and buttons laid out and animated every frame.</summary>
internal static class ScreensBenchmarks
{
    public static (Action, HeadlessHost) ShopOpen()
    {
        AppLog.EchoToStandardError = false;
        string dir = Directory.CreateTempSubdirectory("screens-bench-").FullName;
        Prefs.Use(new PreferencesStore(Path.Combine(dir, "prefs.db")));
        WorldReset.ResetAll();
        Rng.Seed(7);
        var host = new HeadlessHost();
        return (() =>
        {
            DataManager.CoinCount = 50_000;
            TinyUIController ui;
            using (World.Current.Construct()) ui = MainSceneScreens.Build(MainSceneBuilder.Build(GameContent.Load()));
            host.RunUntil(() => ui.CurrentUIType != TinyUIType.None, 600);
            ui.OpenGameScreen();
            host.RunSeconds(1);
            ui.OpenShopScreen();
        }, host);
    }
}
