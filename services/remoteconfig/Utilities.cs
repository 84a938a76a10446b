using System.Globalization;
using System.Text;
using Engine.Platform;

namespace Services.RemoteConfig;

/// <summary>Lists in remote values: comma-separated texts to typed arrays, and arrays back to text.
/// A bad element becomes zero (or false) and is logged; nothing is thrown.</summary>
public static class Utilities
{
    public static readonly string[] STRINGSEPERATOR = ["\",\""];

    public static int[] CSVToIntegerArray(string commaSeparatedValues) =>
        Parse(commaSeparatedValues, nameof(CSVToIntegerArray),
            static (string s, out int v) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v));

    public static float[] CSVToFloatArray(string commaSeparatedValues) =>
        Parse(commaSeparatedValues, nameof(CSVToFloatArray),
            static (string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v));

    public static bool[] CSVToBoolArray(string commaSeparatedValues) =>
        Parse(commaSeparatedValues, nameof(CSVToBoolArray), static (string s, out bool v) => bool.TryParse(s, out v));

    public static long[] CSVToLongArray(string commaSeparatedValues) =>
        Parse(commaSeparatedValues, nameof(CSVToLongArray),
            static (string s, out long v) => long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v));

    /// <summary>The texts of a list written as "a","b": outer quotes removed, split at each ",".</summary>
    public static string[] CSVToStringArray(string commaSeparatedValues)
    {
        ArgumentNullException.ThrowIfNull(commaSeparatedValues);
        return commaSeparatedValues.Trim('"').Split(STRINGSEPERATOR, StringSplitOptions.None);
    }

    /// <summary>"[a, b, c]" with each element's invariant text form; "[]" for none.</summary>
    public static string ElementsToString<T>(T[] elements)
    {
        ArgumentNullException.ThrowIfNull(elements);
        var text = new StringBuilder("[");
        foreach (var element in elements) text.Append(Convert.ToString(element, CultureInfo.InvariantCulture)).Append(", ");
        string joined = text.ToString();
        int last = joined.LastIndexOf(", ", StringComparison.Ordinal);
        if (last >= 0) joined = joined[..last];
        return joined + "]";
    }

    private delegate bool TryParser<T>(string piece, out T value);

    private static T[] Parse<T>(string commaSeparatedValues, string operation, TryParser<T> tryParse)
    {
        ArgumentNullException.ThrowIfNull(commaSeparatedValues);
        var pieces = commaSeparatedValues.Split(',');
        var result = new T[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            if (tryParse(pieces[i], out var value)) result[i] = value;
            else AppLog.Exception(new FormatException($"[{operation}] Comma Separated Values are not in a valid format!"));
        }
        return result;
    }
}
