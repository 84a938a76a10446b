/*
 * Offers console commands, bound by attribute, that pass straight to the mediation SDK or
 * Firebase; only the creative debugger's on/off state is kept here.
 */
using Sdk.Firebase;
using Sdk.Mediation;
using Utilities.Binding;

namespace Services.Hub;

/// <summary>Debugging commands of the developer console.</summary>
public static class Debugging
{
    /// <summary>
    /// The toggle flips this copy without asking the SDK, so the first call enables the debugger
    /// and the second disables it.
    /// </summary>
    private static bool _creativeDebuggerStatus;

    internal static void ResetStatics() => _creativeDebuggerStatus = false;

    [InGameConsoleBindMethod("Show Max Debugger", "MEDIATION DEBUGGING")]
    public static void ShowMediationDebugger() => MediationSdk.Shared.ShowMediationDebugger();

    [InGameConsoleBindMethod("Toggle Creative Debugger", "MEDIATION DEBUGGING")]
    public static void ToggleCreativeDebugger()
    {
        _creativeDebuggerStatus = !_creativeDebuggerStatus;
        MediationSdk.Shared.SetCreativeDebuggerEnabled(_creativeDebuggerStatus);
    }

    [InGameConsoleBindMethod("Firebase Log Level", "ANALYTICS DEBUGGING")]
    public static void SetFirebaseLogLevel(LogLevel logLevel) => FirebaseApp.LogLevel = logLevel;
}
