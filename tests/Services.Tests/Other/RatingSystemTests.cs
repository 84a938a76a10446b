/*
 * Runs a RatingSystem on a headless host and checks how a request can end: with one logged error,
 * with a dialog that takes a star count, or with a store page handed to a launcher program. The
 * constructor attaches a log handler that gathers error messages for the tests to compare. Dispose
 * detaches it and clears the launch override, because both are static and would carry over into
 * later tests. After Rate, frames must be run on the host before the result is checked.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Sdk.Review;
using Services.Other;

namespace Services.Tests.Other;

[Collection("Static state")]
public sealed class RatingSystemTests : IDisposable
{
    private readonly List<string> _errors = new();
    private readonly LogMessageHandler _onLog;

    public RatingSystemTests()
    {
        AppLog.EchoToStandardError = false;
        // Only errors are kept, so warnings and plain messages cannot upset the exact comparison.
        // The lock covers messages logged from another thread.
        _onLog = (m, _, t) => { if (t == LogType.Error) lock (_errors) _errors.Add(m); };
        AppLog.MessageLogged += _onLog;
    }

    public void Dispose()
    {
        AppLog.MessageLogged -= _onLog;
        StorePage.LaunchOverride = null;
    }

    private sealed class Hub : Behaviour;

    [Fact]
    public void AFailingReviewRequestLogsOneErrorAndNeverLaunches()
    {
        var host = new HeadlessHost();
        var hub = new SceneObject("Wharfgate").AddComponent<Hub>();
        var rating = new RatingSystem(new RatingSystemConfig(), () => hub);
        rating.ReviewManager.FailRequestWith = ReviewErrorCode.ErrorRequestingFlow;
        rating.Rate();
        host.RunFrames(5);
        // The whole list is compared, so a second error from the same request would fail as well.
        Assert.Equal(new[] { "Wharfgate - RatingSystem -> ErrorRequestingFlow" }, _errors);
        Assert.Null(rating.ReviewManager.Dialog);
    }

    [Fact]
    public void TheReviewDialogOpensAndClosesWithARating()
    {
        var host = new HeadlessHost();
        var hub = new SceneObject("Wharfgate").AddComponent<Hub>();
        var rating = new RatingSystem(new RatingSystemConfig(), () => hub);
        rating.Rate();
        host.RunFrames(3);
        Assert.NotNull(rating.ReviewManager.Dialog);
        rating.ReviewManager.Dialog!.Close(5);
        host.RunFrames(2);
        Assert.Equal(5, rating.ReviewManager.LastStars);
        Assert.Empty(_errors);
    }

    [Fact]
    public void TheStorePageOpensWithThePackageNameAsOneArgument()
    {
        var opened = new List<(string, string)>();
        // Captures the launch instead of starting a program. The address holds an ampersand, so
        // the recorded pair shows that it arrives in one piece.
        StorePage.LaunchOverride = (program, address) => { opened.Add((program, address)); return true; };
        DeviceInfo.PackageName = "com.gleambench.game";
        new RatingSystem(new RatingSystemConfig(), () => null).OpenRatePage();
        Assert.Equal(new[] { ("xdg-open", "market://details?id=com.gleambench.game&reviewId=0") }, opened);
    }

    [Fact]
    public void TheShippedConfigReads()
    {
        Assert.Equal("1600000000", RatingSystemConfig.Load().appleAppID);
    }
}
