using Engine.Core;

namespace Sdk.Review;

public enum ReviewErrorCode
{
    NoError = 0,
    PlayStoreNotFound = 1,
    ErrorRequestingFlow = 2,
    ErrorLaunchingFlow = 3,
}

public sealed record ReviewInfo(string RequestId);

/// <summary>The in-app review flow as an in-game dialog: a request, then a dialog with five
/// stars that the player rates or dismisses. Either step can be set to fail.</summary>
public sealed class ReviewManager
{
    private int _requests;

    /// <summary>Makes the next requests fail with this code (NoError: they succeed).</summary>
    public ReviewErrorCode FailRequestWith { get; set; }

    public ReviewErrorCode FailLaunchWith { get; set; }

    /// <summary>The dialog on screen, if any.</summary>
    public ReviewDialog? Dialog { get; private set; }

    /// <summary>Stars of the last rating given in the dialog, 0 when dismissed.</summary>
    public int LastStars { get; private set; }

    public ReviewOperation RequestReviewFlow()
    {
        var op = new ReviewOperation();
        var error = FailRequestWith;
        string id = $"review-{++_requests}";
        World.Current.Post(() => op.Finish(error, error == ReviewErrorCode.NoError ? new ReviewInfo(id) : null));
        return op;
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo? info)
    {
        var op = new ReviewOperation();
        if (info == null || FailLaunchWith != ReviewErrorCode.NoError)
        {
            var error = info == null ? ReviewErrorCode.ErrorLaunchingFlow : FailLaunchWith;
            World.Current.Post(() => op.Finish(error, null));
            return op;
        }
        Dialog = ReviewDialog.Open(stars =>
        {
            LastStars = stars;
            Dialog = null;
            op.Finish(ReviewErrorCode.NoError, info);
        });
        return op;
    }
}
