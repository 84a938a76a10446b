using System.Runtime.InteropServices;

namespace Engine.Platform;

/// <summary>Whether a window can be opened here at all, asked before the window library starts
/// (which cannot report a missing display and ends the process instead).</summary>
public static class DisplayCheck
{
    private static readonly object s_lock = new();
    private static IntPtr s_held;

    /// <summary>Null when a display is reachable (or cannot be asked), else why not. An X display
    /// that answered stays connected until <see cref="Release"/> (the window calls it once it is
    /// open): a virtual X server resets when its last client leaves, and a window that connected
    /// during the reset would be turned away.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            if (string.IsNullOrEmpty(wayland)) return "no display is set (neither DISPLAY nor WAYLAND_DISPLAY)";
            return WaylandSocketExists(wayland) ? null : $"the Wayland display '{wayland}' cannot be found";
        }
        return CanOpenX11(display) ? null : $"the display '{display}' cannot be opened";
    }

    private static bool WaylandSocketExists(string name)
    {
        if (Path.IsPathRooted(name)) return File.Exists(name);
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        // Without the runtime folder the socket cannot be looked for; let the window try.
        return string.IsNullOrEmpty(runtime) || File.Exists(Path.Combine(runtime, name));
    }

    private static bool CanOpenX11(string display)
    {
        try
        {
            IntPtr handle = XOpenDisplay(display);
            if (handle == IntPtr.Zero) return false;
            lock (s_lock)
            {
                if (s_held != IntPtr.Zero) XCloseDisplay(s_held);
                s_held = handle;
            }
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // No X library to ask: the window library will find out for itself.
            return true;
        }
    }

    /// <summary>Closes the connection the last check kept, if any.</summary>
    public static void Release()
    {
        IntPtr handle;
        lock (s_lock)
        {
            handle = s_held;
            s_held = IntPtr.Zero;
        }
        if (handle != IntPtr.Zero) XCloseDisplay(handle);
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);
}
