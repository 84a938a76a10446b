using Engine;

namespace Engine.Tests.Platform;

[Collection("Static state")]
public class LogTests
{
    [Fact]
    public void NotificationIsRaisedOnTheLoggingThreadWithAStackTrace()
    {
        int? thread = null;
        string? trace = null;
        LogType? type = null;
        LogMessageHandler h = (m, st, t) =>
        {
            if (m != "from the background") return;
            thread = Environment.CurrentManagedThreadId;
            trace = st;
            type = t;
        };
        AppLog.MessageLogged += h;
        int background = -1;
        try
        {
            var t = new Thread(() =>
            {
                background = Environment.CurrentManagedThreadId;
                AppLog.Warning("from the background");
            });
            t.Start();
            t.Join();
        }
        finally
        {
            AppLog.MessageLogged -= h;
        }
        Assert.Equal(background, thread);
        Assert.Equal(LogType.Warning, type);
        Assert.Contains("LogTests", trace);
    }

    [Fact]
    public void MessagesReachTheLogFile()
    {
        string dir = Directory.CreateTempSubdirectory("log-").FullName;
        AppLog.OpenFile(dir);
        AppLog.Error("written to the file");
        AppLog.CloseFile();
        Assert.Contains("[Error] written to the file", File.ReadAllText(Path.Combine(dir, "gleam-bench.log")));
    }
}
