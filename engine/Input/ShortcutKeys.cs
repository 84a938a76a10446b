using Engine.Hosting;

namespace Engine.Input;

/// <summary>Keys for desktop shortcuts, which the per-frame input does not carry: they type no
/// text and no widget edits with them.</summary>
public enum ShortcutKey
{
    F1,
    F2,
    F3,
    F4,
    F5,
    F6,
    F7,
    F8,
    F9,
    F10,
    F11,
    F12,
}

/// <summary>Whether a shortcut key went down in this frame: read from the window's keyboard, never
/// down on the headless host (unless a test says so).</summary>
public static class ShortcutKeys
{
    private static Func<ShortcutKey, bool>? s_testReader;

    public static bool WasPressed(ShortcutKey key) =>
        s_testReader?.Invoke(key) ?? WindowDesktop.IsOpen && WindowDesktop.WasPressed(key);

    /// <summary>For tests: answer from <paramref name="reader"/> (null: the window again).</summary>
    public static void UseForTests(Func<ShortcutKey, bool>? reader) => s_testReader = reader;

    internal static void ResetStatics() => s_testReader = null;
}
