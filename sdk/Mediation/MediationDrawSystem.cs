using Engine.Core;
using Engine.Platform;
using Engine.Rendering;

namespace Sdk.Mediation;

/// <summary>Draws the stand-ins' full-screen ads, consent dialog and debugger over everything else.</summary>
internal sealed class MediationDrawSystem : WorldSystem
{
    public readonly List<MediationSdk> Sdks = new();

    public override int DrawOrder => SystemOrder.AdViewsDraw;

    protected override void Draw()
    {
        if (Graphics.Backend is not { } g) return;
        double now = GameTime.RealTimeAsDouble;
        foreach (var sdk in Sdks) sdk.DrawViews(g, DeviceInfo.ScreenWidth, DeviceInfo.ScreenHeight, now);
    }
}
