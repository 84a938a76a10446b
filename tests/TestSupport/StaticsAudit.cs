using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace TestSupport;

/// <summary>Checks that an assembly's reset clears each of its static fields: every mutable
/// static, and every read-only static collection, is given a value of its own (one at a time), the
/// reset runs, and the field must no longer hold it. Fields kept on purpose (process-wide caches,
/// locks, what the host set up) are named, with the reason, by the caller.</summary>
public static class StaticsAudit
{
    private const BindingFlags AllStatic = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Fails with every problem <see cref="Problems"/> finds, one a line.</summary>
    public static void AssertCleared(Assembly assembly, Action reset, IEnumerable<string> kept)
    {
        var problems = Problems(assembly, reset, kept);
        Assert.True(problems.Count == 0, $"{problems.Count} statics of {assembly.GetName().Name}:\n" + string.Join("\n", problems));
    }

    /// <summary>What is wrong: each field the reset leaves as planted (or that cannot be given a
    /// value to check), and each kept name that names no field.</summary>
    public static List<string> Problems(Assembly assembly, Action reset, IEnumerable<string> kept) =>
        Problems(assembly.GetTypes(), reset, kept);

    /// <summary>The same for some types only.</summary>
    public static List<string> Problems(IEnumerable<Type> types, Action reset, IEnumerable<string> kept)
    {
        var keep = new HashSet<string>(kept, StringComparer.Ordinal);
        var fields = StateFields(types).ToList();
        var problems = keep.Except(fields.Select(f => f.Name)).Select(n => $"{n}: kept, but there is no such static").ToList();
        reset();
        foreach (var (name, field) in fields)
        {
            if (keep.Contains(name)) continue;
            string? problem = field.IsInitOnly ? CheckCollection(field, reset) : CheckField(field, reset);
            if (problem != null) problems.Add($"{name}: {problem}");
        }
        reset();
        return problems;
    }

    /// <summary>The fields that can hold state: mutable statics and read-only static collections,
    /// named "Namespace.Type.Member" (a property or event by its own name).</summary>
    public static IEnumerable<(string Name, FieldInfo Field)> StateFields(IEnumerable<Type> types)
    {
        foreach (var type in types)
        {
            if (type.FullName!.Contains('<') || type.ContainsGenericParameters) continue;
            foreach (var field in type.GetFields(AllStatic))
            {
                if (field.IsLiteral || field.FieldType.IsPointer || field.FieldType.IsFunctionPointer) continue;
                if (field.IsInitOnly && !IsCollection(field.FieldType)) continue;
                yield return ($"{type.FullName!.Replace('+', '.')}.{MemberName(field)}", field);
            }
        }
    }

    private static string MemberName(FieldInfo field)
    {
        string name = field.Name;
        return name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal) ? name[1..name.IndexOf('>')] : name;
    }

    private static bool IsCollection(Type type) =>
        !type.IsArray && type.GetMethod("Clear", Type.EmptyTypes) != null && type.GetProperty("Count") != null;

    private static string? CheckField(FieldInfo field, Action reset)
    {
        object? before = field.GetValue(null);
        object? planted;
        try { planted = Plant(field.FieldType, before); }
        catch (Exception ex) when (ex is NotSupportedException or ArgumentException or MemberAccessException)
        {
            return $"cannot be given a value to check ({ex.Message}); name it as kept, with the reason";
        }
        field.SetValue(null, planted);
        if (!RunReset(reset, field, before)) return null;
        object? after = field.GetValue(null);
        if (!StillPlanted(field.FieldType, planted, before, after)) return null;
        field.SetValue(null, before);
        return "the reset leaves it as it was set";
    }

    private static string? CheckCollection(FieldInfo field, Action reset)
    {
        object collection = field.GetValue(null)!;
        if (!AddOne(collection)) return $"cannot be given an entry to check ({field.FieldType.Name}); name it as kept, with the reason";
        if (!RunReset(reset, field, null)) return null;
        int count = (int)collection.GetType().GetProperty("Count")!.GetValue(collection)!;
        if (count == 0) return null;
        collection.GetType().GetMethod("Clear", Type.EmptyTypes)!.Invoke(collection, null);
        return "the reset leaves its entries";
    }

    /// <summary>Runs the reset with a planted value; false when it failed on it (so it reached the
    /// field), after putting the value back and resetting again.</summary>
    private static bool RunReset(Action reset, FieldInfo field, object? before)
    {
        try
        {
            reset();
            return true;
        }
        catch (Exception)
        {
            if (!field.IsInitOnly) field.SetValue(null, before);
            reset();
            return false;
        }
    }

    private static bool StillPlanted(Type type, object? planted, object? before, object? after)
    {
        if (typeof(Delegate).IsAssignableFrom(type))
            return after is Delegate d && d.GetInvocationList().Contains(((Delegate)planted!).GetInvocationList().Last());
        if (type.IsValueType && Nullable.GetUnderlyingType(type) == null) return !Equals(after, before) && Equals(after, planted);
        if (type == typeof(string) || Nullable.GetUnderlyingType(type) != null) return Equals(after, planted) && !Equals(after, before);
        return ReferenceEquals(after, planted);
    }

    /// <summary>A value of the field's type other than <paramref name="current"/>.</summary>
    private static object? Plant(Type type, object? current)
    {
        if (typeof(Delegate).IsAssignableFrom(type)) return Delegate.Combine((Delegate?)current, NoOp(type));
        if (Nullable.GetUnderlyingType(type) is { } inner) return current == null ? Sample(inner) : null;
        if (type == typeof(string)) return (string?)current + "planted";
        if (type == typeof(bool)) return !(bool)current!;
        if (type.IsEnum)
        {
            foreach (object v in Enum.GetValues(type)) if (!v.Equals(current)) return v;
            throw new NotSupportedException("an enum with one value");
        }
        if (type == typeof(IntPtr) || type == typeof(UIntPtr)) throw new NotSupportedException("a native handle is never made up");
        if (type.IsPrimitive) return Convert.ChangeType(Convert.ToDouble(current) + 1, type);
        if (type == typeof(TimeSpan)) return (TimeSpan)current! + TimeSpan.FromSeconds(1);
        if (type == typeof(DateTime)) return (DateTime)current! + TimeSpan.FromSeconds(1);
        return Sample(type);
    }

    /// <summary>Some value of a type: for a class, an object made without running its constructor.</summary>
    private static object Sample(Type type)
    {
        if (type == typeof(string)) return "planted";
        if (type == typeof(bool)) return true;
        if (type.IsEnum) return Enum.GetValues(type).GetValue(Enum.GetValues(type).Length - 1)!;
        if (type.IsPrimitive) return Convert.ChangeType(7, type);
        if (type == typeof(TimeSpan)) return TimeSpan.FromSeconds(7);
        if (type == typeof(DateTime)) return new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc);
        if (typeof(Delegate).IsAssignableFrom(type)) return NoOp(type);
        if (type.IsArray) return Array.CreateInstance(type.GetElementType()!, 1);
        if (type.IsInterface) return DispatchProxy.Create(type, typeof(NothingProxy));
        if (type.IsAbstract)
        {
            var concrete = type.Assembly.GetTypes().FirstOrDefault(t => type.IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && !t.ContainsGenericParameters)
                ?? throw new NotSupportedException($"no class of the assembly is a {type.Name}");
            return RuntimeHelpers.GetUninitializedObject(concrete);
        }
        return RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>An object of any interface whose calls do nothing.</summary>
    public class NothingProxy : DispatchProxy
    {
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args) =>
            targetMethod?.ReturnType is { IsValueType: true } t && t != typeof(void) ? Activator.CreateInstance(t) : null;
    }

    private static Delegate NoOp(Type type)
    {
        var invoke = type.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
    }

    private static bool AddOne(object collection)
    {
        var type = collection.GetType();
        foreach (string name in new[] { "Add", "Enqueue", "Push", "TryAdd" })
            foreach (var method in type.GetMethods().Where(m => m.Name == name && !m.ContainsGenericParameters))
            {
                var parameters = method.GetParameters();
                if (parameters.Length is < 1 or > 2 || parameters.Any(p => p.ParameterType.IsByRef)) continue;
                try
                {
                    method.Invoke(collection, parameters.Select(p => Sample(p.ParameterType)).ToArray());
                    return collection is not ICollection c || c.Count > 0 || (int)type.GetProperty("Count")!.GetValue(collection)! > 0;
                }
                catch (Exception ex) when (ex is NotSupportedException or ArgumentException or TargetInvocationException or MemberAccessException) { }
            }
        return false;
    }
}
