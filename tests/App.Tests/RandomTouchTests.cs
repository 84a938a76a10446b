/*
 * Starts one game process for each entry of Runs, all before the first is awaited, each with its
 * own seed, ad settings and profile folder. While a process runs, its Line handler fills a Run
 * with the last JSON line and the screen, stage and overlay fields it printed. The test then
 * checks each exit code and JSON report in turn, and finally checks coverage over the runs
 * together.
 */
using System.Collections.Concurrent;
using System.Text.Json;

namespace App.Tests;

/// <summary>Ten thousand random taps and drags, on the headless host, mixed into the bot's play
/// so that they land on every screen, stage, ad and popup: the game must log no exception and
/// must never leave the player without a way to go on for five seconds.</summary>
public sealed class RandomTouchTests : IDisposable
{
    /// <summary>
    /// Parent of the profile folders, such as seed-11, so that games running side by side share no
    /// log or saved state.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("random-touches-").FullName;

    /// <summary>Seed, ad settings and touches of each run; the three runs make 10,000 touches.</summary>
    private static readonly (int Seed, string Ads, int Touches)[] Runs =
    {
        (11, "seed=11", 3334),
        (12, "consent=applies,fill=0.7,displayfail=0.1,seed=12", 3333),
        (13, "latency=0.4,closeafter=2,rewardlength=3,seed=13", 3333),
    };

    /// <summary>
    /// What one process has reported so far; the Line handler writes it and the test reads it after
    /// the process has exited.
    /// </summary>
    private sealed class Run
    {
        public string? Json;
        /// <summary>
        /// Used as a set: the keys are whole fields such as "screen=Game" and the byte value means
        /// nothing. It is concurrent so that output handlers may add to it from another thread.
        /// </summary>
        public readonly ConcurrentDictionary<string, byte> Seen = new();
        public string Profile = "";

        /// <summary>The first lock-ups the run logged.</summary>
        public string Lockups()
        {
            string log = Path.Combine(Profile, "logs", "gleam-bench.log");
            // Used only for the failure message, so a missing log gives an empty text instead of
            // hiding the real failure behind an exception.
            return File.Exists(log) ? string.Join('\n', File.ReadLines(log).Where(l => l.Contains("lock-up", StringComparison.Ordinal)).Take(5)) : "";
        }
    }

    [Fact]
    public async Task TenThousandRandomTouchesMeetNoLockUpAndNoException()
    {
        var runs = new List<(GameProcess Process, Run Run, int Touches)>();
        foreach (var (seed, ads, touches) in Runs)
        {
            string profile = Path.Combine(dir, "seed-" + seed);
            var run = new Run { Profile = profile };
            var process = new GameProcess(new[]
            {
                "--headless", "--autoplay", "--random-touches", touches.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture), "--ads", ads, "--state-lines", "--profile", profile,
            });
            // Attached before Start, so that no early line is missed.
            process.Line += line =>
            {
                // A later JSON line replaces an earlier one, so the last one printed is what gets
                // checked. A line "state screen=Game stage=Fill overlay=none" adds three fields to
                // Seen, and repeats of them add nothing.
                if (line.StartsWith('{')) run.Json = line;
                else if (line.StartsWith("state ", StringComparison.Ordinal))
                    foreach (var field in line.Split(' '))
                        if (field.StartsWith("screen=", StringComparison.Ordinal) || field.StartsWith("stage=", StringComparison.Ordinal) || field.StartsWith("overlay=", StringComparison.Ordinal))
                            run.Seen.TryAdd(field, 0);
            };
            process.Start();
            runs.Add((process, run, touches));
        }
        try
        {
            foreach (var (process, run, touches) in runs)
            {
                // The four minutes count from this wait, not from the start of the process, so a
                // later run has also had the time spent waiting for the earlier ones.
                Assert.True(await process.WaitForExitAsync(TimeSpan.FromMinutes(4)), "a run of random touches did not end within four minutes");
                Assert.True(process.ExitCode == 0, $"the game exited with {process.ExitCode}: {process.ErrorText}");
                Assert.NotNull(run.Json);
                using var doc = JsonDocument.Parse(run.Json!);
                var root = doc.RootElement;
                // Guards the zero counts below: a run that made fewer touches than asked would
                // prove less.
                Assert.Equal(touches, root.GetProperty("touches").GetInt32());
                Assert.Equal(0, root.GetProperty("exceptions").GetInt32());
                Assert.True(root.GetProperty("lockups").GetInt32() == 0, $"lock-ups met: {run.Json}\n{run.Lockups()}");
                Assert.True(root.GetProperty("levels").GetInt32() >= 3, $"the play got nowhere: {run.Json}");
            }
        }
        finally
        {
            // Runs after a failed check too, so the processes of runs not yet checked are disposed
            // as well.
            foreach (var (process, _, _) in runs) process.Dispose();
        }

        // The fields of the three runs are pooled, so a screen or overlay need only turn up in one
        // of them. Changing a seed, the ad settings or the touch counts can therefore lose
        // coverage here even if no run fails.
        var seen = runs.SelectMany(r => r.Run.Seen.Keys).ToHashSet();
        foreach (string screen in new[] { "Start", "Game", "Result", "Color", "Theme", "Shop" }) Assert.Contains("screen=" + screen, seen);
        foreach (string stage in new[] { "Fill", "Trowelling", "Hammering", "Chipping", "Sponge", "End" }) Assert.Contains("stage=" + stage, seen);
        foreach (string overlay in new[] { "interstitial", "rewarded", "consent", "popup" }) Assert.Contains("overlay=" + overlay, seen);
    }

    public void Dispose()
    {
        // A file still held open must not turn a finished test into a failure.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
