using System.Diagnostics;
using Engine.Platform;

namespace Sdk.Review;

/// <summary>Opens an address with the desktop's opener. The address is passed as one argument
/// to the opener program, never through a shell, so no part of it can run as a command.</summary>
public static class StorePage
{
    /// <summary>The program that opens addresses; xdg-open on Linux desktops.</summary>
    public static string OpenerProgram { get; set; } = "xdg-open";

    /// <summary>Replaces the launch (tests record the address instead of opening it).</summary>
    public static Func<string, string, bool>? LaunchOverride { get; set; }

    internal static void ResetStatics()
    {
        OpenerProgram = "xdg-open";
        LaunchOverride = null;
    }

    public static bool Open(string address)
    {
        if (LaunchOverride != null) return LaunchOverride(OpenerProgram, address);
        try
        {
            var psi = new ProcessStartInfo(OpenerProgram) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(address);
            using var process = Process.Start(psi);
            return process != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            AppLog.Warning($"The store page could not be opened: {ex.Message}");
            return false;
        }
    }
}
