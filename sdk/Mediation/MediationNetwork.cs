namespace Sdk.Mediation;

/// <summary>One ad network taking part in the stand-in's auctions: how often it wins, what it
/// pays per thousand impressions and how precisely it tells the price.</summary>
public sealed record MediationNetwork(string Name, double Weight, double MinCpm, double MaxCpm, string Precision, bool DisclosesRevenue)
{
    /// <summary>US dollars for one impression: -1 when the network keeps its price to itself.</summary>
    public double RevenueFor(double unit) => DisclosesRevenue ? Math.Round((MinCpm + (MaxCpm - MinCpm) * unit) / 1000.0, 6) : -1.0;

    public string PrecisionWord => DisclosesRevenue ? Precision : RevenuePrecision.Undefined;
}
