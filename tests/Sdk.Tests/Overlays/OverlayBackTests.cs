/*
 * Sends the back key to overlays opened through OverlayScene and checks which layer reacts. A
 * handler registered at the order of the game's own screens stands beneath, and it must not run
 * while an overlay is open.
 */
using Engine.Core;
using Engine.Input;
using Sdk.GamesService;
using Sdk.Mediation;
using Sdk.Review;
using Sdk.Tests.Mediation;

namespace Sdk.Tests.Overlays;

/// <summary>The back key goes to the open overlay first: it closes what it can and nothing beneath.</summary>
[Collection("Static state")]
public sealed class OverlayBackTests : OverlayScene
{
    /// <summary>
    /// The consent dialog demands an answer, so the key leaves it open; it still has to swallow the
    /// key.
    /// </summary>
    [Theory]
    [InlineData("review dialog", false)]
    [InlineData("games-service screen", false)]
    [InlineData("interstitial", false)]
    [InlineData("mediation debugger", false)]
    [InlineData("consent dialog", true)]
    public void TheBackKeyClosesTheOverlayAndNothingBeneath(string overlay, bool staysOpen)
    {
        bool beneathClosed = false;
        _f.Host.World.Capture.Back.Add(SystemOrder.GameScreenBack, () => beneathClosed = true);
        var (_, isOpen) = Open(overlay);
        _f.Host.Frame();
        Assert.True(isOpen());

        _f.Host.PressKey(Key.Escape);
        _f.Host.RunFrames(3);

        Assert.Equal(staysOpen, isOpen());
        Assert.False(beneathClosed);
    }

    [Fact]
    public void TheBackKeyLeavesAnInterstitialOpenUntilItsCloseButtonIsOffered()
    {
        _f.Sdk.LoadInterstitial("i1");
        _f.Host.RunSeconds(1);
        _f.Sdk.ShowInterstitial("i1");
        _f.Host.Frame();
        _f.Host.PressKey(Key.Escape);
        _f.Host.Frame();
        Assert.True(_f.Sdk.IsShowingFullscreenAd);

        // The key obeys the same delay as the close button: pressed in the first frames it does
        // nothing, and after the delay it closes the ad.
        _f.Host.RunSeconds(_f.Sdk.Settings.InterstitialCloseDelay);
        _f.Host.PressKey(Key.Escape);
        _f.Host.Frame();
        Assert.False(_f.Sdk.IsShowingFullscreenAd);
    }
}
