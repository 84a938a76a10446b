/*
 * Covers how often the rating popup appears, what its buttons do to later requests and how its
 * settings are cleaned up. RateUsPopupTests builds the full screens and calls the static Show,
 * then reads the counters stored in Prefs. RateUsSettingsTests needs no scene and applies settings
 * to a bare popup component.
 */
using Engine.Hosting;
using Engine.Platform;
using Game.Screens;

namespace Game.Tests.Screens;

[Collection("Static state")]
public sealed class RateUsPopupTests : ScreensTest
{
    /// <summary>Requests the popup <paramref name="requests"/> times and gives the requests it showed on.</summary>
    private List<int> Request(AndroidRateUsPopup popup, int requests)
    {
        var shown = new List<int>();
        for (int r = 1; r <= requests; r++)
        {
            // Hidden before each request, so that an active popup afterwards can only come from
            // this call to Show.
            popup.SceneObject.SetActive(false);
            AndroidRateUsPopup.Show();
            if (popup.SceneObject.ActiveSelf) shown.Add(r);
        }
        return shown;
    }

    /// <summary>
    /// With a rhythm of 3, seven requests show on 1, 4 and 7: the first one counts, then every
    /// third after it. With a limit of 2, requests 3 to 5 show nothing and the stored state becomes
    /// 2.
    /// </summary>
    [Theory]
    [InlineData(1, int.MaxValue, 4, new[] { 1, 2, 3, 4 }, 0)]
    [InlineData(3, int.MaxValue, 7, new[] { 1, 4, 7 }, 0)]
    [InlineData(1, 2, 5, new[] { 1, 2 }, 2)]
    public void ThePopupShowsAtItsRhythmUpToItsLimit(int everyX, int maxShows, int requests, int[] expected, int state)
    {
        BuildScreens();
        var popup = Ui.RateUsPopup!;
        popup._showInEachXCalls = everyX;
        popup._maxShowCount = maxShows;
        Assert.Equal(expected, Request(popup, requests));
        Assert.Equal(state, Prefs.GetInt(AndroidRateUsPopup.StateKey));
        Assert.Equal(expected.Length, Prefs.GetInt(AndroidRateUsPopup.ShowCountKey));
        // The popup does not count as an open screen, even when the last request has shown it.
        Assert.False(Ui.isUIOpen);
    }

    [Fact]
    public void LaterClosesThePopupAndRateEndsTheRequests()
    {
        BuildScreens();
        var popup = Ui.RateUsPopup!;
        AndroidRateUsPopup.Show();
        Host.RunSeconds(1);
        popup._laterButton!.Press();
        RunUntil(() => !popup.SceneObject.ActiveSelf, 300, "the popup's closing");

        // A second request after "later" has to bring the popup back, so that the rate button can
        // be pressed on it.
        AndroidRateUsPopup.Show();
        Host.RunSeconds(1);
        popup._rateUsButton!.Press();
        RunUntil(() => !popup.SceneObject.ActiveSelf, 300, "the popup's closing");
        Assert.Equal(1, Prefs.GetInt(AndroidRateUsPopup.StateKey));
        // State 1 is kept after rating, and three more requests show nothing even at the default
        // rhythm.
        Assert.Empty(Request(popup, 3));
    }
}

[Collection("Static state")]
public sealed class RateUsSettingsTests
{
    /// <summary>
    /// The host is created for the effect of its constructor and not kept; it comes before a test
    /// makes its SceneObject.
    /// </summary>
    public RateUsSettingsTests()
    {
        AppLog.EchoToStandardError = false;
        _ = new HeadlessHost();
    }

    /// <summary>
    /// Values below one are replaced separately: 0 or -2 for the rhythm gives 1, and 0 or -1 for
    /// the limit gives int.MaxValue.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 3, 5)]
    [InlineData(0, 0, 1, int.MaxValue)]
    [InlineData(-2, -1, 1, int.MaxValue)]
    public void SettingsBelowOneFallBackToTheirDefaults(int everyX, int maxShows, int expectedEveryX, int expectedMax)
    {
        var popup = new Engine.Core.SceneObject("Popup").AddComponent<AndroidRateUsPopup>();
        new RateUsSettings { ShowInEachXCalls = everyX, MaxShowCount = maxShows, ResetShownCount = true }.Apply(popup);
        Assert.Equal((expectedEveryX, expectedMax, true), (popup._showInEachXCalls, popup._maxShowCount, popup._resetShownCount));
    }

    [Fact]
    public void TheShippedSettingsAskOnEveryRequest()
    {
        var settings = RateUsSettings.Load();
        Assert.Equal((1, int.MaxValue, false, false), (settings.ShowInEachXCalls, settings.MaxShowCount, settings.ResetAttemptCount, settings.ResetShownCount));
    }
}
