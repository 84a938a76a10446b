using Engine.Hosting;

namespace Engine.Platform;

/// <summary>The system clipboard, which only the window has: on the headless host there is none,
/// and a copy is logged and dropped.</summary>
public static class Clipboard
{
    private static Action<string>? s_testSink;

    /// <summary>Puts <paramref name="text"/> on the clipboard; false (with a log line) where there is none.</summary>
    public static bool SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (s_testSink != null)
        {
            s_testSink(text);
            return true;
        }
        if (WindowDesktop.IsOpen)
        {
            WindowDesktop.SetClipboardText(text);
            return true;
        }
        AppLog.Log($"Clipboard: there is no clipboard here; {text.Length} characters not copied.");
        return false;
    }

    /// <summary>For tests: copies go to <paramref name="sink"/> (null: the window's clipboard again).</summary>
    public static void UseForTests(Action<string>? sink) => s_testSink = sink;

    internal static void ResetStatics() => s_testSink = null;
}
