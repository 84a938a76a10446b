using Engine;

namespace Sdk.Mediation;

/// <summary>The stand-in's place in the frame: its timers, the touches its views take, and its drawing.</summary>
public sealed partial class MediationSdk
{
    private readonly Dictionary<int, string?> _ownedFingers = new();

    /// <summary>Seconds of real time, the clock every latency and ad length is measured on.</summary>
    private double Now
    {
        get
        {
            Attach();
            return GameTime.RealTimeAsDouble;
        }
    }

    private void After(double seconds, Action action) => At(Now + Math.Max(0, seconds), action);

    private void At(double due, Action action)
    {
        Attach();
        _jobs.At(due, action);
    }

    /// <summary>Joins the frame loop of the current world (again, when the current world changed).</summary>
    private void Attach()
    {
        var world = World.Current;
        if (_world == world) return;
        _world?.FindSystem<MediationInputSystem>()?.Sdks.Remove(this);
        _world?.FindSystem<MediationDrawSystem>()?.Sdks.Remove(this);
        _world = world;
        world.GetSystem<MediationInputSystem>().Sdks.Add(this);
        world.GetSystem<MediationDrawSystem>().Sdks.Add(this);
    }

    internal void RunDue(double now) => _jobs.RunDue(now, AppLog.Exception);

    /// <summary>While a view is open it takes every touch: presses on its buttons act on release,
    /// fingers that were already down are cancelled for the game. A touch that begins on a shown
    /// banner belongs to the banner.</summary>
    internal void TakeTouches(InputState input, float w, float h, double now)
    {
        if (input.TouchCount == 0) return;
        var top = _overlays.Count > 0 ? _overlays[^1] : null;
        var buttons = top?.Buttons(w, h, now);
        string? pressed = null;
        input.FilterTouches(t =>
        {
            float x = t.Position.X, y = h - t.Position.Y;
            bool owned = _ownedFingers.TryGetValue(t.FingerId, out string? target);
            bool ends = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (top == null)
            {
                if (owned)
                {
                    if (ends)
                    {
                        _ownedFingers.Remove(t.FingerId);
                        if (t.Phase == TouchPhase.Ended && target != null && BannerAt(x, y)?.UnitId == target) ClickBanner(target);
                    }
                    return null;
                }
                if (t.Phase == TouchPhase.Began && BannerAt(x, y) is { } banner)
                {
                    _ownedFingers[t.FingerId] = banner.UnitId;
                    return null;
                }
                return t;
            }
            if (!owned && t.Phase != TouchPhase.Began)
            {
                // Down before the view opened: the game saw it begin, so it sees it end here.
                if (!ends) _ownedFingers[t.FingerId] = null;
                return t with { Phase = TouchPhase.Canceled };
            }
            if (t.Phase == TouchPhase.Began) _ownedFingers[t.FingerId] = ButtonAt(buttons!, x, y);
            else if (ends)
            {
                _ownedFingers.Remove(t.FingerId);
                if (t.Phase == TouchPhase.Ended && target != null && ButtonAt(buttons!, x, y) == target) pressed = target;
            }
            return null;
        });
        if (pressed != null) top!.Press(pressed, now);
    }

    private static string? ButtonAt(IReadOnlyList<OverlayButton> buttons, float x, float y)
    {
        for (int i = buttons.Count - 1; i >= 0; i--)
            if (buttons[i].Rect.Contains(x, y)) return buttons[i].Id;
        return null;
    }

    private BannerView? BannerAt(float x, float y)
    {
        foreach (var b in _banners.Values)
            if (b.Visible && b.Current != null && BannerView.Rect(b.Position, DeviceInfo.ScreenWidth, DeviceInfo.ScreenHeight).Contains(x, y))
                return b;
        return null;
    }

    private void ClickBanner(string unitId)
    {
        if (_banners.TryGetValue(unitId, out var b) && b.Current is { } ad) After(0, () => Banner.RaiseClicked(unitId, ad));
    }

    internal void Draw(IGraphicsBackend g, float w, float h, double now)
    {
        foreach (var b in _banners.Values) b.Draw(g, w, h, CreativeDebuggerEnabled);
        foreach (var o in _overlays) o.Draw(g, w, h, now);
    }
}

/// <summary>Runs the stand-ins' timers and lets their views take touches before the UI and the
/// game see them, so it comes first in the pointer step.</summary>
internal sealed class MediationInputSystem : WorldSystem
{
    public readonly List<MediationSdk> Sdks = new();

    public override int Order => int.MinValue + 100;

    protected override void PointerEvents()
    {
        double now = GameTime.RealTimeAsDouble;
        float w = DeviceInfo.ScreenWidth, h = DeviceInfo.ScreenHeight;
        foreach (var sdk in Sdks.ToArray())
        {
            sdk.RunDue(now);
            sdk.TakeTouches(World.Input, w, h, now);
        }
    }
}

/// <summary>Draws the stand-ins' banners and views over everything else.</summary>
internal sealed class MediationDrawSystem : WorldSystem
{
    public readonly List<MediationSdk> Sdks = new();

    public override int Order => int.MaxValue - 100;

    protected override void Draw()
    {
        if (Graphics.Backend is not { } g) return;
        double now = GameTime.RealTimeAsDouble;
        foreach (var sdk in Sdks) sdk.Draw(g, DeviceInfo.ScreenWidth, DeviceInfo.ScreenHeight, now);
    }
}
