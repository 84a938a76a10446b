using System.Reflection;
using Engine.Platform;

namespace Engine.Core;

public enum ApplicationHookPhase
{
    /// <summary>Before the first scene is built.</summary>
    BeforeFirstScene,

    /// <summary>Right after the first scene is built, before its first frame.</summary>
    AfterFirstScene,
}

/// <summary>Finds the application hooks of the given assemblies, in the assemblies' order and
/// in declaration order within each, and runs them.</summary>
public static class ApplicationHooks
{
    public static IReadOnlyList<(ApplicationHookPhase Phase, MethodInfo Method)> Collect(IEnumerable<Assembly> assemblies)
    {
        var found = new List<(ApplicationHookPhase, MethodInfo)>();
        foreach (var asm in assemblies)
        {
            var methods = new List<MethodInfo>();
            foreach (var type in asm.GetTypes())
                foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.GetCustomAttribute<ApplicationHookAttribute>() != null && m.GetParameters().Length == 0)
                        methods.Add(m);
            methods.Sort(static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
            foreach (var m in methods) found.Add((m.GetCustomAttribute<ApplicationHookAttribute>()!.Phase, m));
        }
        return found;
    }

    public static void Run(IReadOnlyList<(ApplicationHookPhase Phase, MethodInfo Method)> hooks, ApplicationHookPhase phase)
    {
        foreach (var (p, m) in hooks)
        {
            if (p != phase) continue;
            try { m.Invoke(null, null); }
            catch (TargetInvocationException ex) { AppLog.Exception(ex.InnerException ?? ex); }
            catch (Exception ex) { AppLog.Exception(ex); }
        }
    }
}
