/*
 * Checks how anchors, pivot, anchored position and size delta become a rectangle, and how that
 * rectangle responds to moves, resizes and canvas scaling. Most tests put a child under the 400 by
 * 300 Parent and read its lower-left and upper-right points through Corners, so expected values
 * can be worked out by hand from the parent's size. A HeadlessHost is created first, before any
 * element. Round is used where float error would upset an exact comparison.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformTests
{
    // A 400 x 300 parent whose lower-left corner is at the world origin.
    private static RectTransform Parent()
    {
        var parent = Ui.Create("parent");
        parent.Set(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero, new Vector2(400, 300));
        return parent;
    }

    private static (Vector2 Min, Vector2 Max) Corners(RectTransform rt)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rt.GetWorldCorners(c);
        // Corner 0 is the lower left and corner 2 the upper right. Two opposite corners are enough
        // because no test here rotates anything.
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    /// <summary>
    /// Size is the anchor span plus the size delta, and the pivot point sits at its share of the
    /// span plus the position. Third row: 400 - 20 = 380 by 300 - 40 = 260, centred on (200 + 5,
    /// 150), which gives (15, 20) to (395, 280).
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, anchored position, size delta -> lower-left, upper-right
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 150f, 125f, 250f, 175f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 400f, 300f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 5f, 0f, -20f, -40f, 15f, 20f, 395f, 280f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 10f, -10f, 50f, 20f, 10f, 270f, 60f, 290f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -5f, 5f, 30f, 30f, 365f, 5f, 395f, 35f)]
    [InlineData(0f, 0.1f, 1f, 0.9f, 0.5f, 0.5f, 0f, 0f, 0f, 0f, 0f, 30f, 400f, 270f)]
    [InlineData(0.25f, 0f, 0.75f, 1f, 0f, 0f, 0f, 0f, 10f, -100f, 100f, 0f, 310f, 200f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -20f, 0f, 42f, 0f, 238f, 400f, 280f)]
    public void Anchors_pivot_and_offsets_place_the_rectangle(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float minX, float minY, float maxX, float maxY)
    {
        new HeadlessHost();
        var child = Ui.Create("child", Parent());
        child.Set(new(aMinX, aMinY), new(aMaxX, aMaxY), new(pivotX, pivotY), new(posX, posY), new(sizeX, sizeY));
        Assert.Equal((new Vector2(minX, minY), new Vector2(maxX, maxY)), Round(Corners(child)));
    }

    [Fact]
    public void Offsets_set_size_delta_and_anchored_position()
    {
        new HeadlessHost();
        var child = Ui.Create("child", Parent());
        child.Stretch();
        child.OffsetMin = new Vector2(10, 20);
        child.OffsetMax = new Vector2(-30, -40);
        // Size delta is OffsetMax minus OffsetMin: -30 - 10 = -40 and -40 - 20 = -60.
        Assert.Equal(new Vector2(-40, -60), child.SizeDelta);
        // The position is OffsetMin plus the pivot's share of the size delta: 10 - 20 = -10 across
        // and 20 - 30 = -10 up.
        Assert.Equal(new Vector2(-10, -10), child.AnchoredPosition);
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        var (min, max) = Corners(child);
        Assert.Equal(new Vector2(10, 20), min);
        // The upper-right corner is the parent's (400, 300) plus OffsetMax.
        Assert.Equal(new Vector2(370, 260), max);
    }

    [Fact]
    public void Children_follow_a_parent_that_changes_size()
    {
        new HeadlessHost();
        var parent = Parent();
        var topRight = Ui.Create("tr", parent).PlaceAt(Vector2.One, new Vector2(-10, -10), new Vector2(20, 20));
        var stretched = Ui.CreateStretched("s", parent);
        var grandChild = Ui.Create("g", stretched).PlaceAt(new Vector2(1, 0), Vector2.Zero, new Vector2(10, 10));
        // The parent's pivot is its lower-left corner, so the resize pulls in the top and right
        // edges while the origin stays put.
        parent.SizeDelta = new Vector2(200, 100);
        // PlaceAt uses its point as both anchor and pivot, so the child's upper-right corner is
        // (200 - 10, 100 - 10) and its lower-left 20 less on each axis.
        Assert.Equal((new Vector2(170, 70), new Vector2(190, 90)), Corners(topRight));
        Assert.Equal((new Vector2(0, 0), new Vector2(200, 100)), Corners(stretched));
        // The grandchild hangs on the stretched element, so the new size has to pass through two
        // levels to reach it.
        Assert.Equal((new Vector2(190, 0), new Vector2(200, 10)), Corners(grandChild));
        Assert.Equal(new Vector2(-10, -10), topRight.AnchoredPosition);
    }

    [Fact]
    public void A_plain_move_of_the_transform_becomes_the_anchored_position()
    {
        new HeadlessHost();
        var child = Ui.Create("child", Parent()).PlaceAt(new Vector2(0, 0), new Vector2(10, 10), new Vector2(20, 20));
        child.LocalPosition = new Vector3(50, 60, 0);
        // Anchor and parent pivot are both the lower-left corner here, so the local position and
        // the anchored position are the same numbers.
        Assert.Equal(new Vector2(50, 60), child.AnchoredPosition);
        child.LocalScale = new Vector3(2, 2, 1);
        // Scaling works outward from the pivot: the lower-left corner stays, and 20 units become
        // 40.
        Assert.Equal((new Vector2(50, 60), new Vector2(90, 100)), Corners(child));
    }

    [Fact]
    public void A_plain_move_then_a_resize_keeps_the_moved_place()
    {
        new HeadlessHost();
        var child = Ui.Create("child", Parent()).PlaceAt(Vector2.Zero, Vector2.Zero, new Vector2(20, 20));
        child.Position = new Vector3(100, 120, 0);
        // The resize recomputes the rectangle from the anchored position, so it would jump back to
        // the old place if the move had not been carried over.
        child.SizeDelta = new Vector2(40, 40);
        Assert.Equal((new Vector2(100, 120), new Vector2(140, 160)), Corners(child));
        int version = child.RectVersion;
        child.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(5, 5), new Vector2(40, 40));
        // The last Set changes only the position, the size being 40 by 40 already, and RectVersion
        // must not count a plain move.
        Assert.Equal(version, child.RectVersion);
    }

    [Fact]
    public void Inset_from_the_top_edge_anchors_there()
    {
        new HeadlessHost();
        var child = Ui.Create("child", Parent());
        child.Pivot = new Vector2(0.5f, 0.5f);
        child.SetInsetAndSizeFromParentEdge(RectEdge.Top, 15, 40);
        // The second call handles the other axis and must leave the first one's result alone: 300
        // - 15 = 285 down to 245 vertically, 25 to 125 horizontally.
        child.SetInsetAndSizeFromParentEdge(RectEdge.Left, 25, 100);
        Assert.Equal((new Vector2(25, 245), new Vector2(125, 285)), Corners(child));
    }

    /// <summary>
    /// The scale is the width ratio to the power 1 - match, times the height ratio to the power
    /// match. Last row: 1080 / 1080 = 1 and 1080 / 1920 = 0.5625, so a match of 0.5 gives the
    /// square root, 0.75, and a canvas of 1440 by 1440.
    /// </summary>
    [Theory]
    [InlineData(2436f, 1125f, 0.5f, 540, 960)]
    [InlineData(1080f, 1920f, 0f, 540, 960)]
    [InlineData(1080f, 1920f, 1f, 720, 1280)]
    [InlineData(1080f, 1920f, 0.5f, 1080, 1080)]
    public void The_scaler_blends_width_and_height_ratios(float refW, float refH, float match, int screenW, int screenH)
    {
        new HeadlessHost();
        var canvas = Ui.Create("c").SceneObject.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = new Vector2(refW, refH);
        canvas.MatchWidthOrHeight = match;
        double expected = Math.Pow(screenW / refW, 1 - match) * Math.Pow(screenH / refH, match);
        Assert.Equal(expected, canvas.ScaleFor(screenW, screenH), 4);
        canvas.FitScreen(screenW, screenH);
        Assert.Equal(screenW / expected, canvas.Size.X, 2);
        Assert.Equal(screenH / expected, canvas.Size.Y, 2);
        var full = Ui.CreateStretched("full", (RectTransform)canvas.Transform);
        // The canvas size times its scale must give back the screen, so a stretched child covers
        // it exactly once rounded.
        Assert.Equal((Vector2.Zero, new Vector2(screenW, screenH)), Round(Corners(full)));
    }

    /// <summary>
    /// Three decimals absorb the float error left by fractional anchors and scales, so tuples can
    /// be compared for equality.
    /// </summary>
    private static (Vector2, Vector2) Round((Vector2 A, Vector2 B) c) =>
        (new Vector2(MathF.Round(c.A.X, 3), MathF.Round(c.A.Y, 3)), new Vector2(MathF.Round(c.B.X, 3), MathF.Round(c.B.Y, 3)));
}
