/*
 * Carries one configuration value as bytes together with its source, and converts it at each read
 * instead of when it is stored. The typed reads all decode through StringValue first, so text of
 * the wrong kind goes unnoticed until a caller asks for that type. Numbers are parsed with the
 * invariant culture, so the device's language does not change the result.
 */
using System.Globalization;
using System.Text;

namespace Sdk.Firebase.RemoteConfig;

/// <summary>Where a held value came from.</summary>
public enum ValueSource
{
    /// <summary>No default and no fetched value: the empty static value.</summary>
    StaticValue,
    DefaultValue,
    RemoteValue,
}

/// <summary>One held value: its UTF-8 bytes and its source, with typed reads. A text that does
/// not convert raises a <see cref="FormatException"/>.</summary>
public readonly struct ConfigValue
{
    private static readonly string[] TrueTexts = ["1", "true", "t", "yes", "y", "on"];
    private static readonly string[] FalseTexts = ["0", "false", "f", "no", "n", "off", ""];

    /// <summary>
    /// Null only in a default(ConfigValue), which skips the constructor; ByteArrayValue and
    /// StringValue then answer as if there were no bytes.
    /// </summary>
    private readonly byte[]? _data;

    public ConfigValue(byte[] data, ValueSource source)
    {
        _data = data ?? throw new ArgumentNullException(nameof(data));
        Source = source;
    }

    public static ConfigValue FromText(string text, ValueSource source) => new(Encoding.UTF8.GetBytes(text ?? ""), source);

    public ValueSource Source { get; }

    public IEnumerable<byte> ByteArrayValue => _data ?? [];

    public string StringValue => _data == null ? "" : Encoding.UTF8.GetString(_data);

    public bool BooleanValue
    {
        get
        {
            // Case is ignored but spaces are not: "YES" reads as true, while " yes" matches
            // neither list and throws.
            string text = StringValue;
            if (Array.Exists(TrueTexts, t => string.Equals(t, text, StringComparison.OrdinalIgnoreCase))) return true;
            if (Array.Exists(FalseTexts, t => string.Equals(t, text, StringComparison.OrdinalIgnoreCase))) return false;
            throw new FormatException($"'{text}' is not a boolean value.");
        }
    }

    public long LongValue =>
        long.TryParse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out long value)
            ? value
            : throw new FormatException($"'{StringValue}' is not a 64-bit integer value.");

    /// <summary>
    /// Accepts an exponent but no thousands separator: "1.5e3" reads as 1500, "1,500" throws.
    /// </summary>
    public double DoubleValue =>
        double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)
            ? value
            : throw new FormatException($"'{StringValue}' is not a number value.");
}
