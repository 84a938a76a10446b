/*
 * Puts overlays above a real button that fills the window and checks that touches meant for an
 * overlay do not leak through. OverlayScene builds the scene, and its Open method brings up an
 * overlay by name and returns where to tap and how to ask whether it is open. The tests then look
 * at two records: _clicks for the button and _game for touches seen by per-frame hooks.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.UI;
using Engine.UI.Widgets;
using Sdk.GamesService;
using Sdk.Mediation;
using Sdk.Review;
using Sdk.Tests.Mediation;

namespace Sdk.Tests.Overlays;

/// <summary>The stand-ins over a game button that covers the whole window, with a way to open
/// each of their overlays.</summary>
public abstract class OverlayScene : IDisposable
{
    private protected readonly MediationFixture _f = new();
    protected readonly List<int> _clicks = new();
    private protected readonly TouchCounter _game;
    private readonly string _profile = Directory.CreateTempSubdirectory("overlays-").FullName;
    /// <summary>
    /// Read by a field initializer, which runs before the constructor body replaces the profile
    /// folder.
    /// </summary>
    private readonly string _previousProfile = Profile.Directory;

    protected OverlayScene()
    {
        // The folder is switched before the reset so that services created afterwards start from
        // an empty profile.
        Profile.Directory = _profile;
        Statics.ResetAll();
        var canvas = Ui.Create("game interface").SceneObject.AddComponent<Canvas>();
        var image = Ui.CreateImage("button", (RectTransform)canvas.Transform, null, Color.White);
        // Stretched over the whole window, so a touch that slips past an overlay hits the button
        // wherever it lands.
        image.RectTransform.Stretch();
        image.SceneObject.AddComponent<Button>().OnClick.AddListener(() => _clicks.Add(1));
        _game = new SceneObject("game").AddComponent<TouchCounter>();
        _f.Start();
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        // Static state is dropped while the temporary profile is still in place; only then does
        // the former folder return and the temporary one go.
        Statics.ResetAll();
        Profile.Directory = _previousProfile;
        try { Directory.Delete(_profile, true); } catch (IOException) { }
    }

    /// <summary>
    /// Overlay rectangles count y from the top but touches count it from the bottom, so a centre 40
    /// below the top of a 960 high screen becomes y = 920.
    /// </summary>
    protected static Vector2 FromTop(ScreenRect r) => new(r.CenterX, DeviceInfo.ScreenHeight - r.CenterY);

    protected static float W => DeviceInfo.ScreenWidth;

    protected static float H => DeviceInfo.ScreenHeight;

    /// <summary>Opens the overlay; gives where its closing tap goes and whether it is still open.</summary>
    protected (Vector2 Close, Func<bool> IsOpen) Open(string overlay)
    {
        switch (overlay)
        {
            case "review dialog":
                var review = new ReviewManager();
                review.LaunchReviewFlow(new ReviewInfo("probe"));
                // "Not now" is the lower part of the panel.
                return (new Vector2(W / 2, H * 0.4f), () => review.Dialog != null);
            case "games-service screen":
                var games = LocalGamesService.Instance;
                games.SignIn(_ => { });
                // Sign-in is answered in a later frame, and the leaderboards are opened after
                // that.
                _f.Host.Frame();
                games.ShowLeaderboards();
                return (new Vector2(W / 2, H / 2), () => games.ShownScreen != null);
            case "interstitial":
                _f.Sdk.LoadInterstitial("i1");
                _f.Host.RunSeconds(1);
                _f.Sdk.ShowInterstitial("i1");
                // Waits half a second beyond the close delay, so that the returned tap position is
                // already active.
                _f.Host.RunSeconds(_f.Sdk.Settings.InterstitialCloseDelay + 0.5);
                return (FromTop(MediationFixture.CloseRect), () => _f.Sdk.IsShowingFullscreenAd);
            case "consent dialog":
                _f.Sdk.ShowConsentDialog();
                var accept = new ConsentDialogView(_f.Sdk).Buttons(W, H, 0).First(b => b.Id == ConsentDialogView.AcceptId).Rect;
                return (FromTop(accept), () => _f.Sdk.IsConsentDialogShowing);
            case "mediation debugger":
                _f.Sdk.ShowMediationDebugger();
                return (FromTop(MediationFixture.CloseRect), () => _f.Sdk.IsMediationDebuggerShowing);
            default:
                // An unknown name fails loudly instead of letting a test pass without an overlay.
                throw new ArgumentOutOfRangeException(nameof(overlay));
        }
    }
}

/// <summary>The tap that closes an overlay belongs to it: the button beneath is never pressed and
/// the game's per-frame hooks see nothing.</summary>
[Collection("Static state")]
public sealed class OverlayTapTests : OverlayScene
{
    [Theory]
    [InlineData("review dialog")]
    [InlineData("games-service screen")]
    [InlineData("interstitial")]
    [InlineData("consent dialog")]
    [InlineData("mediation debugger")]
    public void TheTapThatClosesTheOverlayPressesNothingBeneath(string overlay)
    {
        var (close, isOpen) = Open(overlay);
        _f.Host.Frame();
        Assert.True(isOpen(), $"the {overlay} did not open");
        // Touches recorded while the overlay was being opened are dropped, so what follows comes
        // from the closing tap.
        _game.Seen.Clear();

        _f.Host.Tap(close);
        // The extra frames give a late click or a leaked touch time to show up before the checks.
        _f.Host.RunFrames(5);

        Assert.False(isOpen(), $"the tap did not close the {overlay}");
        Assert.Empty(_clicks);
        Assert.Empty(_game.Seen);
    }

    [Theory]
    [InlineData("review dialog")]
    [InlineData("games-service screen")]
    [InlineData("interstitial")]
    public void AButtonHeldDownWhenTheOverlayOpensIsLetGoWithoutAClick(string overlay)
    {
        // The press lands on the game's button and stays down while the overlay opens. The release
        // then comes with the overlay on top, so the button must not count it as a click, and the
        // game's last word on the touch is Canceled.
        _f.Host.Press(new Vector2(W / 2, H * 0.4f));
        _f.Host.Frame();
        var (_, isOpen) = Open(overlay);
        _f.Host.Frame();
        Assert.True(isOpen());
        _f.Host.Release();
        _f.Host.RunFrames(3);

        Assert.Empty(_clicks);
        Assert.Equal(TouchPhase.Canceled, _game.Seen[^1]);
    }

    [Fact]
    public void TheLeaderboardsOpenedByAButtonOfTheGameOpenOverItAndTheNextTapClosesThemOnly()
    {
        var games = LocalGamesService.Instance;
        games.SignIn(_ => { });
        _f.Host.Frame();
        // The first screen shown makes its overlay inside the interface's click handling.
        _clicks.Clear();
        var button = _f.Host.World.FindObject("button")!.GetComponent<Button>()!;
        // This is added beside the listener that counts clicks, so one press both opens the
        // leaderboards and adds one entry.
        button.OnClick.AddListener(games.ShowLeaderboards);

        _f.Host.Tap(new Vector2(W / 2, H / 2));
        Assert.Equal("leaderboards", games.ShownScreen);
        Assert.Single(_clicks);

        // The same spot again, now covered by the leaderboards. The click count staying at one
        // proves that the button did not reopen them.
        _f.Host.Tap(new Vector2(W / 2, H / 2));
        _f.Host.Frame();
        Assert.Null(games.ShownScreen);
        Assert.Single(_clicks);
    }

    [Fact]
    public void ATapOnABannerClicksTheBannerAndNotTheButtonBeneath()
    {
        _f.Sdk.CreateBanner("b1", BannerPosition.BottomCenter);
        // The banner is shown before its ad has loaded; the second that follows lets the load
        // finish, so there is an ad to click.
        _f.Sdk.ShowBanner("b1");
        _f.Host.RunSeconds(1);
        _f.Calls.Clear();
        _f.TapAt(BannerView.Rect(BannerPosition.BottomCenter, W, H));
        _f.Host.RunFrames(3);
        Assert.Contains("banner clicked b1", _f.Calls);
        Assert.Empty(_clicks);
    }
}
