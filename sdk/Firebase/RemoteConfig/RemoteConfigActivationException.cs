namespace Sdk.Firebase.RemoteConfig;

/// <summary>An activation that failed.</summary>
public sealed class RemoteConfigActivationException(string message) : Exception(message);
