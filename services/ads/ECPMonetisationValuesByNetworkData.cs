namespace Services.Ads;

/// <summary>Substitute values per impression, in US dollars, for networks that win auctions
/// without telling their price; one public field per such network. Negative means unknown.</summary>
public sealed class ECPMonetisationValuesByNetworkData
{
    public float Facebook = -1f;
}
