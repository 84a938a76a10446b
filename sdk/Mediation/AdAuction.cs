namespace Sdk.Mediation;

/// <summary>Decides whether a request is filled and which network wins it, at what price.</summary>
internal sealed class AdAuction
{
    private readonly MediationSettings _settings;
    private readonly Random _random;
    private long _creatives;

    public AdAuction(MediationSettings settings)
    {
        _settings = settings;
        _random = settings.Seed != 0 ? new Random(settings.Seed) : new Random();
    }

    /// <summary>The winning ad, or the error that answers the request.</summary>
    public (AdInfo? Ad, MediationError? Error) Run(string unitId, string format, string placement, double latencySeconds)
    {
        if (string.IsNullOrEmpty(unitId))
            return (null, new MediationError(MediationErrorCode.InvalidAdUnit, "The ad unit id is empty."));
        if (!(_random.NextDouble() < _settings.FillRate))
        {
            // Most unfilled requests are plain no-fills; a few look like a network that did not answer.
            return _random.NextDouble() < 0.8
                ? (null, new MediationError(MediationErrorCode.NoFill, "No ad to show."))
                : (null, new MediationError(MediationErrorCode.NetworkTimeout, "The ad network did not answer in time."));
        }
        var network = PickNetwork();
        var ad = new AdInfo(
            unitId,
            format,
            network.Name,
            $"{network.Name.Replace(' ', '-').ToLowerInvariant()}-{format.ToLowerInvariant()}-{_random.Next(1000, 9999)}",
            placement,
            network.RevenueFor(_random.NextDouble()),
            network.PrecisionWord,
            $"creative-{++_creatives:D4}",
            (long)Math.Round(latencySeconds * 1000));
        return (ad, null);
    }

    /// <summary>True for a show that should fail to display.</summary>
    public bool DisplayFails() => _random.NextDouble() < _settings.DisplayFailureRate;

    private MediationNetwork PickNetwork()
    {
        double total = 0;
        foreach (var n in _settings.Networks) total += n.Weight;
        double pick = _random.NextDouble() * total;
        foreach (var n in _settings.Networks)
        {
            pick -= n.Weight;
            if (pick < 0) return n;
        }
        return _settings.Networks[^1];
    }
}
