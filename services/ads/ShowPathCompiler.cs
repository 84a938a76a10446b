using System.Reflection;
using System.Runtime.CompilerServices;
using Sdk.EventStore;

namespace Services.Ads;

/// <summary>Compiles the methods of the show request path ahead, on a background thread, once per
/// process: they are marked to be compiled fully optimised at their first call, which would
/// otherwise fall on the first ad shown.</summary>
internal static class ShowPathCompiler
{
    private static int _started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        var thread = new Thread(CompileAll) { IsBackground = true, Name = "show path compiler", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    private static void CompileAll()
    {
        foreach (var assembly in new[] { typeof(ShowPathCompiler).Assembly, typeof(EventDatabase).Assembly })
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException ex) { types = ex.Types.Where(static t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly))
                {
                    if ((method.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) == 0) continue;
                    if (method.IsAbstract || method.ContainsGenericParameters) continue;
                    try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                    catch (Exception) { } // compiled at its first call instead
                }
                foreach (var ctor in type.GetConstructors(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly))
                {
                    if ((ctor.MethodImplementationFlags & MethodImplAttributes.AggressiveOptimization) == 0) continue;
                    try { RuntimeHelpers.PrepareMethod(ctor.MethodHandle); }
                    catch (Exception) { }
                }
            }
        }
    }
}
