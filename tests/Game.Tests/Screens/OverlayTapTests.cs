/*
 * Opens a service's overlay above a game button, taps at that button's centre and checks that the
 * overlay closed while the game's screen stayed the same. Centre supplies the tap position from
 * the button's world rectangle. A frame runs between showing an overlay and checking it, and more
 * frames follow the tap so that a press reaching the button would have time to change the screen.
 */
using System.Numerics;
using Engine.Platform;
using Engine.UI;
using Engine.UI.Widgets;
using Game.Data;
using Sdk.GamesService;
using Sdk.Review;

namespace Game.Tests.Screens;

/// <summary>The services' own screens over the game's buttons: the tap that closes one of them
/// belongs to it and never presses the button beneath.</summary>
[Collection("Static state")]
public sealed class OverlayTapTests : ScreensTest
{
    private static Vector2 Centre(Button button)
    {
        var r = ((RectTransform)button.Transform).WorldRect;
        return new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }

    [Fact]
    public void TheTapThatDismissesTheReviewDialogDoesNotPressPlayBeneathIt()
    {
        BuildScreens();
        Assert.Equal(TinyUIType.Start, Ui.CurrentUIType);
        var play = Ui.StartScreen!.NextStepButton!;
        var review = new ReviewManager();
        review.LaunchReviewFlow(new ReviewInfo("probe"));
        Host.Frame();
        Assert.True(review.Dialog!.IsOpen);

        // The play button lies in the lower part of the window, where a tap means "Not now".
        Host.Tap(Centre(play));
        Host.RunFrames(30);

        Assert.Null(review.Dialog);
        // Zero stars tells a dismissal from a rating given by the same tap.
        Assert.Equal(0, review.LastStars);
        Assert.Equal(TinyUIType.Start, Ui.CurrentUIType);
    }

    [Fact]
    public void TheTapThatClosesTheLeaderboardsDoesNotOpenTheShopBeneathThem()
    {
        BuildScreens();
        Ui.OpenGameScreen();
        Host.RunSeconds(1);
        Assert.Equal(TinyUIType.Game, Ui.CurrentUIType);
        var shop = Ui.GameScreen!.ShopButton!;
        // Kept so that the finally block can put the former profile back.
        string previousProfile = Profile.Directory;
        string profile = Directory.CreateTempSubdirectory("games-service-").FullName;
        Profile.Directory = profile;
        // The statics are cleared after the directory changes and before Instance is read, so the
        // service is fetched with the temporary profile in place.
        Statics.ResetAll();
        var games = LocalGamesService.Instance;
        try
        {
            games.SignIn(_ => { });
            Host.Frame();
            games.ShowLeaderboards();
            Host.Frame();
            Assert.Equal("leaderboards", games.ShownScreen);

            Host.Tap(Centre(shop));
            Host.RunSeconds(1);

            Assert.Null(games.ShownScreen);
            Assert.Equal(TinyUIType.Game, Ui.CurrentUIType);
        }
        finally
        {
            // Runs even when an assertion fails. Sign-out happens while the temporary profile is
            // still set, and the directory is deleted last, once Profile.Directory no longer
            // points to it.
            games.SignOut();
            Statics.ResetAll();
            Profile.Directory = previousProfile;
            Directory.Delete(profile, true);
        }
    }
}
