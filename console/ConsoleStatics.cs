using DevConsole.Capture;
using DevConsole.Commands;
using DevConsole.Config;
using DevConsole.Logs;
using DevConsole.Panels;
using DevConsole.Tools;
using DevConsole.View;

namespace DevConsole;

/// <summary>Clears the console's static state (its objects, which belong to a world that is gone,
/// its queues and its notifications), so that the next world starts as in a fresh process.</summary>
public static class ConsoleStatics
{
    public static void Reset()
    {
        InGameConsole.ResetStatics();
        InGameConsoleViewManager.ResetStatics();
        InGameConsoleLogsPanel.ResetStatics();
        InGameConsoleCommandsPanel.ResetStatics();
        InGameConsoleLogItemPool.ResetStatics();
        InGameConsoleTools.ResetStatics();
        InGameConsoleLogItem.ResetStatics();
        InGameConsoleConfig.ResetStatics();
        ConsolePanelSources.ResetStatics();
    }
}
