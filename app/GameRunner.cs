using System.Reflection;
using Bot;
using Engine.Audio;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;

namespace App;

/// <summary>Sets up the platform services, builds the first scene and runs frames on the chosen host.</summary>
internal sealed class GameRunner(AppOptions options)
{
    public const string StartupScene = "Startup";

    private static Assembly[]? s_hookAssemblies;

    /// <summary>Assemblies whose application hooks run, in this order. Looked up when first
    /// asked for, after the window's first frame: loading them is start-up work the window need
    /// not wait for.</summary>
    public static Assembly[] HookAssemblies => s_hookAssemblies ??= HookAssemblyOrder();

    /// <summary>Checks what must hold before anything else (the profile folder, the display), opens
    /// the window with its launch picture and the log, then sets up the rest and runs. Only that
    /// much comes before the first frame: the rest is in <see cref="RunGame"/>, whose types (from
    /// most of the game's assemblies) are loaded when it is compiled, after the picture.</summary>
    public int Run()
    {
        if (options.LogLevel is { } level) AppLog.StandardErrorLevel = level;
        if (UnusableProfile() is { } problem)
        {
            System.Console.Error.WriteLine($"gleam-bench: option '--profile': {problem}");
            return 2;
        }
        if (options.Link != null && !options.Headless && LinkChannel.TrySendToRunning(Profile.Directory, options.Link))
        {
            System.Console.WriteLine("The link was handed to the running game.");
            return 0;
        }
        if (!options.Headless && DisplayCheck.Problem() is { } noDisplay)
        {
            System.Console.Error.WriteLine($"gleam-bench: {noDisplay}; run with --headless, or under a virtual display (xvfb-run -a dotnet run --project app).");
            return 2;
        }
        // The window opens, and shows its launch picture, before the rest of the start-up; its
        // lines for the log wait until the log file is open.
        using var host = options.Headless ? null : WindowHost.OpenWithLaunchPicture(SplashScreen.LaunchColor,
            options.Width, options.Height, antialiasing: options.Msaa ? true : null, dpi: options.Dpi);
        if (Profile.CheckWritable() is { } readOnly)
            AppLog.Error($"The profile folder '{Profile.Directory}' cannot be written ({readOnly}); the game plays from what it holds and keeps what it cannot save in memory for this run.");
        AppLog.OpenFile(Path.Combine(Profile.Directory, "logs"));
        return RunGame(host);
    }

    private int RunGame(WindowHost? host)
    {
        var world = new World();
        host?.Attach(world);
        // The game's font is looked up on a worker thread while the rest starts.
        if (host != null) Engine.UI.Text.Font.PrepareGame();
        // Closed at the end of the run, so that the database holds what the journal held.
        using var prefs = new PreferencesStore(Profile.PathOf("prefs.db"));
        Prefs.Use(prefs);
        if (options.DeviceId != null) DeviceInfo.AdvertisingId = options.DeviceId;
        if (options.Link != null) DeviceInfo.LaunchLink = options.Link;
        Rng.Seed(options.Seed ?? Environment.TickCount);
        if (options.IpServices != null) Services.Other.IPLocation.UseServices(Services.Other.IPLocation.LoadServices(options.IpServices));
        if (options.RemoteConfig != null) Sdk.Firebase.FirebaseSettings.Current.RemoteConfigSource = options.RemoteConfig;
        if (!ConfigureAds()) return 2;

        world.GetSystem<ProfileNoticeOverlay>();
        using var links = options.Headless ? null : LinkChannel.Listen(Profile.Directory, world);
        string first = SceneCatalog.Register(world, options.Scene);
        if (options.StateLines) StateLinePrinter.Attach(world);
        if (options.Autoplay) BotScenes.Attach(world, options.Levels ?? 0, options.RandomTouches ?? 0, options.Seed ?? 0, () => App.StartupScene.MainSceneSeconds);
        int code = host == null ? RunHeadless(world, first) : RunWindow(host, world, first);
        prefs.Dispose();
        AppLog.CloseFile();
        return code;
    }

    /// <summary>Null when the profile folder exists or can be made (a folder the run cannot write
    /// is still used, read-only), else why it cannot be.</summary>
    private string? UnusableProfile()
    {
        string dir;
        try
        {
            if (options.ProfileDir != null) Profile.Directory = options.ProfileDir;
            dir = Profile.Directory;
        }
        catch (Exception ex) when (ex is ArgumentException or IOException or NotSupportedException)
        {
            return $"'{options.ProfileDir}' is not a usable path ({ex.Message})";
        }
        if (File.Exists(dir)) return $"'{dir}' is a file, not a folder";
        try
        {
            Profile.Ensure();
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"the folder '{dir}' cannot be made ({ex.Message})";
        }
    }

    /// <summary>The ad stand-in from the shipped settings with the --ads overrides on top.</summary>
    private bool ConfigureAds()
    {
        try
        {
            var settings = Sdk.Mediation.MediationSettings.Load();
            if (options.Ads != null) settings = settings.WithOverrides(options.Ads);
            Sdk.Mediation.MediationSdk.UseShared(new Sdk.Mediation.MediationSdk(settings, rememberConsent: true));
            return true;
        }
        catch (FormatException ex)
        {
            System.Console.Error.WriteLine($"gleam-bench: option '--ads': {ex.Message}");
            return false;
        }
    }

    private int RunHeadless(World world, string first)
    {
        var host = new HeadlessHost(world: world);
        world.LoadFirstScene(first, HookAssemblies);
        long frames = 0;
        while (!Application.QuitRequested && (options.Frames == null || frames < options.Frames))
        {
            host.Frame();
            frames++;
        }
        return 0;
    }

    private int RunWindow(WindowHost host, World world, string first)
    {
        using var sound = RaylibAudio.Open();
        world.LoadFirstScene(first, HookAssemblies);
        long frames = 0;
        while (!Application.QuitRequested)
        {
            bool last = options.Frames is { } n && frames + 1 >= n;
            if (last && options.Screenshot != null) host.CaptureNextFrame(options.Screenshot);
            host.Frame();
            frames++;
            if (last) break;
        }
        if (options.Screenshot != null && options.Frames == null)
            AppLog.Warning("--screenshot is taken on the last frame; give --frames N to choose it.");
        return 0;
    }

    private static Assembly[] HookAssemblyOrder()
    {
        var order = new List<Assembly>();
        foreach (var name in new[] { "DevConsole", "Utilities", "Sdk", "Services", "Game" })
        {
            try { order.Add(Assembly.Load(name)); }
            catch (FileNotFoundException) { }
        }
        order.Add(typeof(GameRunner).Assembly);
        return order.ToArray();
    }
}
