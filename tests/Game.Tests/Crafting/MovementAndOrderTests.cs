/*
 * Checks the arithmetic of two crafting helpers with plain values and no scene. ToolMovement turns
 * a drag into a target and moves the holder a quarter of the way there per step, while
 * OutsideBubbleOrder sorts bubbles by x.
 */
using System.Numerics;
using Game.Crafting;

namespace Game.Tests.Crafting;

public sealed class MovementAndOrderTests
{
    [Fact]
    public void TheHolderOvershootsTheEdgeOnceThenIsClampedBeforeMoving()
    {
        var current = new Vector3(2.75f, 0.62f, 0f);
        var target = new Vector3(4f, 0.62f, 0f);
        var next = ToolMovement.Step(current, target);
        Assert.Equal(3.0625f, next.X, 5);
        // The first step adds a quarter of 1.25 to 2.75 and lands on 3.0625, past the 2.75 limit.
        // The second pulls 3.0625 back to 2.75 before moving, so it lands on 3.0625 again instead
        // of creeping towards 4.
        var after = ToolMovement.Step(next, target);
        Assert.Equal(2.75f + (4f - 2.75f) * 0.25f, after.X, 5);
        Assert.Equal(0.62f, after.Y);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(-9f, 5f, -2.75f + (-9f + 2.75f) * 0.25f, 1.1f + (5f - 1.1f) * 0.25f)]
    [InlineData(1f, -4f, 1f, -3.35f + (-4f + 3.35f) * 0.25f)]
    public void TheClampAppliesToTheCurrentPositionNotTheTarget(float x, float z, float expectX, float expectZ)
    {
        var current = new Vector3(x, 1f, z);
        var next = ToolMovement.Step(current, current);
        Assert.Equal(expectX, next.X, 4);
        Assert.Equal(expectZ, next.Z, 4);
    }

    [Fact]
    public void DragsMoveSevenAndAHalfUnitsPerInch()
    {
        float density = ToolMovement.DensityFactor(160f);
        // At 160 dots per inch a 160 pixel drag is one inch, hence 7.5 units, and 80 pixels give
        // 3.75. Screen y becomes world z.
        var target = ToolMovement.Target(Vector3.Zero, new Vector2(160f, 80f) / density);
        Assert.Equal(new Vector3(7.5f, 0f, 3.75f), target);
        Assert.Equal(Engine.Platform.DeviceInfo.FallbackDpi / 7.5f, ToolMovement.DensityFactor(0f));
    }

    [Theory]
    [InlineData(new[] { 1f, 3f, 2f, 3f, 0f }, new[] { 1, 3, 2, 0, 4 })]
    [InlineData(new[] { 2f, 2f, 2f }, new[] { 0, 1, 2 })]
    [InlineData(new[] { -1f, 0f, 1f }, new[] { 2, 1, 0 })]
    [InlineData(new float[0], new int[0])]
    public void TheOutsideListSortsByDescendingXKeepingDropOrderOnTies(float[] xs, int[] expectedDropOrder)
    {
        var bubbles = xs.Select((x, i) => (Id: i, X: x)).ToList();
        var sorted = OutsideBubbleOrder.SortListDescendingPosX(bubbles, b => b.X);
        Assert.Equal(expectedDropOrder, sorted.Select(b => b.Id));
    }
}
