using System.Numerics;
using DevConsole.Capture;
using DevConsole.Commands;
using DevConsole.Logs;
using DevConsole.Panels;
using DevConsole.Tools;
using DevConsole.View;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;
using Engine.UI;

namespace DevConsole.Tests;

/// <summary>A headless world with the console built as on an allowed device: the overlay, both
/// panels and the main-thread executor.</summary>
internal sealed class OverlayHarness : IDisposable
{
    public const string AllowedId = "7f3c9a21-4d6e-4b8a-9c05-2e1f0d3b6a77";

    /// <param name="resetFirst">False when the test has set up the console's static state (its panel sources) itself.</param>
    public OverlayHarness(bool resetFirst = true)
    {
        AppLog.EchoToStandardError = false;
        if (resetFirst) Statics.ResetAll();
        Host = new HeadlessHost();
        Console = InGameConsole.CreateAndAttach();
        Console.DecideAccess(AllowedId);
        View = InGameConsoleViewManager.Instance;
        Host.Frame();
    }

    public HeadlessHost Host { get; }

    public InGameConsole Console { get; }

    public InGameConsoleView View { get; }

    public InGameConsoleLogsPanel Logs => View.LogsPanel!;

    public InGameConsoleCommandsPanel Commands => View.CommandsPanel!;

    public InGameConsoleTools Tools => InGameConsoleTools._instance!;

    /// <summary>Logs messages one after another, waiting for each worker so that they keep their order.</summary>
    public void LogMany(int count, string prefix = "m", int first = 0)
    {
        for (int i = first; i < first + count; i++)
        {
            AppLog.Log(prefix + i);
            Assert.True(Console.WaitUntilIdle(TimeSpan.FromSeconds(10)));
        }
        Host.Frame();
        Host.Frame();
    }

    /// <summary>Runs frames until every command block is built.</summary>
    public void BuildCommands() => Assert.True(Host.RunUntil(() => Commands.IsBuilt, 5000));

    /// <summary>Taps the middle of an object's rectangle with the scripted finger.</summary>
    public void Tap(SceneObject target)
    {
        var r = ((RectTransform)target.Transform).WorldRect;
        Host.Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
    }

    /// <summary>Waits for the last workers, so that none announces an entry into the next test.</summary>
    public void Dispose()
    {
        Console.WaitUntilIdle(TimeSpan.FromSeconds(10));
        Statics.ResetAll();
    }
}
