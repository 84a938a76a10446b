using System.Reflection;
using Engine;

namespace TestSupport;

/// <summary>Clears the static state of every layer of the game a test process holds, top layer
/// first, so that the next world starts as in a fresh process. A test project holds the layer it
/// tests and those below it: the resets of layers it does not hold are passed over.</summary>
public static class Statics
{
    /// <summary>Each layer's reset above the engine, from the top layer down (the engine's last).</summary>
    private static readonly string[] UpperResetsTopDown =
    [
        "App.AppStatics, gleam-bench",
        "Game.GameStatics, Game",
        "Services.ServicesStatics, Services",
        "DevConsole.ConsoleStatics, DevConsole",
        "Sdk.SdkStatics, Sdk",
        "Utilities.UtilitiesStatics, Utilities",
    ];

    private static readonly Lazy<Action[]> UpperResets = new(FindUpperResets);

    public static void ResetAll()
    {
        foreach (var reset in UpperResets.Value) reset();
        EngineStatics.Reset();
    }

    private static Action[] FindUpperResets()
    {
        var resets = new List<Action>();
        foreach (string name in UpperResetsTopDown)
        {
            Type? type;
            try { type = Type.GetType(name, throwOnError: false); }
            catch (FileNotFoundException) { type = null; }
            if (type == null)
            {
                // The layer is not part of this test process; a layer that is present must have its reset.
                string assembly = name[(name.IndexOf(',') + 2)..];
                if (AppDomain.CurrentDomain.GetAssemblies().Any(a => a.GetName().Name == assembly) || File.Exists(Path.Combine(AppContext.BaseDirectory, assembly + ".dll")))
                    throw new InvalidOperationException($"The layer '{assembly}' has no reset '{name}'.");
                continue;
            }
            var method = type.GetMethod("Reset", BindingFlags.Public | BindingFlags.Static, Type.EmptyTypes)
                ?? throw new InvalidOperationException($"'{name}' has no public static Reset().");
            resets.Add(method.CreateDelegate<Action>());
        }
        return resets.ToArray();
    }
}
