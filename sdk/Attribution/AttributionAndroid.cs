using Engine.Platform;

namespace Sdk.Attribution;

/// <summary>The attribution service's platform bridge. Tools find it by name at run time (the
/// developer console has no build-time reference to the SDK).</summary>
public static class AttributionAndroid
{
    /// <summary>Hands the device's advertising identifier to <paramref name="onDeviceIdRead"/>, at once.</summary>
    public static void GetAdId(Action<string> onDeviceIdRead)
    {
        ArgumentNullException.ThrowIfNull(onDeviceIdRead);
        onDeviceIdRead(DeviceInfo.AdvertisingId);
    }
}
