/*
 * Verifies the sizes and positions that layout groups and content fitters give to their children.
 * Most tests build a small tree with Box and Child, force one rebuild, and compare top-left
 * offsets worked out from padding, spacing and child sizes. The last two run on a canvas through
 * host frames instead, to check when the layout step works and that dependent sizes settle in one
 * frame. A HeadlessHost has to be created before any element.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Engine.UI.Layout;
using Engine.UI.Text;

namespace Engine.Tests.UI;

public class LayoutTests
{
    private static RectTransform Box(float w, float h)
    {
        var box = Ui.Create("box");
        // With the pivot at the top left, a fitter that changes the height moves the bottom edge
        // and leaves the top where it was.
        box.Set(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0, 1), Vector2.Zero, new Vector2(w, h));
        return box;
    }

    private static RectTransform Child(RectTransform parent, string name, float w, float h)
    {
        var c = Ui.Create(name, parent);
        c.SizeDelta = new Vector2(w, h);
        return c;
    }

    // Top-left corner of a child relative to its parent's top-left, y growing downward.
    private static Vector2 TopLeftIn(RectTransform parent, RectTransform child)
    {
        var p = parent.WorldRect;
        var c = child.WorldRect;
        // World y grows upward, so the vertical offset is parent top minus child top: a child
        // whose top is 15 below the parent's gives 15. Rounding to 3 decimals allows exact
        // comparison.
        return new Vector2(MathF.Round(c.X - p.X, 3), MathF.Round(p.YMax - c.YMax, 3));
    }

    [Fact]
    public void A_vertical_list_with_padding_controls_widths_and_a_fitter_takes_its_height()
    {
        // The instance is not kept; it is made for what its constructor sets up.
        new HeadlessHost();
        var list = Box(300, 10);
        var group = list.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(25, 25, 15, 15);
        group.Spacing = 25;
        group.ChildControlWidth = true;
        group.ChildControlHeight = false;
        group.ChildForceExpandWidth = true;
        group.ChildForceExpandHeight = false;
        list.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var a = Child(list, "a", 10, 40);
        var b = Child(list, "b", 10, 60);
        // An inactive child must add neither its 500 units of height nor another gap.
        Child(list, "hidden", 10, 500).SceneObject.SetActive(false);

        LayoutRebuilder.ForceRebuildLayoutImmediate(list);

        // 15 padding + 40 + 25 spacing + 60 + 15 padding = 155. The second child starts at 15 + 40
        // + 25 = 80, and the controlled width is 300 - 25 - 25 = 250.
        Assert.Equal(155, list.Height, 3);
        Assert.Equal(new Vector2(25, 15), TopLeftIn(list, a));
        Assert.Equal(new Vector2(25, 80), TopLeftIn(list, b));
        Assert.Equal(250, a.Width, 3);
        Assert.Equal(60, b.Height, 3);
    }

    [Fact]
    public void A_horizontal_row_gives_spare_width_to_flexible_children()
    {
        new HeadlessHost();
        var row = Box(500, 80);
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 10, 10);
        group.Spacing = 10;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        // Without forced expansion, spare width goes by FlexibleWidth alone, so the first child
        // stays at its preferred 100.
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = true;
        var fixedOne = Child(row, "fixed", 0, 0);
        var le = fixedOne.SceneObject.AddComponent<LayoutElement>();
        le.PreferredWidth = 100;
        var flexible = Child(row, "flexible", 0, 0);
        var le2 = flexible.SceneObject.AddComponent<LayoutElement>();
        le2.PreferredWidth = 50;
        le2.FlexibleWidth = 1;

        LayoutRebuilder.ForceRebuildLayoutImmediate(row);

        Assert.Equal(100, fixedOne.Width, 3);
        // Inner width is 500 - 20 padding - 10 spacing = 470. The preferred widths take 100 + 50,
        // and the remaining 320 goes to the only flexible child: 50 + 320 = 370.
        Assert.Equal(370, flexible.Width, 3);
        Assert.Equal(new Vector2(10, 10), TopLeftIn(row, fixedOne));
        Assert.Equal(new Vector2(120, 10), TopLeftIn(row, flexible));
        // Height is controlled and expanded, so the child fills 80 - 10 - 10 = 60.
        Assert.Equal(60, flexible.Height, 3);
    }

    [Fact]
    public void Children_that_are_not_controlled_keep_their_size_and_follow_the_alignment()
    {
        new HeadlessHost();
        var row = Box(300, 100);
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildAlignment = TextAnchor.MiddleCenter;
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        var a = Child(row, "a", 40, 20);
        var b = Child(row, "b", 60, 40);
        LayoutRebuilder.ForceRebuildLayoutImmediate(row);
        // 100 units of children centred in 300: they start at 100.
        Assert.Equal(new Vector2(100, 40), TopLeftIn(row, a));
        // The second child follows the first at 100 + 40. Each is centred vertically by its own
        // height: (100 - 40) / 2 = 30 here, (100 - 20) / 2 = 40 for the first.
        Assert.Equal(new Vector2(140, 30), TopLeftIn(row, b));
        Assert.Equal(new Vector2(40, 20), a.RectSize);
    }

    [Fact]
    public void A_grid_with_fixed_columns_fills_rows_and_reports_its_height()
    {
        new HeadlessHost();
        var grid = Box(400, 10);
        var g = grid.SceneObject.AddComponent<GridLayoutGroup>();
        g.Constraint = GridConstraint.FixedColumnCount;
        g.ConstraintCount = 2;
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 5);
        g.Padding = new RectOffset(0, 0, 15, 15);
        grid.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        // The cells start at 1 by 1, so a final size of 100 by 50 can only come from CellSize.
        var cells = Enumerable.Range(0, 5).Select(i => Child(grid, $"c{i}", 1, 1)).ToArray();

        LayoutRebuilder.ForceRebuildLayoutImmediate(grid);

        // Five cells in two columns need three rows, the last one half filled, giving 190 in
        // total.
        Assert.Equal(15 + 3 * 50 + 2 * 5 + 15, grid.Height, 3);
        Assert.Equal(new Vector2(0, 15), TopLeftIn(grid, cells[0]));
        Assert.Equal(new Vector2(110, 15), TopLeftIn(grid, cells[1]));
        // The third cell wraps to a new row at 15 + 50 + 5 = 70; the fifth is one step of 55
        // lower, at 125.
        Assert.Equal(new Vector2(0, 70), TopLeftIn(grid, cells[2]));
        Assert.Equal(new Vector2(0, 125), TopLeftIn(grid, cells[4]));
        Assert.Equal(new Vector2(100, 50), cells[3].RectSize);
    }

    [Fact]
    public void Nested_fitters_size_a_button_around_its_label()
    {
        new HeadlessHost();
        // Starts smaller than the padding alone, so the button must grow to pass.
        var button = Box(10, 10);
        var h = button.SceneObject.AddComponent<HorizontalLayoutGroup>();
        h.Padding = new RectOffset(15, 15, 15, 15);
        h.ChildControlWidth = true;
        h.ChildControlHeight = true;
        h.ChildForceExpandWidth = false;
        h.ChildForceExpandHeight = false;
        var fit = button.SceneObject.AddComponent<ContentSizeFitter>();
        fit.HorizontalFit = FitMode.PreferredSize;
        fit.VerticalFit = FitMode.PreferredSize;
        var label = Ui.CreateText("label", button, "Call", 48, Color.Black, font: Font.Get("Arial.ttf"));

        LayoutRebuilder.ForceRebuildLayoutImmediate(button);

        // Guards the comparisons below: a label measured as zero wide would otherwise satisfy them
        // with padding only.
        Assert.True(label.PreferredWidth > 48);
        Assert.Equal(label.PreferredWidth + 30, button.Width, 2);
        Assert.Equal(label.PreferredHeight + 30, button.Height, 2);
        Assert.Equal(label.PreferredWidth, label.RectTransform.Width, 2);
    }

    [Fact]
    public void The_layout_step_lays_out_a_canvas_only_when_something_changed()
    {
        var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas("canvas", new Vector2(1080, 1920), 0);
        var list = Ui.Create("list", (RectTransform)canvas.Transform).PlaceAt(new Vector2(0, 1), Vector2.Zero, new Vector2(200, 10));
        list.SceneObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;
        list.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        Child(list, "a", 10, 30);
        // Building the tree makes work for the layout step, so the pass counter is read only after
        // these frames have settled it.
        host.RunFrames(2);
        var ui = host.World.GetSystem<UiSystem>();
        int passes = ui.LayoutPasses;
        // Five idle frames must leave the counter as it was, while adding or hiding a child must
        // take effect within a single frame.
        host.RunFrames(5);
        Assert.Equal(passes, ui.LayoutPasses);
        Assert.Equal(30, list.Height, 3);

        var b = Child(list, "b", 10, 20);
        host.Frame();
        // 30 + 20 with no spacing or padding; hiding the second child brings the list back to 30.
        Assert.Equal(50, list.Height, 3);
        b.SceneObject.SetActive(false);
        host.Frame();
        Assert.Equal(30, list.Height, 3);
    }

    [Fact]
    public void A_fitted_text_in_a_list_that_does_not_size_heights_settles_within_the_frame()
    {
        var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas("canvas", new Vector2(540, 960), 0);
        var content = Ui.Create("content", (RectTransform)canvas.Transform);
        // Anchored along the top edge with a zero size delta: the width follows the canvas, and
        // the height is left to the fitter.
        content.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        var list = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        list.Padding = new RectOffset(25, 25, 0, 0);
        list.ChildControlWidth = true;
        list.ChildForceExpandWidth = true;
        // The list sets the text's width but not its height, so the text's own fitter must supply
        // it.
        list.ChildControlHeight = false;
        list.ChildForceExpandHeight = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var spacer = Child(content, "pad", 0, 25);
        var text = Ui.CreateText("detail", content, "", 32, Color.White, TextAnchor.UpperLeft, Font.Get("Arial.ttf"));
        text.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        host.Frame();
        // The sizes depend on each other in turn: the list's width decides how the text wraps, the
        // wrapping decides the text's height, and that height decides the content's. One frame
        // must resolve the whole chain.
        text.Value = "<b>A long message that wraps over several lines of the detail area</b>\n<size=32>at Some.Stack.Trace()</size>";
        host.Frame();
        // More than three times the font size shows that the text really wrapped at the width it
        // was given.
        Assert.True(text.RectTransform.Height > 3 * 32);
        Assert.Equal(text.PreferredHeight, text.RectTransform.Height, 2);
        Assert.Equal(25 + text.RectTransform.Height, content.Height, 2);
        Assert.Equal(25, spacer.Height);
    }
}
