/*
 * Exercises ConsoleCommandLine: finding a command by name, converting its arguments, logging,
 * history and completion. Most tests run a fresh line from Line() over the static members of
 * CommandLineTargets, which keep what was done to them so that a test can read it back. Logged
 * wraps an action and returns the log messages it caused. The last two tests use OverlayHarness
 * instead, to run the console's own collected commands from code and through the command field.
 */
using System.Reflection;
using DevConsole.Commands;
using DevConsole.Config;
using DevConsole.Tools;
using Engine.Input;
using Engine.Platform;

namespace DevConsole.Tests;

/// <summary>Members the command-line tests call.</summary>
internal static class CommandLineTargets
{
    /// <summary>
    /// Rough is zero, which is what Polish receives when the line gives no quality, as that
    /// parameter has no default of its own.
    /// </summary>
    public enum Quality { Rough, Polished, Mirror }

    /// <summary>
    /// Shared by the whole test class. Polish and Engrave add one entry per call, so an empty list
    /// shows that neither ran.
    /// </summary>
    public static readonly List<string> Calls = new();

    public static int Counter;

    public static string Name { get; set; } = "ring";

    public static void Polish(int times, Quality quality, bool fast = true) => Calls.Add($"polish {times} {quality} {fast}");

    public static void Engrave(string text) => Calls.Add("engrave " + text);

    /// <summary>
    /// The division is done in float and then widened to double. 3 / 4 is exact in both, so the
    /// logged text is 0.75 without stray digits.
    /// </summary>
    public static double Ratio(float a, float b) => a / b;

    public static void Fail() => throw new InvalidOperationException("broken tool");
}

[Collection("Static state")]
public sealed class CommandLineTests
{
    private static readonly Type T = typeof(CommandLineTargets);

    /// <summary>
    /// Each call gives a new line with an empty history. "Polish" and "Polish Twice" bind the same
    /// method, and the first name is the beginning of the second, which tests both the choice of
    /// the longer name and completion. Another test counts these seven commands.
    /// </summary>
    private static ConsoleCommandLine Line() => new(() =>
    [
        new CommandData("Tools", "Polish", T.GetMethod(nameof(CommandLineTargets.Polish))!),
        new CommandData("Tools", "Polish Twice", T.GetMethod(nameof(CommandLineTargets.Polish))!),
        new CommandData("Tools", "Engrave", T.GetMethod(nameof(CommandLineTargets.Engrave))!),
        new CommandData("Tools", "Ratio", T.GetMethod(nameof(CommandLineTargets.Ratio))!),
        new CommandData("Tools", "Fail", T.GetMethod(nameof(CommandLineTargets.Fail))!),
        new CommandData("State", "Piece Name", T.GetProperty(nameof(CommandLineTargets.Name))!),
        new CommandData("State", "Counter", T.GetField(nameof(CommandLineTargets.Counter))!),
    ]);

    /// <summary>
    /// Collects what is logged while the action runs, with the type put before the message. The
    /// lock guards the list against messages from other threads, and the finally block removes the
    /// handler even when the action throws, so that it does not go on listening in later tests.
    /// </summary>
    private static List<(LogType Type, string Message)> Logged(Action action)
    {
        AppLog.EchoToStandardError = false;
        var logged = new List<(LogType, string)>();
        LogMessageHandler listener = (m, _, t) => { lock (logged) logged.Add((t, m)); };
        AppLog.MessageLogged += listener;
        try { action(); }
        finally { AppLog.MessageLogged -= listener; }
        return logged;
    }

    /// <summary>
    /// xUnit creates a new instance for each test case, each row of a theory included, so the
    /// static targets start from the same state every time.
    /// </summary>
    public CommandLineTests()
    {
        CommandLineTargets.Calls.Clear();
        CommandLineTargets.Counter = 0;
        CommandLineTargets.Name = "ring";
    }

    /// <summary>
    /// Names match without regard to case, and the longest one wins: "POLISH twice 1 Polished 0"
    /// runs "Polish Twice" with 1, Polished and false, 0 being read as false. For "polish 2" the
    /// missing quality becomes Rough and fast keeps its declared true. Quotes hold a text with
    /// spaces together, and a backslash before a quote keeps the quote as a character.
    /// </summary>
    [Theory]
    [InlineData("Polish 3 mirror false", "polish 3 Mirror False")]
    [InlineData("polish 2", "polish 2 Rough True")]
    [InlineData("POLISH twice 1 Polished 0", "polish 1 Polished False")]
    [InlineData("Engrave \"for ever\"", "engrave for ever")]
    [InlineData("Engrave a\\\"b", "engrave a\"b")]
    public void A_method_is_called_with_its_typed_arguments_and_defaults_for_the_rest(string line, string call)
    {
        Assert.True(Line().Execute(line));
        Assert.Equal([call], CommandLineTargets.Calls);
    }

    [Fact]
    public void A_result_is_logged_and_the_line_is_echoed()
    {
        var logged = Logged(() => Line().Execute("Ratio 3 4"));
        Assert.Equal([(LogType.Log, "> Ratio 3 4"), (LogType.Log, "Ratio = 0.75")], logged);
    }

    [Fact]
    public void Properties_and_fields_are_read_without_an_argument_and_written_with_one()
    {
        var line = Line();
        var logged = Logged(() =>
        {
            line.Execute("Piece Name");
            line.Execute("Piece Name brooch");
            line.Execute("Counter 7");
            line.Execute("Counter");
        });

        Assert.Equal("brooch", CommandLineTargets.Name);
        Assert.Equal(7, CommandLineTargets.Counter);
        Assert.Contains((LogType.Log, "Piece Name = ring"), logged);
        // Writing logs the new value just as reading does, so "Counter 7" and "Counter" give the
        // same message once each.
        Assert.Equal(2, logged.Count(l => l == (LogType.Log, "Counter = 7")));
    }

    /// <summary>
    /// A name has to end at a word boundary, so "Polishing 2" does not run Polish, and the warning
    /// quotes the whole line. 99999999999 is above the int maximum of 2147483647 and is reported as
    /// not a whole number instead of wrapping round.
    /// </summary>
    [Theory]
    [InlineData("Polish many", "InGameConsole: Polish 'many' is not a whole number for times.")]
    [InlineData("Polish 1 shiny", "InGameConsole: Polish 'shiny' is not a name of Rough, Polished, Mirror for quality.")]
    [InlineData("Polish 1 Rough true extra", "InGameConsole: Polish takes 3 argument(s), 4 given.")]
    [InlineData("Engrave \"open", "InGameConsole: Engrave: a quote is not closed.")]
    [InlineData("Sharpen", "InGameConsole: no command is called 'Sharpen'.")]
    [InlineData("Polishing 2", "InGameConsole: no command is called 'Polishing 2'.")]
    [InlineData("Counter 99999999999", "InGameConsole: Counter '99999999999' is not a whole number.")]
    public void A_line_that_does_not_fit_is_a_warning_and_runs_nothing(string line, string warning)
    {
        // Starts as true, so the check below passes only if Execute really returned false.
        bool ran = true;
        var logged = Logged(() => ran = Line().Execute(line));

        Assert.False(ran);
        Assert.Contains((LogType.Warning, warning), logged);
        Assert.Empty(CommandLineTargets.Calls);
        Assert.Equal(0, CommandLineTargets.Counter);
    }

    [Fact]
    public void A_failure_inside_the_command_is_logged_as_an_exception()
    {
        var logged = Logged(() => Line().Execute("Fail"));
        // The message names the exception thrown by Fail itself, not a wrapper around it. Trimming
        // makes surrounding white space irrelevant.
        Assert.Contains((LogType.Exception, "InvalidOperationException: broken tool"), logged.Select(l => (l.Type, l.Message.Trim())).ToList());
    }

    [Fact]
    public void Up_and_down_walk_the_history_and_come_back_to_the_draft()
    {
        var line = Line();
        Logged(() =>
        {
            line.Execute("Polish 1");
            line.Execute("Engrave x");
            line.Execute("Engrave x");
            line.Execute("Counter");
        });

        // "Engrave x" ran twice in a row but is held once, since a line equal to the one before it
        // is not added again.
        Assert.Equal(["Polish 1", "Engrave x", "Counter"], line.History);
        // The first step back stores "Poli" as the draft; the text passed on later steps is not
        // used. Going past the oldest line returns null and leaves the position on "Polish 1", so
        // Next continues with "Engrave x" and hands the draft back after "Counter".
        Assert.Equal("Counter", line.Previous("Poli"));
        Assert.Equal("Engrave x", line.Previous("ignored"));
        Assert.Equal("Polish 1", line.Previous("ignored"));
        Assert.Null(line.Previous("ignored"));
        Assert.Equal("Engrave x", line.Next());
        Assert.Equal("Counter", line.Next());
        Assert.Equal("Poli", line.Next());
        Assert.Null(line.Next());
    }

    [Fact]
    public void The_history_keeps_the_newest_lines()
    {
        var line = Line();
        Logged(() =>
        {
            // Runs five lines more than fit, numbered from 0, so 0 to 4 drop out and "Counter 5"
            // becomes the oldest.
            for (int i = 0; i < ConsoleCommandLine.MaxHistory + 5; i++) line.Execute("Counter " + i);
        });
        Assert.Equal(ConsoleCommandLine.MaxHistory, line.History.Count);
        Assert.Equal("Counter 5", line.History[0]);
    }

    /// <summary>
    /// "pol" fits two commands, so it grows only to their common "Polish", without a space. A
    /// single match such as "polish t" is completed with a space, ready for an argument. Leading
    /// blanks are dropped, and text that fits no command comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("pol", "Polish")]
    [InlineData("polish t", "Polish Twice ")]
    [InlineData("E", "Engrave ")]
    [InlineData("  pie", "Piece Name ")]
    [InlineData("x", "x")]
    [InlineData("", "")]
    public void Completion_fills_in_what_the_command_names_share(string typed, string completed)
    {
        Assert.Equal(completed, Line().Complete(typed));
    }

    [Fact]
    public void Candidates_are_the_names_that_begin_with_what_was_typed()
    {
        Assert.Equal(["Polish", "Polish Twice"], Line().Candidates("po"));
        Assert.Equal(7, Line().Candidates("").Count);
    }

    [Fact]
    public void The_collected_commands_of_the_console_run_from_the_line()
    {
        using var h = new OverlayHarness();
        h.BuildCommands();
        var line = ConsoleCommandLine.OverCollectedCommands();

        Assert.Contains("Set Buffered Log Count", line.Candidates("set"));
        // Runs a collected method with a whole number; the line after next writes a collected
        // property with a boolean.
        Assert.True(line.Execute("set buffered log count 12"));
        Assert.Equal(12, h.Console.MaxTrackedLogCount);
        Assert.True(line.Execute("Stop Tracking After An Exception false"));
        Assert.False(InGameConsoleConfig.StopAfterAnyException);
    }

    [Fact]
    public void The_command_field_takes_history_and_completion_keys_and_runs_on_enter()
    {
        using var h = new OverlayHarness();
        h.BuildCommands();
        h.Tools.Show(ConsoleView.Commands);
        h.Host.Frame();
        var field = h.Tools.CommandField;
        h.Tap(field.SceneObject);
        Assert.True(field.IsFocused);

        h.Host.TypeText("set buf");
        h.Host.Frame();
        h.Host.PressKey(Key.Tab);
        h.Host.Frame();
        // Only one command begins with "set buf", so Tab adds the closing space and the digits can
        // be typed straight after it.
        Assert.Equal("Set Buffered Log Count ", field.Value);
        h.Host.TypeText("25");
        h.Host.Frame();
        h.Host.PressKey(Key.Enter);
        h.Host.Frame();
        Assert.Equal(25, h.Console.MaxTrackedLogCount);
        Assert.Equal("", field.Value);
        // Focus must survive Enter, as the Up key below is pressed without tapping the field
        // again.
        Assert.True(field.IsFocused);

        h.Host.PressKey(Key.Up);
        h.Host.Frame();
        Assert.Equal("Set Buffered Log Count 25", field.Value);
    }
}
