using Engine.Platform;

namespace App.Tests;

/// <summary>Two games on one profile, each a process of its own: the second cannot take the
/// preferences and plays on from what the first has saved, in memory; both keep recording what
/// the services receive.</summary>
public sealed class TwoGamesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("app-two-games-").FullName;

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>The levels a game's state lines show, first to last.</summary>
    private static int[] Levels(AppProcess game) =>
        System.Text.RegularExpressions.Regex.Matches(game.Output, @"^state .*\blevel=(\d+)", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    [Fact]
    public void TheSecondGameStartsFromTheSavedProgressAndNeitherLosesARecord()
    {
        int savedLevel;
        using (var seed = AppProcess.Run("--headless", "--autoplay", "--levels", "2", "--state-lines", "--profile", _dir))
        {
            Assert.Equal(0, seed.Wait());
            savedLevel = Levels(seed)[^1];
        }
        Assert.True(savedLevel > 1);

        Directory.Delete(Path.Combine(_dir, "logs"), true);
        // The first game plays on until it is stopped.
        using var first = AppProcess.Run("--headless", "--autoplay", "--profile", _dir, "--log-level", "error");
        Assert.True(WaitUntilHeld(TimeSpan.FromSeconds(30)), $"the first game never took the profile: {first.Error}");
        using var second = AppProcess.Run("--headless", "--autoplay", "--levels", "1", "--state-lines", "--profile", _dir, "--log-level", "error");
        Assert.Equal(0, second.Wait());
        Assert.False(first.HasExited, $"the first game ended before the second had played: {first.Error}");
        Thread.Sleep(500); // the first game records on after the second has written its records
        first.Kill();

        int startLevel = Levels(second)[0];
        Assert.True(startLevel >= savedLevel, $"the second game started at level {startLevel}, the saved game was at {savedLevel}");
        Assert.Single(second.ErrorLines, l => l.Contains("in use by another running game", StringComparison.Ordinal));
        foreach (var game in new[] { first, second })
        {
            Assert.DoesNotContain("UNIQUE", game.Error);
            Assert.DoesNotContain("could not save", game.Error);
        }
        // The first game's progress is what the profile keeps, not the second's.
        using var store = new PreferencesStore(Path.Combine(_dir, "prefs.db"));
        Assert.False(store.InMemory);
        Assert.True(store.GetInt("ImaginaryLevel") >= startLevel, "the first game's progress was lost");
    }

    /// <summary>True once the first game has logged its first line, which comes after it
    /// has taken the preferences (the seed's log is gone, so this log is the first game's).</summary>
    private bool WaitUntilHeld(TimeSpan timeout)
    {
        string log = Path.Combine(_dir, "logs", "gleam-bench.log");
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            try
            {
                using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
                if (reader.ReadToEnd().Length > 0) return true;
            }
            catch (IOException) { }
            Thread.Sleep(20);
        }
        return false;
    }
}
