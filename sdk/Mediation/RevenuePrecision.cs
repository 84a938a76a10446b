namespace Sdk.Mediation;

/// <summary>How precise a reported revenue is.</summary>
public static class RevenuePrecision
{
    public const string Exact = "exact";
    public const string Estimated = "estimated";
    public const string PublisherDefined = "publisher_defined";
    public const string Undefined = "undefined";
}
