/*
 * Checks the static AppLog through its event and its file: which thread hears a message, when
 * lines reach the file and what happens when the file cannot be used. The log is shared by the
 * whole process, so the tests remove their handlers, close the file and restore the echo setting
 * they changed.
 */
using Engine.Platform;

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
            // The event carries messages from the whole process, so anything but this test's own
            // line is ignored.
            if (m != "from the background") return;
            thread = Environment.CurrentManagedThreadId;
            trace = st;
            type = t;
        };
        AppLog.MessageLogged += h;
        // No managed thread has the id -1, so the comparison fails if the thread never ran.
        int background = -1;
        try
        {
            var t = new Thread(() =>
            {
                background = Environment.CurrentManagedThreadId;
                AppLog.Warning("from the background");
            });
            t.Start();
            // The handler runs on the logging thread, so after the join it has finished and its
            // results can be read.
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
        // Closing writes out the lines still queued, so the file can be read straight after.
        AppLog.CloseFile();
        Assert.Contains("[Error] written to the file", File.ReadAllText(Path.Combine(dir, "gleam-bench.log")));
    }

    /// <summary>The writer takes lines on its own rhythm: without a flush they still reach the
    /// file shortly, and a burst larger than the writer's early-wake mark loses none.</summary>
    [Fact]
    public void LinesReachTheFileWithoutAFlushAndABurstLosesNone()
    {
        string dir = Directory.CreateTempSubdirectory("log-").FullName;
        string path = Path.Combine(dir, "gleam-bench.log");
        bool echo = AppLog.EchoToStandardError;
        // Keeps the 3000 burst lines out of the test run's output.
        AppLog.EchoToStandardError = false;
        AppLog.OpenFile(dir);
        try
        {
            AppLog.Log("line without a flush");
            var deadline = DateTime.UtcNow.AddSeconds(5);
            string text = "";
            while (DateTime.UtcNow < deadline && !text.Contains("line without a flush"))
            {
                Thread.Sleep(10);
                // The log still holds the file open for writing, so the reader has to share write
                // access or the open can fail.
                using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
                text = reader.ReadToEnd();
            }
            Assert.Contains("line without a flush", text);

            for (int i = 0; i < 3000; i++) AppLog.Log($"burst {i}");
        }
        finally
        {
            // Comes before the file is read below, so that the rest of the burst is in it.
            AppLog.CloseFile();
            AppLog.EchoToStandardError = echo;
        }
        var lines = File.ReadAllLines(path);
        // Samples 0, 499, 998 and so on up to 2994. Matching the end of the line keeps "burst 0"
        // or "burst 499" from being found inside a longer text; the count below covers the lines
        // between.
        for (int i = 0; i < 3000; i += 499) Assert.Contains(lines, l => l.EndsWith($" burst {i}", StringComparison.Ordinal));
        Assert.Equal(3000, lines.Count(l => l.Contains(" burst ", StringComparison.Ordinal)));
    }

    /// <summary>A log folder or file that cannot be written leaves the log on standard error:
    /// one error says so and logging goes on. A file that cannot be opened is rolled away like
    /// any old log, and a fresh one begins.</summary>
    [Theory]
    [InlineData("folder is a file", false)]
    [InlineData("file is a folder", false)]
    [InlineData("file cannot be opened", true)]
    public void AnUnwritableLogFileLeavesTheLogOnStandardError(string damage, bool written)
    {
        string profile = Directory.CreateTempSubdirectory("log-damage-").FullName;
        string dir = Path.Combine(profile, "logs");
        string file = Path.Combine(dir, "gleam-bench.log");
        // The first two cases put the wrong kind of entry at the folder's or the file's path. The
        // last makes a link that points to itself: opening it fails, but the link can still be
        // moved out of the way.
        switch (damage)
        {
            case "folder is a file": File.WriteAllText(dir, "not a folder"); break;
            case "file is a folder": Directory.CreateDirectory(file); break;
            default: Directory.CreateDirectory(dir); File.CreateSymbolicLink(file, "gleam-bench.log"); break;
        }
        var errors = new List<string>();
        LogMessageHandler h = (m, _, t) => { if (t == LogType.Error) lock (errors) errors.Add(m); };
        bool echo = AppLog.EchoToStandardError;
        AppLog.EchoToStandardError = false;
        // Subscribed before OpenFile, so that an error reported during the opening is caught as
        // well.
        AppLog.MessageLogged += h;
        try
        {
            Assert.Equal(written, AppLog.OpenFile(dir));
            AppLog.Warning("still logging");
            AppLog.Flush();
            // The path is null when no file is in use, which matches the false returned by
            // OpenFile.
            Assert.Equal(written ? file : null, AppLog.FilePath);
            if (written) Assert.Contains("still logging", File.ReadAllText(file));
        }
        finally
        {
            AppLog.MessageLogged -= h;
            // The file is closed before its folder is deleted below.
            AppLog.CloseFile();
            AppLog.EchoToStandardError = echo;
            Directory.Delete(profile, true);
        }
        // Exactly one error is expected for an unusable file, even though a warning and a flush
        // follow, and none when a fresh file could be started.
        Assert.Equal(written ? 0 : 1, errors.Count(e => e.Contains("logs to standard error only", StringComparison.Ordinal)));
    }
}
