/*
 * Shows the screen named by LocalGamesService.ShownScreen and closes it on a tap or the back key.
 * The service's Show sets that name and then calls Ensure, which hands the service to the world's
 * overlay system. The overlay keeps no open or closed state of its own: IsModal, the input
 * handlers and Draw all consult the service, so CloseScreen is enough to end the screen.
 */
using System.Collections;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;

namespace Sdk.GamesService;

/// <summary>Draws the games service's screens over the game. While one is shown it takes every
/// touch; a tap anywhere, or the back key, closes it, and that tap presses nothing beneath.</summary>
internal sealed class GamesServiceOverlay : WorldSystem, ITouchLayer
{
    /// <summary>
    /// Null until the first Ensure; until then IsModal is false and Draw returns at once.
    /// </summary>
    private LocalGamesService? _service;

    public override int DrawOrder => SystemOrder.GamesServiceDraw;

    public static void Ensure(LocalGamesService service) => World.Current.GetSystem<GamesServiceOverlay>()._service = service;

    public bool IsModal => _service?.ShownScreen != null;

    protected override void Initialize()
    {
        World.Capture.Add(this, SystemOrder.GamesServiceLayer);
        World.Capture.Back.Add(SystemOrder.GamesServiceLayer, () =>
        {
            if (!IsModal) return false;
            _service!.CloseScreen();
            return true;
        });
    }

    public TouchClaim Claim(System.Numerics.Vector2 position) => TouchClaim.None;

    public void OnTouch(in Touch touch)
    {
        // Closing at the end of the touch, not at its start, keeps the overlay modal while the
        // finger is down.
        if (touch.Phase == TouchPhase.Ended && IsModal) _service!.CloseScreen();
    }

    protected override void Draw()
    {
        if (_service?.ShownScreen is not { } screen || Graphics.Backend is not { } g) return;
        float w = DeviceInfo.ScreenWidth, h = DeviceInfo.ScreenHeight;
        g.FillRect(0, 0, w, h, new Color(0.1f, 0.1f, 0.15f, 0.85f));
        // Six percent of the width, but at least 18: a width of 1000 gives 60, a width of 200
        // would give 12 and is raised to 18. Row spacing and the smaller texts scale from it.
        float size = MathF.Max(18, w * 0.06f);
        g.DrawText(screen == "leaderboards" ? "Leaderboards" : "Achievements", w * 0.08f, h * 0.1f, size, Color.White);
        float y = h * 0.1f + size * 2;
        // Both queries run only when the loop below enumerates them, so the flag set there tells
        // whether there was a row. A progress of 49.6 is shown as 50%.
        IEnumerable lines = screen == "leaderboards"
            ? _service.BestScores.Select(kv => $"{kv.Key}: {kv.Value}")
            : _service.AchievementProgress.Select(kv => $"{kv.Key}: {kv.Value:0}%");
        bool any = false;
        foreach (string line in lines)
        {
            g.DrawText(line, w * 0.08f, y, size * 0.6f, new Color(1, 1, 1, 0.9f));
            y += size;
            any = true;
        }
        if (!any) g.DrawText("Nothing here yet", w * 0.08f, y, size * 0.6f, new Color(1, 1, 1, 0.6f));
        g.DrawText("tap to close", w * 0.08f, h * 0.9f, size * 0.5f, new Color(1, 1, 1, 0.6f));
    }
}
