/*
 * Checks how CommandCollector.Collect turns marked static members into named command groups, and
 * in which order. The fixtures at the end are found by scanning this test assembly, so their
 * attributes, group names and declaration order are the expected data, and a marked member added
 * to the assembly can change the result. The last test collects from ApplicationAssemblies instead
 * and looks at the console's own group.
 */
using System.Reflection;
using DevConsole.Capture;
using DevConsole.Commands;
using Utilities.Binding;

namespace DevConsole.Tests;

public sealed class CommandCollectionTests
{
    [Fact]
    public void Method_groups_come_first_then_property_groups_then_field_commands_in_declaration_order()
    {
        var groups = CommandCollector.Collect([typeof(CommandCollectionTests).Assembly]);

        // PanelFixture sits in the same assembly and has marked members too, so its group is
        // filtered out before comparing.
        Assert.Equal(["Alpha", "Beta", "Met Through A Property"], groups.Keys.Where(k => k != PanelFixture.Group));
        Assert.Equal(["first method", "second marker", "a property", "a field"], groups["Alpha"].Select(c => c.Label));
        Assert.Equal(["first marker"], groups["Beta"].Select(c => c.Label));
        Assert.Equal(["early property"], groups["Met Through A Property"].Select(c => c.Label));
        Assert.Equal(nameof(CollectedFixture.Twice), groups["Beta"][0].Binding.Name);
    }

    [Fact]
    public void Instance_members_take_no_part()
    {
        var groups = CommandCollector.Collect([typeof(CommandCollectionTests).Assembly]);

        // NotStatic is marked for "Alpha", a group that exists, so only its being an instance
        // member keeps it out.
        Assert.DoesNotContain(groups.Values.SelectMany(c => c), c => c.Label == "instance");
    }

    [Fact]
    public void The_console_lists_its_own_settings_first()
    {
        var assemblies = CommandCollector.ApplicationAssemblies();
        Assert.Equal(typeof(InGameConsole).Assembly, assemblies[0]);

        var groups = CommandCollector.Collect(assemblies);

        Assert.Equal("In Game Console", groups.Keys.First());
        Assert.Equal(
            ["Set Tracking Log Types", "Set Buffered Log Count", "Stop Tracking After An Exception"],
            groups["In Game Console"].Select(c => c.Label));
        Assert.IsAssignableFrom<PropertyInfo>(groups["In Game Console"][2].Binding);
    }
}

internal static class CollectedFixture
{
    /// <summary>
    /// Declared above the methods, yet its group comes last, because methods are gone through
    /// before properties.
    /// </summary>
    [InGameConsoleBindProperty("early property", "Met Through A Property")]
    internal static int EarlyProperty { get; set; }

    [InGameConsoleBindField("a field", "Alpha")]
    internal static int Field = 1;

    [InGameConsoleBindMethod("first method", "Alpha")]
    internal static void First() { }

    /// <summary>
    /// Two markers on one method give two commands, one in each group, both bound to Twice.
    /// </summary>
    [InGameConsoleBindMethod("first marker", "Beta")]
    [InGameConsoleBindMethod("second marker", "Alpha")]
    internal static void Twice() { }

    [InGameConsoleBindProperty("a property", "Alpha")]
    private static string? Property { get; set; }
}

internal sealed class InstanceFixture
{
    [InGameConsoleBindMethod("instance", "Alpha")]
    public void NotStatic() { }
}
