namespace Sdk.Firebase.RemoteConfig;

public enum LastFetchStatus
{
    /// <summary>No fetch has ended yet.</summary>
    Pending,
    Success,
    Failure,
}

public enum FetchFailureReason
{
    Unknown,

    /// <summary>The source did not answer, answered with an error, or sent something unreadable.</summary>
    Error,
}

/// <summary>What is known about the last fetch.</summary>
public sealed record ConfigInfo(DateTime FetchTime, LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason);

/// <summary>A fetch that did not bring values.</summary>
public sealed class RemoteConfigFetchException(string message, Exception? inner = null) : Exception(message, inner);
