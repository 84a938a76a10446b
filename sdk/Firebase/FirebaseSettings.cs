namespace Sdk.Firebase;

/// <summary>How the analytics-and-configuration stand-in behaves. The defaults answer like a
/// healthy device; tests and the command line change them before the platform starts.</summary>
public sealed class FirebaseSettings
{
    public const string DefaultRemoteConfigResource = "remote/config.json";

    public static FirebaseSettings Current { get; set; } = new();

    /// <summary>What the dependency check answers; anything but Available makes the start fail.</summary>
    public DependencyStatus DependencyStatus { get; set; } = DependencyStatus.Available;

    /// <summary>Where fetches read values: an HTTP(S) address, a file address or a file path.
    /// Null reads the shipped <see cref="DefaultRemoteConfigResource"/>.</summary>
    public string? RemoteConfigSource { get; set; }

    /// <summary>Seconds a fetch waits for the source before it fails.</summary>
    public double FetchTimeoutSeconds { get; set; } = 60;

    /// <summary>The largest remote configuration (bytes) a fetch accepts; a larger one fails the fetch.</summary>
    public long MaxConfigBytes { get; set; } = Engine.Platform.WebRequest.StandardMaxReplyBytes;

    /// <summary>How many of the next activations end with a fault (for testing the callers' retries).</summary>
    public int FaultedActivations { get; set; }

    /// <summary>Whether the crash reporter collects before anything switches it.</summary>
    public bool CrashCollectionEnabled { get; set; } = true;

    /// <summary>Takes one armed activation fault, if any.</summary>
    internal bool TakeActivationFault()
    {
        lock (this)
        {
            if (FaultedActivations <= 0) return false;
            FaultedActivations--;
            return true;
        }
    }
}
