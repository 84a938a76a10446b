/*
 * Draws the start-up splash and keeps its bar moving. Create builds the canvas once, adds this
 * behaviour to its root and hands it the bar's fill and the star. Update then asks StartupProgress
 * for a target each frame, eases the shown value towards it and animates the star, all on real
 * time.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Engine.UI.Sprites;

namespace App;

/// <summary>The splash: the game's name over a soft gradient, a twinkling star and a bar that
/// follows the services' start.</summary>
internal sealed class SplashScreen : Behaviour
{
    private static readonly Color Ink = Color.Hex("#7a4e8c");
    private static readonly Color Soft = Color.Hex("#9a7aa8");
    private static readonly Color Pink = Color.Hex("#e58fb6");
    /// <summary>The backdrop's colours at its top and bottom edges.</summary>
    public static readonly Color Top = Color.Hex("#ffe3ec");
    public static readonly Color Bottom = Color.Hex("#d6e6ff");
    /// <summary>The launch picture's colour, shown before the splash: the backdrop's middle.</summary>
    public static Color LaunchColor => Color.Lerp(Top, Bottom, 0.5f);
    private const float BarWidth = 560;
    private const float BarHeight = 36;

    private Image? _fill;
    private RectTransform? _star;
    /// <summary>
    /// The eased progress from 0 to 1 that the bar displays, which trails the real target.
    /// </summary>
    private float _shown;

    /// <summary>Builds the splash's canvas on a new root object.</summary>
    public static SplashScreen Create()
    {
        var canvas = Ui.CreateCanvas("Splash", new Vector2(1080, 1920), 0.5f, sortingOrder: 100);
        var root = (RectTransform)canvas.Transform;
        const int bands = 24;
        var top = Top;
        var bottom = Bottom;
        for (int i = 0; i < bands; i++)
        {
            // Dividing by bands - 1 makes the first strip exactly Top and the last exactly Bottom.
            var band = Ui.CreateImage($"Band{i}", root, UiSprites.White, Color.Lerp(top, bottom, i / (float)(bands - 1)));
            // Each strip covers 1/24 of the height, counted from the top: strip 0 spans 23/24 to
            // 1. The 2 extra units make neighbours overlap, so no seam shows between them.
            band.RectTransform.Place(new Vector2(0, 1 - (i + 1f) / bands), new Vector2(1, 1 - (float)i / bands), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 2));
            band.RaycastTarget = false;
        }
        var glow = Ui.CreateImage("Glow", root, UiSprites.Circle, new Color(1, 1, 1, 0.28f));
        glow.RectTransform.PlaceAt(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(1150, 1150));
        glow.RaycastTarget = false;

        var star = Ui.CreateImage("Star", root, UiSprites.Star, Color.Hex("#ffd36b"));
        star.RectTransform.PlaceAt(new Vector2(0.5f, 0.6f), new Vector2(330, 120), new Vector2(90, 90));
        star.RaycastTarget = false;

        var shadow = Ui.CreateText("TitleShadow", root, "Gleam Bench", 128, new Color(0.45f, 0.3f, 0.5f, 0.22f));
        shadow.RectTransform.PlaceAt(new Vector2(0.5f, 0.6f), new Vector2(4, -6), new Vector2(1000, 180));
        var title = Ui.CreateText("Title", root, "<b>Gleam Bench</b>", 128, Ink);
        title.RectTransform.PlaceAt(new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(1000, 180));
        // Takes over the title's bold markup, so both texts have the same letter widths and the
        // shadow lines up.
        shadow.Value = title.Value;
        var line = Ui.CreateText("Subtitle", root, "restore every jewel", 48, Soft);
        line.RectTransform.PlaceAt(new Vector2(0.5f, 0.6f), new Vector2(0, -130), new Vector2(900, 70));

        var well = Ui.CreateImage("ProgressWell", root, UiSprites.RoundedRect(18), new Color(1, 1, 1, 0.75f), ImageType.Sliced);
        well.RectTransform.PlaceAt(new Vector2(0.5f, 0.36f), Vector2.Zero, new Vector2(BarWidth, BarHeight));
        var fill = Ui.CreateImage("ProgressFill", well.RectTransform, UiSprites.RoundedRect(18), Pink, ImageType.Sliced);
        // Pinned to the well's left edge, so widening it in Update extends it to the right only.
        // It starts as wide as it is high.
        fill.RectTransform.Place(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(BarHeight, 0));

        var splash = root.SceneObject.AddComponent<SplashScreen>();
        splash._fill = fill;
        splash._star = star.RectTransform;
        return splash;
    }

    protected override void Update()
    {
        float target = StartupProgress.Current(GameTime.RealTime);
        // Closes a share of the gap each frame: at 60 frames a second about a sixth. From 0.1
        // seconds a frame the share is capped at 1, so a long stall lands on the target instead of
        // overshooting.
        _shown = MathF.Min(1f, _shown + (target - _shown) * MathF.Min(1f, GameTime.UnscaledDeltaTime * 10f));
        // Half progress gives 280 units. Below about 0.064 the width stays at 36, which leaves
        // room for the rounded ends.
        if (_fill != null) _fill.RectTransform.SizeDelta = new Vector2(MathF.Max(BarHeight, BarWidth * _shown), 0);
        if (_star != null)
        {
            // Scales the star between 0.7 and 1 about every 1.6 seconds, while it makes a full
            // turn every 9.
            float pulse = 0.85f + 0.15f * MathF.Sin(GameTime.RealTime * 4f);
            _star.LocalScale = new Vector3(pulse, pulse, 1f);
            _star.LocalRotation = MathUtil.FromEulerDegrees(0, 0, GameTime.RealTime * 40f);
        }
    }
}
