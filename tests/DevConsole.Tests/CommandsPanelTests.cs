/*
 * Drives the commands panel through its own controls and checks what reaches the static members of
 * PanelFixture, whose markers put them into the panel. Every test starts with a fresh overlay that
 * has its commands built and the panel shown. Block finds the container of one command by its
 * label, and All, ButtonNamed and Captions look for controls and texts inside it. These lookups
 * rely on the names of scene objects and on the order of children, so a change to the panel's
 * structure shows up here first.
 */
using DevConsole.Capture;
using DevConsole.Commands;
using Engine.Core;
using Engine.UI;
using Engine.UI.Text;
using Engine.UI.Widgets;
using Utilities.Binding;

namespace DevConsole.Tests;

/// <summary>
/// The numbers run against the declaration order and none is zero. Sorted by value the names would
/// be Second, Third, First, so the tests can tell whether the panel goes by declaration, by value
/// or by dropdown index.
/// </summary>
public enum FixtureMode
{
    First = 5,
    Second = 1,
    Third = 3,
}

/// <summary>Commands of every kind the panel edits, recording what they were given.</summary>
internal static class PanelFixture
{
    public const string Group = "Panel Fixture";

    /// <summary>
    /// Null means that neither Plain nor Defaults has run since the constructor cleared it.
    /// </summary>
    public static object?[]? LastCall;

    [InGameConsoleBindField("Ratio", Group)]
    public static float Ratio = 0.25f;

    [InGameConsoleBindField("Switch", Group)]
    public static bool Switch;

    [InGameConsoleBindField("Mode", Group)]
    public static FixtureMode Mode = FixtureMode.Third;

    /// <summary>
    /// Has no default values, so each control starts from the panel's own choice. The panel offers
    /// no control for the DateTime; it shows just the name and passes the default value.
    /// </summary>
    [InGameConsoleBindMethod("Plain", Group)]
    public static void Plain(bool flag, int count, float ratio, string name, FixtureMode mode, DateTime when) =>
        LastCall = [flag, count, ratio, name, mode, when];

    /// <summary>
    /// Each default differs from what the panel shows for a parameter without one, so a default
    /// that was not read would be noticed.
    /// </summary>
    [InGameConsoleBindMethod("Defaults", Group)]
    public static void Defaults(bool flag = true, long count = 7, double ratio = 2.5, string name = "ring", FixtureMode mode = FixtureMode.Third) =>
        LastCall = [flag, count, ratio, name, mode];

    [InGameConsoleBindProperty("Nothing", Group)]
    public static string? Nothing { get; set; }
}

[Collection("Static state")]
public sealed class CommandsPanelTests : IDisposable
{
    private readonly OverlayHarness _h = new();

    public CommandsPanelTests()
    {
        PanelFixture.LastCall = null;
        _h.BuildCommands();
        // Controls take clicks only while the panel is shown.
        _h.View.ShowNextPanel();
        // The commands panel is two steps along the cycle, hence the second call.
        _h.View.ShowNextPanel();
        _h.Host.Frame();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The label is matched together with the " &lt;i&gt;" that opens the kind tag, so a label that
    /// only begins with the same words does not fit. All groups are searched and Single throws on
    /// none or several, so a label used here must be unique in the whole panel.
    /// </summary>
    private SceneObject Block(string label) =>
        _h.Commands.CommandsContent.SceneObject.Children
            .Where(c => c.Name == "~commandPanelVContainer")
            .Single(b => b.Children[0].GetComponent<Text>()!.Value.StartsWith(label + " <i>", StringComparison.Ordinal));

    /// <summary>
    /// Inactive objects count too. Callers index into the result: in the block of "Plain" the
    /// inputs are count, ratio and name, in that order.
    /// </summary>
    private static List<T> All<T>(SceneObject root) where T : class
    {
        var found = new List<T>();
        root.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    /// <summary>
    /// Goes by the caption shown at the moment, so the button of a boolean is found under its
    /// current value, such as "False".
    /// </summary>
    private static Button ButtonNamed(SceneObject block, string caption) =>
        All<Button>(block).Single(b => b.GetComponentInChildren<Text>(includeInactive: true)!.Value == caption);

    /// <summary>
    /// Reduces a block to its readable texts in order, with those of dropdowns and input fields
    /// prefixed. Texts named "~text", dropdown items, other texts of a dropdown and graphics that
    /// are not text become null, which OfType then removes. The order of the arms matters, as the
    /// caption of a dropdown must be recognised before the general case.
    /// </summary>
    private static List<string> Captions(SceneObject block) =>
        All<Graphic>(block).Select(g => g switch
        {
            Text t when t.SceneObject.Parent?.GetComponent<Dropdown>() is { } d && d.CaptionText == t => "dropdown:" + t.Value,
            Text t when t.SceneObject.Parent?.GetComponent<InputField>() != null => "input:" + t.Value,
            Text t when t.SceneObject.Parent?.GetComponent<Dropdown>() == null && t.SceneObject.Name != "~text" && t.SceneObject.Parent?.Name != "~commandPanelDropdownItem" => t.Value,
            _ => null,
        }).OfType<string>().ToList();

    [Fact]
    public void The_shown_panel_lays_out_without_a_failure()
    {
        _h.Host.RunFrames(5);

        Assert.True(_h.Console.IsAttached);
        // Logs is shared with the workers that add entries, so it is read under its lock.
        lock (_h.Console.LogLock)
            Assert.DoesNotContain(_h.Console.Logs!, e => e.Kind == LogKind.Exception);
    }

    [Fact]
    public void Groups_and_commands_come_out_in_order_with_alternating_colours()
    {
        var content = _h.Commands.CommandsContent.SceneObject.Children;
        // One heading and the three commands of the console's own group, which is collected first.
        var consoleGroup = content.Take(4).ToList();

        Assert.Equal("~text", consoleGroup[0].Name);
        Assert.Equal("In Game Console", consoleGroup[0].GetComponent<Text>()!.Value);
        Assert.Equal(
            ["Set Tracking Log Types <i><b>[METHOD]</b></i>", "Set Buffered Log Count <i><b>[METHOD]</b></i>", "Stop Tracking After An Exception <i><b>[PROPERTY]</b></i>"],
            consoleGroup.Skip(1).Select(b => b.Children[0].GetComponent<Text>()!.Value));
        var blockColours = content.Where(c => c.Name == "~commandPanelVContainer").Select(b => b.GetComponent<Image>()!.Color).Take(5).ToList();
        var even = new Color(0.4f, 0.4f, 0.7f, 1f);
        var odd = new Color(0.4f, 0.2f, 0.7f, 1f);
        // Five blocks reach past the three of the first group. Colours that started again with
        // each group would give even, even, odd from the third block on, so this shows that they
        // alternate across groups.
        Assert.Equal([even, odd, even, odd, even], blockColours);
    }

    [Fact]
    public void Parameters_start_from_their_defaults_or_from_zero_values()
    {
        Assert.Equal(
            ["flag:", "False", "count:", "input:0", "ratio:", "input:0", "name:", "input:", "mode:", "dropdown:First", "when:", "Call"],
            Captions(Block("Plain")));
        Assert.Equal(
            ["flag:", "True", "count:", "input:7", "ratio:", "input:2.5", "name:", "input:ring", "mode:", "dropdown:Third", "Call"],
            Captions(Block("Defaults")));
    }

    [Fact]
    public void A_call_passes_the_shown_values_parsing_numbers_as_typed()
    {
        var block = Block("Plain");
        var inputs = All<InputField>(block);
        ButtonNamed(block, "False").Press();
        inputs[0].Value = "-12";
        // A comma in a float parameter counts as a group separator, so the call receives 15. The
        // same text typed for the Ratio field gives 1.5.
        inputs[1].Value = "1,5";
        inputs[2].Value = "a \"name\"";
        // This is a position in declaration order, not an enum value: position 2 is Third, whose
        // value is 3.
        All<Dropdown>(block)[0].Value = 2;

        ButtonNamed(block, "Call").Press();

        Assert.Equal([true, -12, 15f, "a \"name\"", FixtureMode.Third, default(DateTime)], PanelFixture.LastCall);
    }

    [Fact]
    public void A_float_field_reads_a_decimal_comma_and_fetch_shows_the_value()
    {
        var block = Block("Ratio");
        var input = All<InputField>(block).Single();
        Assert.Equal(["Fetch", "input:0.25", "Set"], Captions(block));
        var inputRect = (RectTransform)input.Transform;
        Assert.Equal(96f - 30f, inputRect.Height);
        Assert.True(inputRect.Width > ((RectTransform)ButtonNamed(block, "Fetch").Transform).Width);

        input.Value = "1,5";
        ButtonNamed(block, "Set").Press();
        Assert.Equal(1.5f, PanelFixture.Ratio);

        // Changed without the panel knowing, so the input can show 3.75 only by reading the field
        // again on Fetch.
        PanelFixture.Ratio = 3.75f;
        ButtonNamed(block, "Fetch").Press();
        Assert.Equal("3.75", input.Value);
    }

    [Fact]
    public void Boolean_and_enumeration_fields_are_set_from_their_controls()
    {
        var switchBlock = Block("Switch");
        // The first press flips the value held by the control, and the press on Set writes it to
        // the field.
        ButtonNamed(switchBlock, "False").Press();
        ButtonNamed(switchBlock, "Set").Press();
        Assert.True(PanelFixture.Switch);

        var modeBlock = Block("Mode");
        var dropdown = All<Dropdown>(modeBlock).Single();
        Assert.Equal(["First", "Second", "Third"], dropdown.Options.Select(o => o.Text));
        Assert.Equal("Third", dropdown.CaptionText!.Value);
        dropdown.Value = 1;
        ButtonNamed(modeBlock, "Set").Press();
        Assert.Equal(FixtureMode.Second, PanelFixture.Mode);
        // The fields are static and outlive this test, so they are put back to their starting
        // values.
        PanelFixture.Switch = false;
        PanelFixture.Mode = FixtureMode.Third;
    }

    [Fact]
    public void Call_getter_on_a_null_value_shows_null()
    {
        var block = Block("Nothing");
        var result = All<Text>(block).Single(t => t.Value.StartsWith("get result: ", StringComparison.Ordinal));
        Assert.Equal("get result: *Not Called Yet*", result.Value);

        ButtonNamed(block, "Call Getter").Press();

        Assert.Equal("get result: null", result.Value);
    }

    [Fact]
    public void A_number_that_does_not_parse_is_logged_as_an_exception_and_stops_the_capture()
    {
        var block = Block("Defaults");
        // The first input belongs to count, which must parse as a long. Parsing fails before the
        // method is invoked, so LastCall stays null.
        All<InputField>(block)[0].Value = "";

        ButtonNamed(block, "Call").Press();
        // Workers store the entries, so the last one can be read reliably only after they have
        // finished.
        _h.Console.WaitUntilIdle(TimeSpan.FromSeconds(10));

        Assert.Null(PanelFixture.LastCall);
        // An exception ends the capture, but its own entry is still stored and is the last one.
        Assert.False(_h.Console.IsAttached);
        Assert.True(_h.Console.TryGetLogItem(_h.Console.LogCount - 1, out var entry));
        Assert.Equal(LogKind.Exception, entry.Kind);
        Assert.StartsWith("FormatException", entry.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Factories_without_colours_use_their_defaults()
    {
        var parent = _h.Commands.CommandsContent;
        var button = InGameConsoleCommandsPanel.CreateButton(parent, "x", null, null);
        var input = InGameConsoleCommandsPanel.CreateInputField(parent, null, null, InputContentType.Standard);

        Assert.Equal(Color.White, button.TargetGraphic!.Color);
        Assert.Equal(Color.Black, button.GetComponentInChildren<Text>(includeInactive: true)!.Color);
        Assert.Equal(new Color(0, 0, 1, 1), input.TargetGraphic!.Color);
        Assert.Equal(Color.White, input.TextComponent!.Color);
    }

    [Fact]
    public void The_commands_start_below_a_top_margin_of_the_view()
    {
        var content = _h.Commands.CommandsContent;
        var header = (RectTransform)content.SceneObject.Children[0].Transform;

        // The margin is cut to whole units: a view 1010 high gives 75.75 and so 75. Adding the
        // height times (1 - pivot) to the anchored position gives the top edge whatever the pivot
        // is, and y grows upwards, so a margin below the top is negative.
        float margin = (int)(0.075f * _h.Commands.HeightOfCommandsView);
        Assert.Equal(-margin, header.AnchoredPosition.Y + header.Height * (1 - header.Pivot.Y), 2);
    }
}
