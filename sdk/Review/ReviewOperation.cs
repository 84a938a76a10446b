using Engine.Core;

namespace Sdk.Review;

/// <summary>A finished request for a review flow: an error code, and on success the information
/// the flow is launched with.</summary>
public sealed class ReviewOperation : AsyncOperation
{
    public ReviewErrorCode Error { get; private set; }

    public ReviewInfo? Info { get; private set; }

    internal void Finish(ReviewErrorCode error, ReviewInfo? info)
    {
        Error = error;
        Info = info;
        MarkDone();
    }
}
