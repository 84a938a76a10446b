/*
 * Checks that world systems take pointer input, animate and draw in three separate orders. The
 * journal systems append each step to one static list while a world ticks with a drawer that does
 * nothing, and the first test compares that list. The second test needs no world: it compares
 * order constants in pairs, so that touches go first to whatever is painted on top.
 */
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>Writes down its pointer and draw steps in a journal the test shares.</summary>
internal abstract class JournalSystem : WorldSystem
{
    /// <summary>
    /// Static because GetSystem creates the systems from their type alone, which leaves a test no
    /// chance to hand a list to an instance. The test puts in a new list before its first tick.
    /// </summary>
    public static List<string> Journal = new();
    protected abstract string Name { get; }
    protected override void PointerEvents() => Journal.Add($"{Name}.input");
    protected override void Draw() => Journal.Add($"{Name}.draw");
    protected override void Animate() => Journal.Add($"{Name}.animate");
}

/// <summary>Takes input first and is drawn last: an overlay.</summary>
internal sealed class OverlaySystem : JournalSystem
{
    protected override string Name => "overlay";
    public override int InputOrder => SystemOrder.Capture;
    public override int DrawOrder => SystemOrder.AdViewsDraw;
    /// <summary>
    /// Independent of the other two orders: 5 animates after the interface's 1, although this
    /// system takes input before it.
    /// </summary>
    public override int UpdateOrder => 5;
}

/// <summary>Takes input after the overlay and is drawn before it: the interface.</summary>
internal sealed class InterfaceSystem : JournalSystem
{
    protected override string Name => "interface";
    public override int InputOrder => SystemOrder.InterfaceEvents;
    public override int DrawOrder => SystemOrder.InterfaceDraw;
    public override int UpdateOrder => 1;

    // A system made inside a step joins from the next step on, and the step goes on.
    protected override void PointerEvents()
    {
        base.PointerEvents();
        // Runs on every tick, but only the first call adds a system: the second tick logs
        // late.input just once.
        World.GetSystem<LateSystem>();
    }
}

internal sealed class LateSystem : JournalSystem
{
    protected override string Name => "late";
    /// <summary>
    /// Behind the interface, whose input step creates this system, so the first tick shows whether
    /// a newcomer is let into a step that is already running.
    /// </summary>
    public override int InputOrder => SystemOrder.InterfaceEvents + 1;
}

internal sealed class NullDrawer : IFrameDrawer
{
    public void BeginFrame() { }
    public void EndFrame() { }
}

[Collection("Static state")]
public class SystemOrderTests
{
    [Fact]
    public void InputAndDrawingKeepTheirOwnOrders()
    {
        JournalSystem.Journal = new();
        var world = new World();
        world.GetSystem<InterfaceSystem>();
        world.GetSystem<OverlaySystem>();
        world.Tick(1 / 60.0, new NullDrawer());

        // late has no input entry, as it was created while that step ran, but it takes part in the
        // animate and draw steps of the same tick. It sets no order for those two and comes first
        // in both.
        Assert.Equal(
            new[] { "overlay.input", "interface.input", "late.animate", "interface.animate", "overlay.animate", "late.draw", "interface.draw", "overlay.draw" },
            JournalSystem.Journal);
        JournalSystem.Journal.Clear();
        world.Tick(1 / 60.0, new NullDrawer());
        Assert.Equal(new[] { "overlay.input", "interface.input", "late.input" }, JournalSystem.Journal.Where(e => e.EndsWith(".input", StringComparison.Ordinal)));
    }

    /// <summary>Pairs of overlays, the upper one first: it is drawn later and takes touches earlier.</summary>
    public static TheoryData<string, int, int, string, int, int> Stacked => new()
    {
        { "ad views", SystemOrder.AdViewsLayer, SystemOrder.AdViewsDraw, "review dialog", SystemOrder.ReviewDialogLayer, SystemOrder.ReviewDialogDraw },
        { "review dialog", SystemOrder.ReviewDialogLayer, SystemOrder.ReviewDialogDraw, "games service", SystemOrder.GamesServiceLayer, SystemOrder.GamesServiceDraw },
        { "games service", SystemOrder.GamesServiceLayer, SystemOrder.GamesServiceDraw, "banner", SystemOrder.AdBannerLayer, SystemOrder.AdBannerDraw },
        { "banner", SystemOrder.AdBannerLayer, SystemOrder.AdBannerDraw, "console", SystemOrder.ConsoleLayer, SystemOrder.InterfaceDraw },
        { "interface", SystemOrder.Capture, SystemOrder.InterfaceDraw, "scene", SystemOrder.InterfaceEvents, SystemOrder.SceneDraw },
    };

    [Theory]
    [MemberData(nameof(Stacked))]
    public void WhatIsDrawnOnTopTakesTouchesFirst(string upper, int upperInput, int upperDraw, string lower, int lowerInput, int lowerDraw)
    {
        // A smaller input order is served earlier, and a larger draw order is painted later and so
        // on top. Both comparisons are strict, so two neighbours that share a number fail as well.
        Assert.True(upperInput < lowerInput, $"{upper} takes touches after {lower}");
        Assert.True(upperDraw > lowerDraw, $"{upper} is drawn below {lower}");
    }
}
