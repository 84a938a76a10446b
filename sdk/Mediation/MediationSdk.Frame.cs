using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;

namespace Sdk.Mediation;

/// <summary>The stand-in's place in the frame: its timers, the touches its views and banners take, and its drawing.</summary>
public sealed partial class MediationSdk
{
    private readonly ITouchLayer _viewsLayer;
    private readonly ITouchLayer _bannerLayer;
    private BackRegistration? _backRegistration;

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

    /// <summary>Joins the frame loop of the current world (again, when the current world changed):
    /// its timers, its two capture layers (the views over everything, the banners below the
    /// services' screens), the back key for its views, and its drawing.</summary>
    private void Attach()
    {
        var world = World.Current;
        if (_world == world) return;
        if (_world != null)
        {
            _world.FindSystem<MediationInputSystem>()?.Sdks.Remove(this);
            _world.FindSystem<MediationBannerDrawSystem>()?.Sdks.Remove(this);
            _world.FindSystem<MediationDrawSystem>()?.Sdks.Remove(this);
            _world.Capture.Remove(_viewsLayer);
            _world.Capture.Remove(_bannerLayer);
            _backRegistration?.Dispose();
        }
        _world = world;
        world.GetSystem<MediationInputSystem>().Sdks.Add(this);
        world.GetSystem<MediationBannerDrawSystem>().Sdks.Add(this);
        world.GetSystem<MediationDrawSystem>().Sdks.Add(this);
        world.Capture.Add(_viewsLayer, SystemOrder.AdViewsLayer);
        world.Capture.Add(_bannerLayer, SystemOrder.AdBannerLayer);
        _backRegistration = world.Capture.Back.Add(SystemOrder.AdViewsLayer, Back);
    }

    internal void RunDue(double now) => _jobs.RunDue(now, AppLog.Exception);

    /// <summary>The back key over an open view: it closes an ad once its close button is offered
    /// and the mediation debugger; the consent dialog waits for an answer. Either way the press
    /// is the view's.</summary>
    private bool Back()
    {
        if (_overlays.Count == 0) return false;
        var top = _overlays[^1];
        double now = Now;
        foreach (var b in top.Buttons(DeviceInfo.ScreenWidth, DeviceInfo.ScreenHeight, now))
        {
            if (b.Id != FullscreenAdView.CloseId) continue;
            top.Press(b.Id, now);
            break;
        }
        return true;
    }

    /// <summary>The open views: while one is open it takes every touch, and a press on one of its
    /// buttons acts when the finger is lifted over the same button.</summary>
    private sealed class ViewsLayer(MediationSdk sdk) : ITouchLayer
    {
        private readonly Dictionary<int, string?> _pressed = new();

        public bool IsModal => sdk._overlays.Count > 0;

        public TouchClaim Claim(System.Numerics.Vector2 position) => TouchClaim.None;

        public void OnTouch(in Touch t)
        {
            var top = sdk._overlays.Count > 0 ? sdk._overlays[^1] : null;
            float w = DeviceInfo.ScreenWidth, h = DeviceInfo.ScreenHeight;
            float x = t.Position.X, y = h - t.Position.Y;
            double now = sdk.Now;
            if (t.Phase == TouchPhase.Began)
            {
                _pressed[t.FingerId] = top == null ? null : ButtonAt(top.Buttons(w, h, now), x, y);
                return;
            }
            if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return;
            _pressed.Remove(t.FingerId, out string? target);
            if (t.Phase == TouchPhase.Ended && top != null && target != null && ButtonAt(top.Buttons(w, h, now), x, y) == target)
                top.Press(target, now);
        }
    }

    /// <summary>The shown banners: a touch that begins on one belongs to it, and clicks it when
    /// it ends over the same banner.</summary>
    private sealed class BannerLayer(MediationSdk sdk) : ITouchLayer
    {
        private readonly Dictionary<int, string> _pressed = new();

        public bool IsModal => false;

        public TouchClaim Claim(System.Numerics.Vector2 position) =>
            sdk.BannerAt(position.X, DeviceInfo.ScreenHeight - position.Y) != null ? TouchClaim.Own : TouchClaim.None;

        public void OnTouch(in Touch t)
        {
            float x = t.Position.X, y = DeviceInfo.ScreenHeight - t.Position.Y;
            if (t.Phase == TouchPhase.Began)
            {
                if (sdk.BannerAt(x, y) is { } banner) _pressed[t.FingerId] = banner.UnitId;
                return;
            }
            if (t.Phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return;
            if (_pressed.Remove(t.FingerId, out string? target) && t.Phase == TouchPhase.Ended && sdk.BannerAt(x, y)?.UnitId == target)
                sdk.ClickBanner(target);
        }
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

    internal void DrawBanners(IGraphicsBackend g, float w, float h)
    {
        foreach (var b in _banners.Values) b.Draw(g, w, h, CreativeDebuggerEnabled);
    }

    internal void DrawViews(IGraphicsBackend g, float w, float h, double now)
    {
        foreach (var o in _overlays) o.Draw(g, w, h, now);
    }
}
