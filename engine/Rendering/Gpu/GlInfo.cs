using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.Rendering.Gpu;

/// <summary>What the window's OpenGL driver says about itself, read through the window
/// library's loaded entry points.</summary>
internal static unsafe class GlInfo
{
    private const uint GlRenderer = 0x1F01;

    /// <summary>The renderer's name ("llvmpipe (LLVM 15.0.7, 256 bits)"), or empty when it cannot be read.</summary>
    public static string Renderer()
    {
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            if (!NativeLibrary.TryGetExport(library, "glad_glGetString", out var slot)) return "";
            var getString = *(delegate* unmanaged<uint, byte*>*)slot;
            if (getString == null) return "";
            return Marshal.PtrToStringUTF8((nint)getString(GlRenderer)) ?? "";
        }
        catch (DllNotFoundException)
        {
            return "";
        }
    }

    private static delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>* s_blit;
    private static bool s_blitLooked;

    /// <summary>glBlitFramebuffer from the bound read frame buffer to the bound draw one (colour,
    /// nearest); false when the entry point is missing. Read from the loaded table on every call,
    /// since the OpenGL library is loaded afresh with each window.</summary>
    public static bool BlitColor(int width, int height)
    {
        if (!s_blitLooked)
        {
            s_blitLooked = true;
            try
            {
                var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
                if (NativeLibrary.TryGetExport(library, "glad_glBlitFramebuffer", out var slot))
                    s_blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>*)slot;
            }
            catch (DllNotFoundException)
            {
            }
        }
        if (s_blit == null) return false;
        var blit = *s_blit;
        if (blit == null) return false;
        blit(0, 0, width, height, 0, 0, width, height, 0x4000, 0x2600);
        return true;
    }

    /// <summary>Whether a renderer of that name draws on the CPU (Mesa's llvmpipe, softpipe,
    /// swrast, or Windows' generic one).</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase);

    /// <summary>Before a window exists: whether the driver will very likely draw on the CPU (software
    /// rendering asked for, or no GPU device on Linux).</summary>
    public static bool SoftwareLikely()
    {
        string? forced = Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE");
        if (forced is "1" or "true" or "yes") return true;
        string? driver = Environment.GetEnvironmentVariable("GALLIUM_DRIVER");
        if (driver is "llvmpipe" or "softpipe" or "swrast") return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return !Directory.Exists("/dev/dri") || !Directory.EnumerateFiles("/dev/dri", "renderD*").Any();
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }
}
