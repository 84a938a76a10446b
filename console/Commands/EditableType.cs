using System.Globalization;
using System.Reflection;

namespace DevConsole.Commands;

/// <summary>How the commands panel edits a value of a type.</summary>
internal enum EditKind
{
    None,
    Boolean,
    Integer,
    Decimal,
    Text,
    Enumeration,
}

/// <summary>The types the commands panel can edit, their text forms and their parsing.</summary>
internal static class EditableType
{
    internal static EditKind KindOf(Type type)
    {
        if (type == typeof(bool)) return EditKind.Boolean;
        if (type == typeof(uint) || type == typeof(int) || type == typeof(long) || type == typeof(ulong)) return EditKind.Integer;
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal)) return EditKind.Decimal;
        if (type == typeof(string)) return EditKind.Text;
        if (type.IsEnum) return EditKind.Enumeration;
        return EditKind.None;
    }

    /// <summary>A value's text as shown by "Fetch" and the getter: the type's own text form.</summary>
    internal static string ToText(object? value) =>
        value == null ? "null" : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null";

    /// <summary>Parses a number as typed, with the invariant culture's default number rules (the
    /// process runs in that culture); a text that does not parse throws.</summary>
    internal static object ParseNumber(Type type, string text)
    {
        var culture = CultureInfo.InvariantCulture;
        if (type == typeof(uint)) return uint.Parse(text, culture);
        if (type == typeof(int)) return int.Parse(text, culture);
        if (type == typeof(long)) return long.Parse(text, culture);
        if (type == typeof(ulong)) return ulong.Parse(text, culture);
        if (type == typeof(float)) return float.Parse(text, culture);
        if (type == typeof(double)) return double.Parse(text, culture);
        if (type == typeof(decimal)) return decimal.Parse(text, culture);
        throw new ArgumentException($"{type.Name} is not a number type.", nameof(type));
    }

    /// <summary>A field's input: a decimal comma is read as a point before parsing.</summary>
    internal static object ParseFieldNumber(Type type, string text) =>
        KindOf(type) == EditKind.Decimal ? ParseNumber(type, text.Replace(',', '.')) : ParseNumber(type, text);

    /// <summary>The enumeration's names in declaration order.</summary>
    internal static string[] EnumNames(Type enumType) =>
        enumType.GetFields(BindingFlags.Public | BindingFlags.Static)
            .OrderBy(f => f.MetadataToken)
            .Select(f => f.Name)
            .ToArray();

    /// <summary>The value a parameter starts with: its default, else the type's zero (false, 0,
    /// empty, the first name).</summary>
    internal static object? StartValue(ParameterInfo parameter)
    {
        var type = parameter.ParameterType;
        if (parameter.HasDefaultValue && parameter.DefaultValue != null && parameter.DefaultValue is not DBNull)
            return type.IsEnum ? Enum.ToObject(type, parameter.DefaultValue) : parameter.DefaultValue;
        return KindOf(type) switch
        {
            EditKind.Boolean => false,
            EditKind.Integer or EditKind.Decimal => Convert.ChangeType(0, type, CultureInfo.InvariantCulture),
            EditKind.Text => "",
            EditKind.Enumeration => EnumNames(type) is { Length: > 0 } names ? Enum.Parse(type, names[0]) : Activator.CreateInstance(type),
            _ => null,
        };
    }

    /// <summary>What a parameter without a control is given: null, or zero for a plain value type.</summary>
    internal static object? NoControlValue(Type type) =>
        type.IsValueType && Nullable.GetUnderlyingType(type) == null ? Activator.CreateInstance(type) : null;
}
