using System.Globalization;

namespace Utilities.Text;

/// <summary>Comparison of dotted version texts part by part, as numbers.</summary>
public static class StringUtilities
{
    /// <summary>True when <paramref name="thisVersion"/> is at or above <paramref name="fromVersion"/>.
    /// A part that is not a decimal integer throws <see cref="FormatException"/>.</summary>
    public static bool IsVersionGreaterThanOrEqual(string thisVersion, string fromVersion)
    {
        var (order, thisParts, fromParts) = Compare(thisVersion, fromVersion);
        return order != 0 ? order > 0 : thisParts >= fromParts;
    }

    /// <summary>True when <paramref name="thisVersion"/> is at or below <paramref name="fromVersion"/>.
    /// A part that is not a decimal integer throws <see cref="FormatException"/>.</summary>
    public static bool IsVersionLessThanOrEqual(string thisVersion, string fromVersion)
    {
        var (order, thisParts, fromParts) = Compare(thisVersion, fromVersion);
        return order != 0 ? order < 0 : fromParts >= thisParts;
    }

    /// <summary>The sign of the first differing part, or 0, with both part counts.</summary>
    private static (int Order, int ThisParts, int FromParts) Compare(string thisVersion, string fromVersion)
    {
        var a = Parse(thisVersion, nameof(thisVersion));
        var b = Parse(fromVersion, nameof(fromVersion));
        int shared = Math.Min(a.Length, b.Length);
        for (int i = 0; i < shared; i++)
            if (a[i] != b[i]) return (a[i] > b[i] ? 1 : -1, a.Length, b.Length);
        return (0, a.Length, b.Length);
    }

    // Every part is checked, also those past the shorter version: "1.2." is malformed whatever it is compared with.
    private static int[] Parse(string version, string argument)
    {
        ArgumentNullException.ThrowIfNull(version, argument);
        var parts = version.Split('.');
        var numbers = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out numbers[i]))
                throw new FormatException($"Version '{version}' has part {i + 1} '{parts[i]}', which is not a decimal integer.");
        }
        return numbers;
    }
}
