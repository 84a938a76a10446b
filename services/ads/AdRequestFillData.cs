using System.Globalization;
using Engine.Core;
using Services.Hub;

namespace Services.Ads;

/// <summary>What is known about a loaded ad: the winning network and its placement, the revenue of
/// one impression and how precise it is, how long the request took, and what a mediation line
/// item name tells about its value.</summary>
public sealed class AdRequestFillData
{
    private const string LogLabel = "AdRequestFillData";

    public string currency = "na";
    public string? format;
    public bool readyToUse;
    public float responseTime = -1f;
    public float networkResponseTime = -1f;
    public string lineItemKey = "na";
    public string networkPlacement = "na";

    /// <summary>US dollars for one impression; -1 when the network did not disclose it.</summary>
    public double rawRevenue = -1.0;

    private string? _lineItemName = "na";
    private float _parsedEstValue = -1f;

    public string? networkName = "na";
    public string? valueType = "na";
    public int formatIssue;

    /// <summary>A record from the mediation service's load or revenue report; the revenue counts as exact.</summary>
    public static AdRequestFillData FromLoadReport(Sdk.Mediation.AdInfo ad, float requestTime) => new()
    {
        rawRevenue = ad.Revenue,
        format = ad.AdFormat,
        valueType = "exact",
        networkName = ad.NetworkName?.ToLowerInvariant(),
        responseTime = GameTime.RealTime - requestTime,
        networkPlacement = ad.NetworkPlacement,
    };

    /// <summary>0 publisher defined, 1 exact, 2 estimated, 3 anything else.</summary>
    public int precision => valueType switch
    {
        "publisher_defined" => 0,
        "exact" => 1,
        "estimated" => 2,
        _ => 3,
    };

    public bool isExact => precision == 1;

    public double estValue => precision == 1 || precision > 2 ? rawRevenue : _parsedEstValue;

    /// <summary>1 for a network that won without telling its price.</summary>
    public int undisclosed => networkName != null && networkName.Contains("facebook", StringComparison.Ordinal) && rawRevenue == -1.0 ? 1 : 0;

    public bool isUndisclosed => undisclosed == 1;

    /// <summary>The revenue in hundred-thousandths of a dollar.</summary>
    public int revenue => (int)MathF.Round((float)(rawRevenue * 100000.0), MidpointRounding.ToEven);

    /// <summary>The mediation line item name. A conforming name holds, after its first underscore,
    /// at least six hyphen-separated fields: the fifth is the price per thousand impressions with an
    /// underscore for the decimal point, the sixth the network.</summary>
    public string? lineItemName
    {
        get => _lineItemName;
        set
        {
            _lineItemName = value;
            if (precision == 1) ApplyToExact(value);
            else ApplyToEstimate(value);
        }
    }

    internal float parsedEstValue => _parsedEstValue;

    private void ApplyToExact(string? value)
    {
        if (!string.IsNullOrEmpty(networkName)) return;
        string[]? parts = Parts(value);
        if (parts is { Length: >= 6 })
        {
            networkName = parts[5];
            return;
        }
        if (value != null && value.ToLowerInvariant().Contains("marketplace", StringComparison.Ordinal)) networkName = "Mopub";
        FormatFailure();
    }

    private void ApplyToEstimate(string? value)
    {
        if (undisclosed == 1)
        {
            rawRevenue = 0;
            networkName = "Undisclosed";
            return;
        }
        string[]? parts = Parts(value);
        if (parts is not { Length: >= 5 }
            || !float.TryParse(parts[4].Replace('_', '.'), NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture, out float perThousand))
        {
            FormatFailure();
            return;
        }
        _parsedEstValue = perThousand / 1000f;
        if (!string.IsNullOrEmpty(networkName)) return;
        if (parts.Length >= 6) networkName = parts[5];
        else FormatFailure();
    }

    /// <summary>The name from its first underscore on, split at hyphens; null without an underscore.</summary>
    private static string[]? Parts(string? value)
    {
        int underscore = value?.IndexOf('_', StringComparison.Ordinal) ?? -1;
        return underscore < 0 ? null : value![underscore..].Split('-');
    }

    private void FormatFailure()
    {
        WharfgateLogger.LogError(LogLabel, "Line item name format is wrong!!");
        formatIssue = 1;
    }

    // Fill records are inspected in the ad events; nothing needs them written to the log.
    public void LogAll() { }
}
