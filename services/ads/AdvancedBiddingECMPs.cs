using System.Globalization;
using Services.Hub;
using Utilities.Reflection;

namespace Services.Ads;

/// <summary>Per ad format, the values that the show reports add to the estimated lifetime value in
/// place of an undisclosed revenue, read from the cloud document store by country and ad unit.</summary>
public static class AdvancedBiddingECMPs
{
    public const string InterstitialDocument = "InterstitialECPMs";
    public const string RewardedDocument = "RewardedECPMs";
    public const string BannerDocument = "BannerECPMs";

    public static ECPMonetisationValuesByNetworkData InterstitialECPMonetisationValues { get; private set; } = new();

    public static ECPMonetisationValuesByNetworkData RewardedECPMonetisationValues { get; private set; } = new();

    public static ECPMonetisationValuesByNetworkData BannerECPMonetisationValues { get; private set; } = new();

    public static void SetInterstitalECPMs(ECPMonetisationValuesByNetworkData values) => InterstitialECPMonetisationValues = values;

    public static void SetRewardedECPMs(ECPMonetisationValuesByNetworkData values) => RewardedECPMonetisationValues = values;

    public static void SetBannerECPMs(ECPMonetisationValuesByNetworkData values) => BannerECPMonetisationValues = values;

    /// <summary>Asks the document store, from its server, for the three formats' values of a
    /// country (the collection) and the formats' ad units (the documents).</summary>
    public static void FetchECPMs(string countryCode, string interstitialUnitId, string rewardedUnitId, string bannerUnitId)
    {
        Wharfgate.FirestoreManager.GetDocumentFromFireStore(countryCode, interstitialUnitId, InterstitialDocument,
            map => ApplyDocument(InterstitialECPMonetisationValues, map), true);
        Wharfgate.FirestoreManager.GetDocumentFromFireStore(countryCode, rewardedUnitId, RewardedDocument,
            map => ApplyDocument(RewardedECPMonetisationValues, map), true);
        Wharfgate.FirestoreManager.GetDocumentFromFireStore(countryCode, bannerUnitId, BannerDocument,
            map => ApplyDocument(BannerECPMonetisationValues, map), true);
    }

    /// <summary>Fills the record's fields from a document whose values are prices per thousand
    /// impressions; a value that is no number gives 0, a missing key leaves the field as it is.</summary>
    public static void ApplyDocument(ECPMonetisationValuesByNetworkData record, Dictionary<string, object>? document)
    {
        if (document == null)
        {
            WharfgateLogger.LogError("ECPM Fetching is failed!");
            return;
        }
        foreach (var field in ReflectionUtilities.GetFields(record))
        {
            if (!document.TryGetValue(field.Name, out object? value))
            {
                WharfgateLogger.LogError("Field named \"" + field.Name + "\" could not be found in Firestore!");
                continue;
            }
            string text = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
            field.SetValue(record, float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float perThousand) ? (float)(perThousand * 0.001) : 0f);
        }
    }

    /// <summary>Back to unknown values (-1), as at the start of a run.</summary>
    internal static void ResetStatics()
    {
        InterstitialECPMonetisationValues = new();
        RewardedECPMonetisationValues = new();
        BannerECPMonetisationValues = new();
    }
}
