using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Rendering.Gpu;

/// <summary>Hands the commands issued so far to the driver (glFlush). A software rasteriser
/// starts drawing a flushed part of the frame on its worker threads while the main thread goes on
/// preparing the next, instead of drawing the whole frame at the buffer swap. The entry point is
/// read from the window library's loaded table on every call (the OpenGL library is unloaded and
/// loaded again when a window closes and another opens); without it a flush does nothing.</summary>
internal static unsafe class GlFlush
{
    private static delegate* unmanaged<void>* s_slot;
    private static bool s_looked;

    public static void Run()
    {
        if (!s_looked) Find();
        if (s_slot == null) return;
        var flush = *s_slot;
        if (flush != null) flush();
    }

    private static void Find()
    {
        s_looked = true;
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            if (NativeLibrary.TryGetExport(library, "glad_glFlush", out var slot)) s_slot = (delegate* unmanaged<void>*)slot;
        }
        catch (DllNotFoundException)
        {
        }
        if (s_slot == null) AppLog.Warning("glFlush was not found in the window library; each frame is handed to the driver at the buffer swap only.");
    }
}
