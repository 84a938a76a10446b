using Engine.Platform;

namespace Services.Tests.Ads;

/// <summary>Collects the error lines written to the application log while it is alive.</summary>
internal sealed class LogRecorder : IDisposable
{
    public readonly List<string> Errors = new();

    public LogRecorder()
    {
        AppLog.EchoToStandardError = false;
        AppLog.MessageLogged += OnMessage;
    }

    private void OnMessage(string message, string stackTrace, LogType type)
    {
        if (type is LogType.Error or LogType.Exception)
            lock (Errors) Errors.Add(message);
    }

    public void Dispose() => AppLog.MessageLogged -= OnMessage;
}
