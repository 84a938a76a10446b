namespace Services.Analytics;

/// <summary>Maps a number onto ascending thresholds: the bucket is the last threshold at or below
/// the value; a value below the first threshold has no bucket.</summary>
public static class ThresholdBuckets
{
    /// <summary>The index of the chosen threshold, or -1 when the value is below the first.</summary>
    public static int Choose(IReadOnlyList<int> thresholds, int value)
    {
        ArgumentNullException.ThrowIfNull(thresholds);
        if (thresholds.Count == 0) throw new ArgumentException("bucketing needs at least one threshold", nameof(thresholds));
        if (value >= thresholds[^1]) return thresholds.Count - 1;
        for (int i = 0; i < thresholds.Count; i++)
            if (value < thresholds[i]) return i - 1;
        return thresholds.Count - 1;
    }

    /// <summary>The name of the chosen bucket of a name-to-threshold map, in its insertion order; null for none.</summary>
    public static string? ChooseName(Dictionary<string, int> dimension, int value)
    {
        ArgumentNullException.ThrowIfNull(dimension);
        var names = new List<string>(dimension.Count);
        var thresholds = new List<int>(dimension.Count);
        foreach (var (name, threshold) in dimension)
        {
            names.Add(name);
            thresholds.Add(threshold);
        }
        int i = Choose(thresholds, value);
        return i < 0 ? null : names[i];
    }
}
