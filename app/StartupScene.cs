using Engine;

namespace App;

/// <summary>The scene the application opens with: a splash with the game's name.</summary>
internal static class StartupScene
{
    public static void Build()
    {
        var root = new SceneObject("Splash");
        root.AddComponent<SplashScreen>();
    }
}

/// <summary>Draws the game's name over a soft gradient while the services start.</summary>
internal sealed class SplashScreen : Behaviour
{
    protected override void Awake() => World.Current.GetSystem<SplashDrawSystem>().Screens.Add(this);

    protected override void OnDestroy() => World.Current.GetSystem<SplashDrawSystem>().Screens.Remove(this);

    /// <summary>How far start-up has come, 0 to 1, for the progress bar.</summary>
    public float Progress { get; set; }

    internal void Draw(IGraphicsBackend g)
    {
        float w = DeviceInfo.ScreenWidth, h = DeviceInfo.ScreenHeight;
        const int bands = 48;
        var top = Color.Hex("#ffe3ec");
        var bottom = Color.Hex("#d6e6ff");
        for (int i = 0; i < bands; i++)
            g.FillRect(0, h * i / bands, w, h / bands + 1, Color.Lerp(top, bottom, i / (float)(bands - 1)));
        float size = MathF.Max(24f, w * 0.11f);
        string title = "Gleam Bench";
        float tw = g.MeasureText(title, size);
        g.DrawText(title, (w - tw) / 2 + 2, h * 0.40f + 3, size, new Color(0.45f, 0.3f, 0.5f, 0.25f));
        g.DrawText(title, (w - tw) / 2, h * 0.40f, size, Color.Hex("#7a4e8c"));
        float sub = size * 0.36f;
        string line = "restore every jewel";
        g.DrawText(line, (w - g.MeasureText(line, sub)) / 2, h * 0.40f + size * 1.2f, sub, Color.Hex("#9a7aa8"));
        float gx = w * 0.25f, gy = h * 0.62f, gw = w * 0.5f, gh = MathF.Max(8f, h * 0.012f);
        g.FillRoundedRect(gx, gy, gw, gh, gh / 2, new Color(1, 1, 1, 0.7f));
        float t = Progress > 0 ? Progress : (GameTime.RealTime * 0.5f) % 1f;
        g.FillRoundedRect(gx, gy, MathF.Max(gh, gw * t), gh, gh / 2, Color.Hex("#e58fb6"));
    }
}

internal sealed class SplashDrawSystem : WorldSystem
{
    public readonly List<SplashScreen> Screens = new();

    public override int Order => 1000;

    protected override void Draw()
    {
        if (Graphics.Backend is not { } g) return;
        foreach (var s in Screens)
            if (s.IsActiveAndEnabled) s.Draw(g);
    }
}
