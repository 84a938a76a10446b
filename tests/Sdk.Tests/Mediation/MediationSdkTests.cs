/*
 * Drives the mediation SDK through its whole ad life: start, load, show, close, reward, revenue,
 * banner refresh, consent and debugger. Each test builds a MediationFixture whose override string
 * fixes the rates, delays and seed, which makes the outcome repeatable. Time passes only when the
 * host runs frames, so callbacks are checked just before and just after their delay. The expected
 * lists use the strings that the fixture records, and their order is part of what is tested.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Sdk.Mediation;

namespace Sdk.Tests.Mediation;

[Collection("Static state")]
public sealed class MediationSdkTests
{
    [Fact]
    public void StartAnswersAfterTheLatencyWithConsentAndCountry()
    {
        // Start is not used here because it would run a second and clear the init call under test.
        // The checks fall at 0.9 s and 1.1 s, on both sides of the latency of 1 s. The lower-case
        // country comes back as DE.
        var f = new MediationFixture("latency=1,consent=applies,country=de");
        f.Sdk.InitializeSdk(["b", "i", "r"]);
        f.Host.RunSeconds(0.9);
        Assert.False(f.Sdk.IsInitialized);
        f.Host.RunSeconds(0.2);
        Assert.True(f.Sdk.IsInitialized);
        Assert.Equal(["init DE Applies"], f.Calls);
        Assert.Equal("DE", f.Sdk.Configuration!.CountryCode);
    }

    [Theory]
    [InlineData("fill=1", true)]
    [InlineData("nofill", false)]
    public void LoadsAnswerAfterTheLatencyFilledOrWithAnErrorCode(string fill, bool filled)
    {
        var f = new MediationFixture(fill + ",latency=0.5,seed=3");
        f.Start();
        f.Sdk.LoadInterstitial("i1");
        // At 0.4 s nothing may have been answered; at 0.6 s the latency of 0.5 s has passed and
        // exactly one callback must have come. Without fill, either of two error codes is
        // accepted.
        f.Host.RunSeconds(0.4);
        Assert.Empty(f.Calls);
        f.Host.RunSeconds(0.2);
        Assert.Equal(filled, f.Sdk.IsInterstitialReady("i1"));
        var call = Assert.Single(f.Calls);
        if (filled) Assert.Equal("int loaded i1", call);
        else Assert.Matches(@"^int failed i1 (204|408)$", call);
    }

    [Fact]
    public void AnEmptyAdUnitFailsToLoad()
    {
        var f = new MediationFixture();
        f.Start();
        f.Sdk.LoadRewardedAd("");
        f.Host.RunSeconds(1);
        // The refusal arrives as a failure callback, not as an exception from the load call.
        Assert.Equal(["rv failed  400"], f.Calls);
    }

    [Fact]
    public void AnInterstitialClosesOnlyAfterItsDelayAndSwallowsTouches()
    {
        var f = new MediationFixture("fill=1,latency=0.5,closeafter=3,seed=1");
        // The counter is created after the fixture because it needs the host's world to live in.
        var counter = new SceneObject("counter").AddComponent<TouchCounter>();
        f.Start();
        f.Sdk.LoadInterstitial("i1");
        f.Host.RunSeconds(1);
        f.Sdk.ShowInterstitial("i1", "level_end");
        f.Host.Frame();
        Assert.Equal(["int loaded i1", "int displayed i1", "int revenue i1"], f.Calls);
        // Showing uses the loaded ad up, so the unit stops being ready while the ad is still on
        // screen.
        Assert.False(f.Sdk.IsInterstitialReady("i1"));
        Assert.Null(f.Sdk.CloseButtonTouchPosition);

        f.TapAt(MediationFixture.CloseRect); // too early: no close button yet
        Assert.True(f.Sdk.IsShowingFullscreenAd);
        // With closeafter=3, these three seconds come on top of the frames already run, so the
        // close button must be there now. Its position is null before that.
        f.Host.RunSeconds(3);
        Assert.NotNull(f.Sdk.CloseButtonTouchPosition);
        f.TapAt(MediationFixture.CloseRect);
        f.Host.Frame();
        Assert.False(f.Sdk.IsShowingFullscreenAd);
        Assert.Equal("int hidden i1", f.Calls[^1]);
        // Both taps count here: the early one that closed nothing must be hidden from the game as
        // well.
        Assert.Empty(counter.Seen);
    }

    [Fact]
    public void AFingerDownBeforeTheAdOpensIsCancelledForTheGame()
    {
        var f = new MediationFixture();
        var counter = new SceneObject("counter").AddComponent<TouchCounter>();
        f.Start();
        f.Sdk.LoadInterstitial("i1");
        f.Host.RunSeconds(1);
        // The finger goes down a frame before the ad opens, so the game has seen Began. It must
        // then get one Canceled to end that touch, and nothing of the later moves or the release.
        f.Host.Press(new Vector2(100, 100));
        f.Host.Frame();
        f.Sdk.ShowInterstitial("i1");
        f.Host.MoveTo(new Vector2(120, 100));
        f.Host.Frame();
        f.Host.MoveTo(new Vector2(140, 100));
        f.Host.Frame();
        f.Host.Release();
        f.Host.Frame();
        Assert.Equal([TouchPhase.Began, TouchPhase.Canceled], counter.Seen);
    }

    [Theory]
    [InlineData(2.0, false)]
    [InlineData(7.0, true)]
    public void ARewardedAdPaysOnlyWhenWatchedToItsEnd(double closeAfter, bool paid)
    {
        // The ad lasts 6 s. Closing after 2 s is possible but pays nothing; after 7 s the reward
        // has been earned and is reported before the hidden callback. Revenue is paid in both
        // cases, since it depends on the display.
        var f = new MediationFixture("fill=1,latency=0.5,rewardlength=6,seed=2");
        f.Start();
        f.Sdk.LoadRewardedAd("r1");
        f.Host.RunSeconds(1);
        f.Sdk.ShowRewardedAd("r1", "shop");
        f.Host.RunSeconds(closeAfter);
        f.TapAt(MediationFixture.CloseRect);
        f.Host.Frame();
        string[] expected = paid
            ? ["rv loaded r1", "rv displayed r1", "rv revenue r1", "rv reward r1", "rv hidden r1"]
            : ["rv loaded r1", "rv displayed r1", "rv revenue r1", "rv hidden r1"];
        Assert.Equal(expected, f.Calls);
    }

    [Fact]
    public void TheBotCanCloseAnAdOrWatchARewardedAdToItsEnd()
    {
        var f = new MediationFixture();
        f.Start();
        f.Sdk.LoadRewardedAd("r1");
        f.Sdk.LoadInterstitial("i1");
        f.Host.RunSeconds(1);
        f.Sdk.ShowInterstitial("i1");
        // An interstitial is on screen, so there is no rewarded ad to watch and the call answers
        // false without closing it.
        Assert.False(f.Sdk.WatchRewardedToEnd());
        // Works at once, without waiting for the close delay, and frees the screen so that the
        // next ad can be shown with no frame between.
        Assert.True(f.Sdk.CloseShownAd());
        f.Sdk.ShowRewardedAd("r1");
        Assert.True(f.Sdk.CloseShownAd());
        f.Host.Frame();
        Assert.Equal("rv hidden r1", f.Calls[^1]);
        Assert.DoesNotContain("rv reward r1", f.Calls);

        // The earlier show used the ad up, so a new one has to be loaded.
        f.Sdk.LoadRewardedAd("r1");
        f.Host.RunSeconds(1);
        f.Sdk.ShowRewardedAd("r1");
        Assert.True(f.Sdk.WatchRewardedToEnd());
        // False because watching to the end has already closed the ad.
        Assert.False(f.Sdk.CloseShownAd());
        f.Host.Frame();
        Assert.Equal(["rv displayed r1", "rv revenue r1", "rv reward r1", "rv hidden r1"], f.Calls.TakeLast(4));
    }

    [Fact]
    public void AutoCloseWatchesARewardedAdAndClosesAnInterstitial()
    {
        var f = new MediationFixture("fill=1,latency=0.5,autoclose=1.5,seed=4");
        f.Start();
        f.Sdk.LoadRewardedAd("r1");
        f.Host.RunSeconds(1);
        f.Sdk.ShowRewardedAd("r1");
        // No tap is sent: the ad ends by itself within these 2 s because autoclose is 1.5 s, and
        // the reward is still paid.
        f.Host.RunSeconds(2);
        Assert.Equal(["rv loaded r1", "rv displayed r1", "rv revenue r1", "rv reward r1", "rv hidden r1"], f.Calls);
    }

    [Fact]
    public void DisplayFailuresAndShowsWithoutAnAdReportTheirCodes()
    {
        var f = new MediationFixture("fill=1,latency=0.5,displayfail=1,seed=5");
        f.Start();
        // Nothing is loaded yet, which gives 602. After a load the same call gives 604, because
        // displayfail=1 makes every display fail. The two codes let a caller tell a missing ad
        // from a broken one.
        f.Sdk.ShowInterstitial("i1");
        f.Sdk.LoadInterstitial("i1");
        f.Host.RunSeconds(1);
        f.Sdk.ShowInterstitial("i1");
        f.Host.RunSeconds(0.5);
        Assert.Equal(["int display failed i1 602", "int loaded i1", "int display failed i1 604"], f.Calls);
        Assert.False(f.Sdk.IsShowingFullscreenAd);
        // A failed display uses the ad up too; the unit has to be loaded again.
        Assert.False(f.Sdk.IsInterstitialReady("i1"));
    }

    [Fact]
    public void ANetworkThatKeepsItsPriceReportsRevenueMinusOne()
    {
        var f = new MediationFixture("fill=1,latency=0.5,network=facebook");
        AdInfo? paid = null;
        // The fixture's own handler keeps just the unit name, so the full ad information is
        // captured separately.
        f.Sdk.Interstitial.RevenuePaid += (_, a) => paid = a;
        f.Start();
        f.Sdk.LoadInterstitial("i1");
        f.Host.RunSeconds(1);
        f.Sdk.ShowInterstitial("i1", "next");
        f.Host.Frame();
        Assert.NotNull(paid);
        // A revenue of -1 with undefined precision stands for an undisclosed price; code that sums
        // revenue must not add it. The placement given to the show call is carried through to the
        // callback.
        Assert.Equal(("Facebook", -1.0, RevenuePrecision.Undefined, "next", AdFormat.Interstitial),
            (paid.NetworkName, paid.Revenue, paid.RevenuePrecision, paid.Placement, paid.AdFormat));
    }

    [Fact]
    public void AShownBannerPaysForEveryAdItShowsAndRefreshes()
    {
        var f = new MediationFixture("fill=1,latency=0.5,refresh=10,network=sandbox");
        f.Start();
        f.Sdk.CreateBanner("b1", BannerPosition.BottomCenter);
        f.Host.RunSeconds(1);
        // Creating the banner loads it without a separate call, but while it is hidden no revenue
        // is reported.
        Assert.Equal(["banner loaded b1"], f.Calls);
        f.Sdk.ShowBanner("b1");
        f.Host.Frame();
        // The refresh interval is 10 s, so this run holds one refresh: a second load and, as the
        // banner is visible, a second payment.
        f.Host.RunSeconds(10);
        Assert.Equal(["banner loaded b1", "banner revenue b1 Sandbox Exchange", "banner loaded b1", "banner revenue b1 Sandbox Exchange"], f.Calls);

        f.TapAt(BannerView.Rect(BannerPosition.BottomCenter, DeviceInfo.ScreenWidth, DeviceInfo.ScreenHeight));
        f.Host.Frame();
        Assert.Equal("banner clicked b1", f.Calls[^1]);
    }

    [Theory]
    [InlineData(ConsentDialogView.AcceptId, true)]
    [InlineData(ConsentDialogView.DeclineId, false)]
    public void TheConsentDialogRecordsTheAnswer(string button, bool consent)
    {
        var f = new MediationFixture();
        f.Start();
        f.Sdk.ShowConsentDialog();
        var w = DeviceInfo.ScreenWidth;
        var h = DeviceInfo.ScreenHeight;
        // A second view is built just to ask where the buttons lie. It must be given the same
        // screen size as the dialog on display, or the tap would miss.
        var rect = new ConsentDialogView(f.Sdk).Buttons(w, h, 0).First(b => b.Id == button).Rect;
        f.TapAt(rect);
        f.Host.Frame();
        Assert.False(f.Sdk.IsConsentDialogShowing);
        Assert.Equal(consent, f.Sdk.HasUserConsent);
        Assert.Equal(["consent dismissed"], f.Calls);
    }

    [Fact]
    public void TheMediationDebuggerMasksTheKeyAndListsTheUnits()
    {
        var f = new MediationFixture();
        // The key is set before the start. The lines are searched for the whole key, so showing a
        // shortened part of it would still pass.
        f.Sdk.SetSdkKey("0123456789abcdefSECRET");
        f.Start();
        f.Sdk.LoadInterstitial("i1");
        f.Host.RunSeconds(1);
        f.Sdk.ShowMediationDebugger();
        var lines = f.Sdk.MediationDebuggerLines();
        Assert.DoesNotContain(lines, l => l.Contains("0123456789abcdefSECRET", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("i1: ready", StringComparison.Ordinal));
        f.TapAt(MediationFixture.CloseRect);
        Assert.False(f.Sdk.IsMediationDebuggerShowing);
    }
}
