/*
 * Checks SocialPlatformManager against the local games service: remembered sign-ins, screens that
 * need a sign-in, and score reports. Each test gets its own profile folder and preferences store
 * before the statics are reset, so no saved sign-in leaks in from elsewhere. Answers arrive on
 * later frames, so the tests act, run two frames and only then look at callbacks or the service's
 * state.
 */
using Engine.Hosting;
using Engine.Platform;
using Sdk.GamesService;
using Services.Other;

namespace Services.Tests.Other;

[Collection("Static state")]
public sealed class SocialPlatformTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _profile = Directory.CreateTempSubdirectory("social-").FullName;

    public SocialPlatformTests()
    {
        Profile.Directory = _profile;
        Prefs.Use(new PreferencesStore(Path.Combine(_profile, "prefs.db")));
        Statics.ResetAll();
    }

    public void Dispose() => Statics.ResetAll();

    [Fact]
    public void ARememberedSignInIsRepeatedAtTheNextStart()
    {
        var first = new SocialPlatformManager();
        first.Authenticate(null);
        _host.RunFrames(2);
        // The pause is the step that brings the remembered flag into line with the real sign-in
        // state; the next start depends on it.
        first.OnPauseChanged(true);
        Assert.True(first.IsLoggedin);

        // Stands in for a restart: in-memory state goes, while what was saved in the profile stays
        // for the new manager to find.
        Statics.ResetAll();
        var next = new SocialPlatformManager();
        var results = new List<bool>();
        next.AuthenticateCallback += results.Add;
        next.Initialize(false);
        _host.RunFrames(2);
        Assert.Equal(new[] { true }, results);
        Assert.True(next.IsAuthenticated());
    }

    [Fact]
    public void AFailedSignInKeepsTheFlagUntilThePause()
    {
        var m = new SocialPlatformManager();
        m.IsLoggedin = true;
        LocalGamesService.Instance.FailSignIn = true;
        bool? answer = null;
        m.Authenticate(ok => answer = ok);
        _host.RunFrames(2);
        Assert.False(answer);
        // A failed sign-in alone leaves the flag as it was. The pause below then lowers it,
        // because nobody is signed in.
        Assert.True(m.IsLoggedin);
        m.OnPauseChanged(true);
        Assert.False(m.IsLoggedin);
    }

    [Theory]
    [InlineData(true, "leaderboards")]
    [InlineData(false, null)]
    public void ShowLeaderboardsWhileSignedOutSignsInFirst(bool signInWorks, string? shown)
    {
        LocalGamesService.Instance.FailSignIn = !signInWorks;
        new SocialPlatformManager().ShowLeaderboards();
        // Nothing may show inside the call itself. The screen follows once the sign-in has
        // succeeded, and stays null when it fails.
        Assert.Null(LocalGamesService.Instance.ShownScreen);
        _host.RunFrames(2);
        Assert.Equal(shown, LocalGamesService.Instance.ShownScreen);
    }

    [Fact]
    public void ReportsAreDroppedWhileSignedOutAndAnsweredWhenSignedIn()
    {
        var m = new SocialPlatformManager();
        var scores = new List<(long, string, bool)>();
        m.ReportScoreCalback += (s, b, sent) => scores.Add((s, b, sent));
        m.ReportScore(5, "board");
        _host.RunFrames(2);
        Assert.Empty(scores);

        m.Authenticate(null);
        _host.RunFrames(2);
        m.ReportScore(1200, "board");
        // Shows two things at once: the score of 5 was not queued until sign-in, and the answer
        // for 1200 does not come inside the call.
        Assert.Empty(scores);
        _host.RunFrames(2);
        Assert.Equal(new[] { (1200L, "board", true) }, scores);
        Assert.Equal(1200, LocalGamesService.Instance.BestScores["board"]);
    }
}
