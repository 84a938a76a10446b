using Utilities;

namespace Services.Hub;

/// <summary>Notifications: initialising marks them ready and tells every subscriber; a subscriber
/// that comes later is told at once.</summary>
public sealed class NotificationManager
{
    private static Action? _initialized;

    public static bool IsInitialized { get; private set; }

    public static event Action Initialized
    {
        add
        {
            AtomicDelegate.Add(ref _initialized, value);
            if (IsInitialized) value?.Invoke();
        }
        remove => AtomicDelegate.Remove(ref _initialized, value);
    }

    public void Initialize()
    {
        IsInitialized = true;
        _initialized?.Invoke();
    }

    /// <summary>Back to a fresh process.</summary>
    internal static void ResetStatics()
    {
        IsInitialized = false;
        _initialized = null;
    }
}
