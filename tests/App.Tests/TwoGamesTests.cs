using System.Text.Json;
using Engine;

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

    private static int Coins(AppProcess game) =>
        JsonDocument.Parse(game.Output.Trim().Split('\n')[^1]).RootElement.GetProperty("coins").GetInt32();

    [Fact]
    public void TheSecondGameStartsFromTheSavedProgressAndNeitherLosesARecord()
    {
        int saved;
        using (var seed = AppProcess.Run("--headless", "--autoplay", "--levels", "2", "--profile", _dir))
        {
            Assert.Equal(0, seed.Wait());
            saved = Coins(seed);
        }

        Directory.Delete(Path.Combine(_dir, "logs"), true);
        // The first game plays on until it is stopped.
        using var first = AppProcess.Run("--headless", "--autoplay", "--profile", _dir, "--log-level", "error");
        Assert.True(WaitUntilHeld(TimeSpan.FromSeconds(30)), $"the first game never took the profile: {first.Error}");
        using var second = AppProcess.Run("--headless", "--autoplay", "--levels", "1", "--profile", _dir, "--log-level", "error");
        Assert.Equal(0, second.Wait());
        Assert.False(first.HasExited, $"the first game ended before the second had played: {first.Error}");
        Thread.Sleep(500); // the first game records on after the second has written its records
        first.Kill();

        Assert.True(Coins(second) > saved, $"the second game ended with {Coins(second)} coins, the saved game had {saved}");
        Assert.Single(second.ErrorLines, l => l.Contains("in use by another running game", StringComparison.Ordinal));
        foreach (var game in new[] { first, second })
        {
            Assert.DoesNotContain("UNIQUE", game.Error);
            Assert.DoesNotContain("could not save", game.Error);
        }
        // The first game's progress is what the profile keeps: it went on past the second's start.
        using var store = new PreferencesStore(Path.Combine(_dir, "prefs.db"));
        Assert.False(store.InMemory);
        Assert.True(store.GetFloat("CoinCount") >= Coins(second), "the first game's progress was lost");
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
