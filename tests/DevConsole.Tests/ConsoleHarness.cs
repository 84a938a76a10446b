using DevConsole.Capture;
using DevConsole.View;
using Engine.Hosting;
using Engine.Platform;

namespace DevConsole.Tests;

/// <summary>A fresh world with the log capture attached and its main-thread executor running,
/// as on an allowed device before the overlay exists.</summary>
internal sealed class ConsoleHarness : IDisposable
{
    public ConsoleHarness(bool startExecutor = true)
    {
        AppLog.EchoToStandardError = false;
        Statics.ResetAll();
        Host = new HeadlessHost();
        Console = InGameConsole.CreateAndAttach();
        InGameConsole.LogCountChanged += () => CountChanged++;
        InGameConsole.LogsShifted += () => Shifted++;
        if (startExecutor)
            InGameConsoleViewManager.StartLoopedCoroutineOnMain(InGameConsole.HasMainThreadActions, InGameConsole.ExecuteOnMainThread);
    }

    public HeadlessHost Host { get; }

    public InGameConsole Console { get; }

    public int CountChanged { get; private set; }

    public int Shifted { get; private set; }

    /// <summary>Logs through the platform log and waits for the worker, so entries keep this order.</summary>
    public void Log(string message, LogType type = LogType.Log)
    {
        switch (type)
        {
            case LogType.Log: AppLog.Log(message); break;
            case LogType.Warning: AppLog.Warning(message); break;
            case LogType.Error: AppLog.Error(message); break;
            case LogType.Assert: AppLog.Assert(false, message); break;
            case LogType.Exception: AppLog.Exception(new InvalidOperationException(message)); break;
        }
        Assert.True(Console.WaitUntilIdle(TimeSpan.FromSeconds(10)));
    }

    public void LogMany(int count, string prefix = "m")
    {
        for (int i = 1; i <= count; i++) Log(prefix + i);
    }

    /// <summary>Runs frames until the queued notifications have been delivered.</summary>
    public void Deliver()
    {
        Host.Frame();
        Host.Frame();
    }

    public List<string> Messages()
    {
        lock (Console.LogLock) return Console.Logs?.Select(e => e.Message).ToList() ?? [];
    }

    /// <summary>Waits for the last workers, so that none announces an entry into the next test.</summary>
    public void Dispose()
    {
        Console.WaitUntilIdle(TimeSpan.FromSeconds(10));
        Statics.ResetAll();
    }
}
