using System.Text.Json;
using Engine.Tests.Platform;

namespace App.Tests;

/// <summary>A profile as a played game leaves it, copied once for every case.</summary>
public sealed class PlayedProfile : IDisposable
{
    public PlayedProfile()
    {
        Dir = Directory.CreateTempSubdirectory("app-played-").FullName;
        using var game = AppProcess.Run("--headless", "--autoplay", "--levels", "1", "--state-lines", "--profile", Dir);
        if (game.Wait() != 0) throw new InvalidOperationException($"a clean profile does not play: {game.Error}");
        Level = Levels(game.Output)[^1];
        File.WriteAllText(Path.Combine(Dir, "games-service.json"), """{"Scores":{"board":5},"Achievements":{},"Steps":{}}""");
    }

    public string Dir { get; }

    /// <summary>The level the played profile is at.</summary>
    public int Level { get; }

    /// <summary>The levels the state lines of a run show, first to last.</summary>
    public static int[] Levels(string output) =>
        System.Text.RegularExpressions.Regex.Matches(output, @"^state .*\blevel=(\d+)", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The figures line a run with --levels prints.</summary>
    public static JsonElement Report(string output) =>
        JsonDocument.Parse(output.Split('\n').Last(l => l.StartsWith('{'))).RootElement;

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}

/// <summary>The game started on a profile with one file damaged, in each way a machine damages
/// one, plays a level to its end: never a hang, a crash or an unhandled failure.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public abstract class DamagedProfileCases(PlayedProfile played) : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "app-damaged-" + Guid.NewGuid().ToString("N"));

    protected PlayedProfile Played => played;

    public void Dispose()
    {
        DamagedProfileFiles.Release(_dir);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    public static readonly Damage[] Damages = Enum.GetValues<Damage>();

    protected static TheoryData<string, Damage> For(params string[] files)
    {
        var data = new TheoryData<string, Damage>();
        foreach (var f in files)
            foreach (var d in Damages)
                if (!(f == "logs" && d == Damage.Directory)) data.Add(f, d);
        return data;
    }

    /// <summary>Plays one level on the damaged copy and returns what standard error said.</summary>
    protected string PlaysALevel(string file, Damage damage) => PlaysALevel(file, damage, out _);

    protected string PlaysALevel(string file, Damage damage, out int startLevel)
    {
        CopyDirectory(played.Dir, _dir);
        if (file.Length == 0)
        {
            foreach (var f in Directory.EnumerateFileSystemEntries(_dir, "*", SearchOption.AllDirectories)) DamagedProfileFiles.MakeReadOnly(f);
            DamagedProfileFiles.MakeReadOnly(_dir);
        }
        else DamagedProfileFiles.Apply(Path.Combine(_dir, file), damage);
        using var game = AppProcess.Run("--headless", "--autoplay", "--levels", "1", "--state-lines", "--profile", _dir);
        int? code = game.Wait(90);
        Assert.True(code != null, $"the game hung: {game.Error}");
        Assert.True(code == 0, $"the game ended with {code}: {game.Error}");
        Assert.Equal(1, PlayedProfile.Report(game.Output).GetProperty("levels").GetInt32());
        Assert.DoesNotContain("Unhandled", game.Error);
        startLevel = PlayedProfile.Levels(game.Output)[0];
        return game.Error;
    }

    /// <summary>With the file's mode at 000 and the game run as another user than its owner: the
    /// unreadable file as a player meets it (root reads any mode, so the game cannot run as root here).</summary>
    protected void PlaysALevelWithTheFileUnreadable(string file)
    {
        if (Environment.UserName != "root")
        {
            CopyWithFile(file);
            File.SetUnixFileMode(Path.Combine(_dir, file), UnixFileMode.None);
            using var own = AppProcess.Run("--headless", "--autoplay", "--levels", "1", "--profile", _dir);
            Assert.Equal(0, own.Wait(90));
            return;
        }
        const int nobody = 65534;
        CopyWithFile(file);
        File.SetUnixFileMode(_dir, (UnixFileMode)0b111_101_101);
        foreach (var entry in Directory.EnumerateFileSystemEntries(_dir, "*", SearchOption.AllDirectories).Prepend(_dir))
            File.SetUnixFileMode(entry, Directory.Exists(entry) ? (UnixFileMode)0b111_111_111 : (UnixFileMode)0b110_110_110);
        File.SetUnixFileMode(Path.Combine(_dir, file), UnixFileMode.None);
        using var game = new AppProcess(["--headless", "--autoplay", "--levels", "1", "--profile", _dir], asUser: nobody);
        int? code = game.Wait(90);
        Assert.True(code != null, $"the game hung: {game.Error}");
        Assert.True(code == 0, $"the game ended with {code}: {game.Error}");
        Assert.DoesNotContain("Unhandled", game.Error);
    }

    /// <summary>The played profile copied, with <paramref name="file"/> made empty where the game
    /// left none (a game that ended normally leaves no write-ahead file).</summary>
    private void CopyWithFile(string file)
    {
        CopyDirectory(played.Dir, _dir);
        string path = Path.Combine(_dir, file);
        if (!File.Exists(path) && !Directory.Exists(path)) File.WriteAllBytes(path, []);
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}

/// <summary>The preferences' files; a store the game cannot write leaves the game playing from
/// what is saved, in memory.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DamagedPreferencesProfileTests(PlayedProfile played) : DamagedProfileCases(played), IClassFixture<PlayedProfile>
{
    public static TheoryData<string, Damage> Cases => For("prefs.db", "prefs.db.journal", "prefs.db-wal");

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheGamePlays(string file, Damage damage) => PlaysALevel(file, damage);

    [Theory]
    [InlineData("prefs.db")]
    [InlineData("prefs.db.journal")]
    [InlineData("prefs.db-wal")]
    public void TheGamePlaysWithTheFileUnreadable(string file) => PlaysALevelWithTheFileUnreadable(file);

    [Fact]
    public void AReadOnlyProfileFolderIsPlayedFromWhatItHoldsWithOneLine()
    {
        string said = PlaysALevel("", Damage.ReadOnly, out int startLevel);
        Assert.True(startLevel == Played.Level, $"the game started at level {startLevel}, the profile was at {Played.Level}");
        var lines = said.Split('\n');
        Assert.Single(lines, l => l.Contains("cannot be written", StringComparison.Ordinal) && !l.Contains("[Firebase]", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("The profile folder", StringComparison.Ordinal));
    }
}

/// <summary>The log file and its folder.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DamagedLogProfileTests(PlayedProfile played) : DamagedProfileCases(played), IClassFixture<PlayedProfile>
{
    public static TheoryData<string, Damage> Cases => For("logs/gleam-bench.log", "logs");

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheGamePlays(string file, Damage damage) => PlaysALevel(file, damage);

    [Theory]
    [InlineData("logs/gleam-bench.log")]
    [InlineData("logs")]
    public void TheGamePlaysWithTheFileUnreadable(string file) => PlaysALevelWithTheFileUnreadable(file);
}

/// <summary>The stand-ins' stores and the advertising identifier.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DamagedStoresProfileTests(PlayedProfile played) : DamagedProfileCases(played), IClassFixture<PlayedProfile>
{
    public static TheoryData<string, Damage> Cases => For("games-service.json", "events.db", "firebase/remoteconfig.json", "advertising-id");

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheGamePlays(string file, Damage damage) => PlaysALevel(file, damage);

    [Theory]
    [InlineData("games-service.json")]
    [InlineData("events.db")]
    [InlineData("firebase/remoteconfig.json")]
    [InlineData("advertising-id")]
    public void TheGamePlaysWithTheFileUnreadable(string file) => PlaysALevelWithTheFileUnreadable(file);
}
