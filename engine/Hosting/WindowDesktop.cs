using Engine.Input;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>What the open window offers beyond its frames: the keyboard's shortcut keys and the
/// system clipboard.</summary>
internal static class WindowDesktop
{
    /// <summary>A window draws through the Raylib backend exactly while it is open.</summary>
    internal static bool IsOpen => Graphics.Backend is RaylibBackend;

    internal static bool WasPressed(ShortcutKey key) => Raylib.IsKeyPressed(KeyboardKey.F1 + (int)key);

    internal static void SetClipboardText(string text) => Raylib.SetClipboardText(text);
}
