/*
 * Checks how the local games service treats its JSON store in the profile, whether good, damaged
 * or unreadable. The constructor redirects the profile to a temporary folder and resets static
 * state; a test then prepares the store file before its first use of LocalGamesService.Instance,
 * which is when the store is read. Dispose undoes this in turn.
 */
using Engine.Hosting;
using Engine.Platform;
using Engine.Tests.Platform;
using Sdk.GamesService;

namespace Sdk.Tests.GamesService;

/// <summary>The games service's store in the profile, damaged: the service always starts (with
/// empty boards); a file that is not a store is moved aside, one that cannot be read is left as
/// it is and not written over.</summary>
[Collection("Static state")]
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class GamesServiceStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("games-service-").FullName;
    private readonly string? _profileBefore;

    public GamesServiceStoreTests()
    {
        AppLog.EchoToStandardError = false;
        _profileBefore = Profile.Directory;
        Profile.Directory = _dir;
        Statics.ResetAll();
    }

    /// <summary>
    /// Damage is released before the folder is deleted, since an entry made unopenable could block
    /// the deletion. A failed deletion is ignored, so it cannot fail a test.
    /// </summary>
    public void Dispose()
    {
        Statics.ResetAll();
        if (_profileBefore != null) Profile.Directory = _profileBefore;
        DamagedProfileFiles.Release(_dir);
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private string StorePath => Path.Combine(_dir, "games-service.json");

    [Theory]
    [InlineData(Damage.Garbage, true)]
    [InlineData(Damage.ZeroBytes, true)]
    [InlineData(Damage.Unopenable, false)]
    [InlineData(Damage.Directory, false)]
    public void ADamagedStoreNeverStopsTheService(Damage damage, bool movedAside)
    {
        DamagedProfileFiles.Apply(StorePath, damage);
        // Taken after the damage, so an equal snapshot later means the service left the folder
        // exactly as it found it.
        var before = DamagedProfileFiles.Snapshot(_dir);
        var errors = new List<string>();
        // The lock guards the list in case messages arrive from another thread. The handler is
        // removed in the finally block because the event is static and would outlive the test.
        LogMessageHandler h = (m, _, t) => { if (t == LogType.Error) lock (errors) errors.Add(m); };
        AppLog.MessageLogged += h;
        try
        {
            var service = LocalGamesService.Instance;
            Assert.Empty(service.BestScores);
        }
        finally
        {
            AppLog.MessageLogged -= h;
        }
        // One error, not several: the damage is reported, but not repeatedly.
        Assert.Single(errors, e => e.StartsWith("Games service:", StringComparison.Ordinal));
        var aside = Directory.GetFiles(_dir, "games-service.json.damaged-*");
        if (movedAside)
        {
            Assert.Single(aside);
            Assert.False(File.Exists(StorePath));
        }
        else
        {
            Assert.Empty(aside);
            Assert.Equal(before, DamagedProfileFiles.Snapshot(_dir));
        }
    }

    [Fact]
    public void AStoreThatCannotBeReadIsNotWrittenOver()
    {
        // Sign-in and score answers arrive through callbacks, so a host is needed to run a frame
        // after each request.
        var host = new HeadlessHost();
        DamagedProfileFiles.Apply(StorePath, Damage.Directory);
        var service = LocalGamesService.Instance;
        bool? signedIn = null, sent = null;
        service.SignIn(ok => signedIn = ok);
        host.Frame();
        service.ReportScore(42, "board", ok => sent = ok);
        host.Frame();
        Assert.True(signedIn);
        Assert.True(sent);
        Assert.Equal(42, service.BestScores["board"]);
        // GetFiles does not list folders, so the folder at the store path is not counted. An empty
        // result means that neither a new store nor a moved copy was written, although the score
        // is kept in memory.
        Assert.Empty(Directory.GetFiles(_dir));
        Assert.True(Directory.Exists(StorePath));
    }

    [Fact]
    public void AGoodStoreIsRead()
    {
        File.WriteAllText(StorePath, """{"Scores":{"board":5},"Achievements":{"a":50},"Steps":{}}""");
        Assert.Equal(5, LocalGamesService.Instance.BestScores["board"]);
        Assert.Equal(50, LocalGamesService.Instance.AchievementProgress["a"]);
    }
}
