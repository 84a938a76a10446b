using Engine.Core;
using Engine.Platform;
using Engine.Rendering;

namespace Sdk.Mediation;

/// <summary>Draws the stand-ins' banners over the interface, below the services' screens.</summary>
internal sealed class MediationBannerDrawSystem : WorldSystem
{
    public readonly List<MediationSdk> Sdks = new();

    public override int DrawOrder => SystemOrder.AdBannerDraw;

    protected override void Draw()
    {
        if (Graphics.Backend is not { } g) return;
        foreach (var sdk in Sdks) sdk.DrawBanners(g, DeviceInfo.ScreenWidth, DeviceInfo.ScreenHeight);
    }
}
