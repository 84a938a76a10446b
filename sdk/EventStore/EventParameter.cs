using System.Globalization;

namespace Sdk.EventStore;

/// <summary>How a recorded parameter's value is typed.</summary>
public enum ParameterType : byte
{
    Text = 0,
    Integer = 1,
    Float = 2,
    Boolean = 3,
}

/// <summary>One named, typed value of a recorded event. A struct so that recording an event
/// costs one array, not an object per parameter.</summary>
public readonly struct EventParameter : IEquatable<EventParameter>
{
    /// <summary>The number, an integer or the bits of a float as <see cref="Type"/> says: one slot keeps
    /// the struct small, since every recorded event holds an array of them.</summary>
    private readonly long _bits;

    private EventParameter(string name, ParameterType type, long bits, string? text)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Type = type;
        _bits = bits;
        TextValue = text;
    }

    public string Name { get; }

    public ParameterType Type { get; }

    /// <summary>The text of a text parameter; null for a text parameter that was cleared.</summary>
    public string? TextValue { get; }

    public long IntegerValue => Type == ParameterType.Float ? 0 : _bits;

    public double FloatValue => Type == ParameterType.Float ? BitConverter.Int64BitsToDouble(_bits) : 0;

    public bool BooleanValue => Type == ParameterType.Boolean && _bits != 0;

    public static EventParameter Text(string name, string? value) => new(name, ParameterType.Text, 0, value);

    public static EventParameter Integer(string name, long value) => new(name, ParameterType.Integer, value, null);

    public static EventParameter Float(string name, double value) => new(name, ParameterType.Float, BitConverter.DoubleToInt64Bits(value), null);

    public static EventParameter Boolean(string name, bool value) => new(name, ParameterType.Boolean, value ? 1 : 0, null);

    /// <summary>A parameter typed after a boxed value: whole numbers as integers, fractions as
    /// floats, booleans as booleans, anything else as its invariant text.</summary>
    public static EventParameter FromValue(string name, object? value) => value switch
    {
        null => Text(name, null),
        string s => Text(name, s),
        int i => Integer(name, i),
        long l => Integer(name, l),
        short s16 => Integer(name, s16),
        byte b => Integer(name, b),
        float f => Float(name, f),
        double d => Float(name, d),
        decimal m => Float(name, (double)m),
        bool flag => Boolean(name, flag),
        IFormattable f => Text(name, f.ToString(null, CultureInfo.InvariantCulture)),
        _ => Text(name, value.ToString()),
    };

    /// <summary>The value as the events command shows it: texts quoted, numbers invariant.</summary>
    public string FormatValue() => Type switch
    {
        ParameterType.Integer => IntegerValue.ToString(CultureInfo.InvariantCulture),
        ParameterType.Float => FloatValue.ToString("R", CultureInfo.InvariantCulture),
        ParameterType.Boolean => BooleanValue ? "true" : "false",
        _ => TextValue == null ? "null" : "\"" + TextValue.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"",
    };

    public override string ToString() => Name + "=" + FormatValue();

    public bool Equals(EventParameter other) =>
        Name == other.Name && Type == other.Type && _bits == other._bits && TextValue == other.TextValue;

    public override bool Equals(object? obj) => obj is EventParameter p && Equals(p);

    public override int GetHashCode() => HashCode.Combine(Name, Type, _bits, TextValue);

    public static bool operator ==(EventParameter left, EventParameter right) => left.Equals(right);

    public static bool operator !=(EventParameter left, EventParameter right) => !left.Equals(right);
}
