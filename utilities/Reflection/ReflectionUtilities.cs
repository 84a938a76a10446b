using System.Globalization;
using System.Reflection;
using System.Text;
using Engine.Platform;

namespace Utilities.Reflection;

/// <summary>Public fields and properties of an object, found by run-time type information, in
/// declaration order.</summary>
public static class ReflectionUtilities
{
    /// <summary>The public instance fields of the object's actual type.</summary>
    public static FieldInfo[] GetFields(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        return InDeclarationOrder(obj.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance));
    }

    /// <summary>Writes the public fields, then the public properties, of <paramref name="type"/>
    /// as read from <paramref name="obj"/> to the log, and returns the text.</summary>
    public static string LogAllFields(object obj, Type type)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(type);
        var text = new StringBuilder();
        text.Append("\n+").Append(type.Name).Append(" :\n");
        foreach (var field in InDeclarationOrder(type.GetFields(BindingFlags.Public | BindingFlags.Instance)))
            AppendLine(text, field.Name, () => field.GetValue(obj));
        foreach (var property in InDeclarationOrder(type.GetProperties(BindingFlags.Public | BindingFlags.Instance)))
        {
            if (!property.CanRead || property.GetIndexParameters().Length > 0) continue;
            AppendLine(text, property.Name, () => property.GetValue(obj));
        }
        string result = text.ToString();
        AppLog.Log(result);
        return result;
    }

    private static void AppendLine(StringBuilder text, string name, Func<object?> read)
    {
        object? value;
        try
        {
            value = read();
        }
        catch (Exception ex) when (ex is TargetInvocationException or ArgumentException or NotSupportedException)
        {
            value = $"<unreadable: {(ex.InnerException ?? ex).Message}>";
        }
        text.Append(CultureInfo.InvariantCulture, $"|-{name} : {value} \n");
    }

    private static T[] InDeclarationOrder<T>(T[] members) where T : MemberInfo
    {
        Array.Sort(members, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return members;
    }
}
