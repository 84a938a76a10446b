using System.Globalization;

namespace DevConsole;

/// <summary>Dotted version texts compared part by part as numbers.</summary>
internal static class VersionComparison
{
    /// <summary>True when <paramref name="thisVersion"/> is at or above <paramref name="fromVersion"/>;
    /// a part that is not a decimal integer throws <see cref="FormatException"/>.</summary>
    internal static bool IsGreaterThanOrEqual(string thisVersion, string fromVersion)
    {
        var these = thisVersion.Split('.');
        var from = fromVersion.Split('.');
        for (int i = 0; i < Math.Min(these.Length, from.Length); i++)
        {
            int a = int.Parse(these[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            int b = int.Parse(from[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
            if (a != b) return a > b;
        }
        return these.Length >= from.Length;
    }
}
