namespace Services.Hub;

/// <summary>Push messaging. This platform has no push service.</summary>
public sealed class FCMManager
{
    // No push service on this platform: there is nothing to register for.
    public void Initialize() { }
}
