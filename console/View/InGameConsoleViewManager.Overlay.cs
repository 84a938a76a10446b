namespace DevConsole;

public static partial class InGameConsoleViewManager
{
    public static void Initialize() { _ = Instance; }
}
