using Sdk.Mediation;
using Services.Ads;
using Services.Hub;

namespace Benchmarks;

/// <summary>`dotnet run -c Release --project benchmarks -- ads [N]`: the main-thread time and bytes of
/// one show request (opportunity report, show report with user properties, start, attribution,
/// revenue and estimated-LTV events, and the stand-in's show call) after a real start-up of the
/// services layer. Frames between requests (the ad's callbacks, closing, reloading) are not timed,
/// and nothing is drawn.</summary>
internal static class AdsBenchmarks
{
    public static bool TryRun(string[] args)
    {
        if (args[0] != "ads") return false;
        int count = args.Length > 1 && int.TryParse(args[1], out int n) && n > 0 ? n : 2_000;
        using var rig = AdsRig.Start();
        string rv = Wharfgate.AdManagerConfig!.RewardedAdUnits[0].id;
        string inter = Wharfgate.AdManagerConfig.InterstitialAdUnits[0].id;
        var manager = Wharfgate.AdManager;
        Measure("rewarded show request, ad manager", rig, count, 1.1, () => manager.HasRewardedVideo(rv),
            () => manager.ShowRewardedVideo(rv, "Triple", ""));
        Measure("interstitial show request, ad manager", rig, count, 31, () => manager.IsInterstitialReady(inter),
            () => manager.ShowInterstitialAd(inter, ""));
        Measure("rewarded show request, game facade with ad-goal points", rig, count, 1.1, WG_AdUtility.HasRewardedVideo,
            () => WG_AdUtility.ShowRewardedAd("TripleCoin", ""));
        return true;
    }

    private static void Measure(string name, AdsRig rig, int count, double pause, Func<bool> ready, Action request)
    {
        for (int i = 0; i < Math.Min(200, count); i++) rig.Cycle(pause, ready, request);
        var times = new double[count];
        long bytes = 0;
        for (int i = 0; i < count; i++)
        {
            var (us, allocated) = rig.Cycle(pause, ready, request);
            times[i] = us;
            bytes += allocated;
        }
        Array.Sort(times);
        System.Console.WriteLine(
            $"{name}: {count} requests, median {times[count / 2]:F1} us, p90 {times[(int)(count * 0.9)]:F1} us, " +
            $"p99 {times[(int)(count * 0.99)]:F1} us, mean {times.Average():F1} us, allocated {(double)bytes / count:F0} bytes/request");
    }
}
