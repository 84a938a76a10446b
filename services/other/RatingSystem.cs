/*
 * Offers two separate ways to rate the game: the in-app review and the store page. Rate needs a
 * Behaviour to run the Review routine, which first requests the flow and then launches it with the
 * information received. OpenRatePage needs no host and opens the address built from the package
 * name. Failures of the review are only logged, so callers get no result.
 */
using System.Collections;
using Engine.Core;
using Engine.Platform;
using Sdk.Review;
using Services.Hub;

namespace Services.Other;

public interface IRatingSystem
{
    void Rate();
    void OpenRatePage();
}

/// <summary>Asks the in-app review flow to let the player rate the game without leaving it, and
/// opens the game's store page.</summary>
public sealed class RatingSystem : IRatingSystem
{
    public const string StoreAddressFormat = "market://details?id={0}&reviewId=0";

    /// <summary>
    /// Called on each Rate rather than once in the constructor, so the host may appear or change
    /// later; null means there is none at the moment.
    /// </summary>
    private readonly Func<Behaviour?> _host;

    public RatingSystem(RatingSystemConfig config, Func<Behaviour?> host)
    {
        Config = config;
        _host = host;
        ReviewManager = new ReviewManager();
    }

    public RatingSystemConfig Config { get; }

    public ReviewManager ReviewManager { get; }

    public void Rate()
    {
        var host = _host();
        if (host == null)
        {
            WharfgateLogger.LogError("RatingSystem", "no host to run the review on");
            return;
        }
        host.StartRoutine(Review());
    }

    private IEnumerator Review()
    {
        var request = ReviewManager.RequestReviewFlow();
        yield return request;
        if (request.Error != ReviewErrorCode.NoError)
        {
            WharfgateLogger.LogError("RatingSystem", request.Error.ToString());
            yield break;
        }
        // Reached only after an error-free request, since the launch needs the Info that request
        // produced.
        var launch = ReviewManager.LaunchReviewFlow(request.Info);
        yield return launch;
        if (launch.Error != ReviewErrorCode.NoError) WharfgateLogger.LogError("RatingSystem", launch.Error.ToString());
    }

    public static string StoreAddress(string packageName) => string.Format(System.Globalization.CultureInfo.InvariantCulture, StoreAddressFormat, packageName);

    public void OpenRatePage() => StorePage.Open(StoreAddress(DeviceInfo.PackageName));
}
