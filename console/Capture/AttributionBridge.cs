using System.Reflection;
using Engine.Platform;

namespace DevConsole.Capture;

/// <summary>Finds the attribution SDK's bridge by name at run time (the console has no build-time
/// reference to it) and asks it for the device's advertising identifier.</summary>
internal static class AttributionBridge
{
    /// <summary>The assembly, type and static operation that deliver the identifier to a callback
    /// taking one string.</summary>
    internal const string AssemblyName = "Sdk";
    internal const string TypeName = "Sdk.Attribution.AttributionAndroid";
    internal const string MethodName = "GetAdId";

    /// <summary>Calls the bridge's operation with <paramref name="onIdentifier"/>; false when the
    /// bridge or the operation cannot be found, and then nothing is called.</summary>
    internal static bool TryRequestAdvertisingId(Action<string?> onIdentifier) =>
        TryRequest(AssemblyName, TypeName, MethodName, onIdentifier);

    internal static bool TryRequest(string assemblyName, string typeName, string methodName, Action<string?> onIdentifier)
    {
        var type = FindType(assemblyName, typeName);
        if (type == null) return false;
        foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Static))
        {
            if (method.Name != methodName) continue;
            var parameters = method.GetParameters();
            if (parameters.Length != 1 || !TryMakeCallback(parameters[0].ParameterType, onIdentifier, out var callback)) continue;
            method.Invoke(null, [callback]);
            return true;
        }
        return false;
    }

    private static Type? FindType(string assemblyName, string typeName)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.GetName().Name != assemblyName) continue;
            var found = assembly.GetType(typeName, throwOnError: false);
            if (found != null) return found;
        }
        try
        {
            return Assembly.Load(assemblyName).GetType(typeName, throwOnError: false);
        }
        catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>A delegate of the bridge's callback type (any delegate taking one string and
    /// returning nothing) that forwards to <paramref name="onIdentifier"/>.</summary>
    private static bool TryMakeCallback(Type callbackType, Action<string?> onIdentifier, out Delegate callback)
    {
        callback = null!;
        if (!typeof(Delegate).IsAssignableFrom(callbackType)) return false;
        var invoke = callbackType.GetMethod("Invoke");
        if (invoke == null || invoke.ReturnType != typeof(void)) return false;
        var ps = invoke.GetParameters();
        if (ps.Length != 1 || ps[0].ParameterType != typeof(string)) return false;
        var receiver = new Receiver(onIdentifier);
        callback = Delegate.CreateDelegate(callbackType, receiver, typeof(Receiver).GetMethod(nameof(Receiver.Receive))!);
        return true;
    }

    private sealed class Receiver(Action<string?> onIdentifier)
    {
        public void Receive(string? identifier)
        {
            try { onIdentifier(identifier); }
            catch (Exception ex) { AppLog.Exception(ex); }
        }
    }
}
