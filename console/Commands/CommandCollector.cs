using System.Reflection;
using Utilities.Binding;

namespace DevConsole.Commands;

/// <summary>Finds the static members that carry a binding marker and sorts them into groups:
/// assemblies in the given order, types and members in declaration order, all method commands
/// first, then property commands, then field commands.</summary>
internal static class CommandCollector
{
    private const BindingFlags StaticMembers =
        BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The application's assemblies whose commands come first, in this order; the
    /// console's own is first.</summary>
    internal static readonly string[] PreferredOrder = ["DevConsole", "Engine", "Utilities", "Sdk", "Services", "Game", "App"];

    internal static OrderedDictionary<string, List<CommandData>> Collect(IEnumerable<Assembly> assemblies)
    {
        var methods = new List<CommandData>();
        var properties = new List<CommandData>();
        var fields = new List<CommandData>();
        foreach (var assembly in assemblies)
        {
            foreach (var type in TypesInDeclarationOrder(assembly))
            {
                foreach (var m in InDeclarationOrder(type.GetMethods(StaticMembers)))
                    foreach (var marker in m.GetCustomAttributes<InGameConsoleBindMethodAttribute>(inherit: true))
                        methods.Add(new CommandData(marker.Group, marker.Label, m));
                foreach (var p in InDeclarationOrder(type.GetProperties(StaticMembers)))
                    foreach (var marker in p.GetCustomAttributes<InGameConsoleBindPropertyAttribute>(inherit: true))
                        properties.Add(new CommandData(marker.Group, marker.Label, p));
                foreach (var f in InDeclarationOrder(type.GetFields(StaticMembers)))
                    foreach (var marker in f.GetCustomAttributes<InGameConsoleBindFieldAttribute>(inherit: true))
                        fields.Add(new CommandData(marker.Group, marker.Label, f));
            }
        }
        var groups = new OrderedDictionary<string, List<CommandData>>(StringComparer.Ordinal);
        foreach (var command in methods.Concat(properties).Concat(fields))
        {
            if (!groups.TryGetValue(command.Group, out var list))
            {
                list = new List<CommandData>();
                groups.Add(command.Group, list);
            }
            list.Add(command);
        }
        return groups;
    }

    /// <summary>The loaded assemblies that can carry markers (the console's and those that use it):
    /// the application's in <see cref="PreferredOrder"/>, then any others in load order.</summary>
    internal static List<Assembly> ApplicationAssemblies()
    {
        // The application's own assemblies are loaded on first use; load them now so that
        // commands of a layer not yet touched are found too.
        foreach (var name in PreferredOrder)
        {
            try { Assembly.Load(name); }
            catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException) { }
        }
        var console = typeof(CommandCollector).Assembly;
        string consoleName = console.GetName().Name!;
        var loaded = AppDomain.CurrentDomain.GetAssemblies()
            .Where(a => a == console || a.GetReferencedAssemblies().Any(r => r.Name == consoleName))
            .ToList();
        var ordered = new List<Assembly>();
        foreach (var name in PreferredOrder)
            ordered.AddRange(loaded.Where(a => a.GetName().Name == name));
        ordered.AddRange(loaded.Where(a => !ordered.Contains(a)));
        return ordered;
    }

    private static IEnumerable<Type> TypesInDeclarationOrder(Assembly assembly)
    {
        Type?[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = ex.Types;
        }
        return types.OfType<Type>().OrderBy(t => t.MetadataToken);
    }

    private static IEnumerable<T> InDeclarationOrder<T>(T[] members) where T : MemberInfo =>
        members.OrderBy(m => m.MetadataToken);
}
