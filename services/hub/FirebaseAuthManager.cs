namespace Services.Hub;

/// <summary>The sign-in service's wrapper. No sign-in takes place in this system.</summary>
public sealed class FirebaseAuthManager
{
    public static bool IsInited { get; private set; }

    /// <summary>The signed-in user's id; never set, as nobody signs in.</summary>
    public static string? User { get; private set; }

    /// <summary>Sign-in results; never raised, as nobody signs in.</summary>
    public static event Action<bool> AuthenticationResulted
    {
        add { }
        remove { }
    }

    public void Initialize() => IsInited = true;

    /// <summary>Back to a fresh process.</summary>
    internal static void ResetStatics()
    {
        IsInited = false;
        User = null;
    }
}
