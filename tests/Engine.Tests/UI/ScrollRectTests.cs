/*
 * Drives a vertical scroll view through raycasts, drags, the wheel and its normalized position,
 * and checks where the content ends up. Each test builds the same scene with View, feeds input
 * through the fixture's host, and runs frames so that the view can react.
 * Content.AnchoredPosition.Y is the common measure: 0 shows the top, and 300 the bottom, of 500
 * units of rows in a 200-unit view.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Layout;
using Engine.UI.Widgets;

namespace Engine.Tests.UI;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because
/// EventSystem.Current is static.
/// </summary>
[Collection("Static state")]
public class ScrollRectTests
{
    // A 200 x 200 view at (100, 100) on a pixel canvas, with ten 50-unit rows.
    private static (UiFixture F, ScrollRect Scroll, Image[] Rows) View(ScrollMovement movement = ScrollMovement.Elastic)
    {
        var f = new UiFixture();
        var scroll = Ui.CreateScrollView("scroll", f.Root, horizontal: false, vertical: true);
        scroll.RectTransform().Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
        scroll.MovementType = movement;
        var content = scroll.Content!;
        var list = content.SceneObject.AddComponent<VerticalLayoutGroup>();
        // Rows keep their own 50-unit height while the group sets their width, which is why each
        // SizeDelta below has an X of 0.
        list.ChildControlHeight = false;
        list.ChildForceExpandHeight = false;
        list.ChildControlWidth = true;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var rows = new Image[10];
        for (int i = 0; i < rows.Length; i++)
        {
            rows[i] = Ui.CreateImage($"row{i}", content, null, Color.White);
            rows[i].RectTransform.SizeDelta = new Vector2(0, 50);
        }
        f.Host.RunFrames(2);
        return (f, scroll, rows);
    }

    private static Vector2 CenterOf(Image row) => row.RectTransform.WorldRect.Center;

    [Fact]
    public void The_view_clips_rows_outside_it_and_the_normalized_position_moves_the_content()
    {
        var (f, scroll, rows) = View();
        Assert.Equal(500, scroll.Content!.Height, 3);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        Assert.Same(rows[0].SceneObject, EventSystem.Current.Raycast(CenterOf(rows[0])).SceneObject);
        // Row 9 is centred 475 below the view's top at 300, so at y = -175, where the clip must
        // keep it from being hit.
        Assert.NotSame(rows[9].SceneObject, EventSystem.Current.Raycast(CenterOf(rows[9])).SceneObject);

        var changes = new List<Vector2>();
        scroll.OnValueChanged.AddListener(changes.Add);
        scroll.VerticalNormalizedPosition = 0;
        f.Host.Frame();
        Assert.Equal(300, scroll.Content.AnchoredPosition.Y, 3);
        Assert.Same(rows[9].SceneObject, EventSystem.Current.Raycast(CenterOf(rows[9])).SceneObject);
        Assert.NotSame(rows[0].SceneObject, EventSystem.Current.Raycast(CenterOf(rows[0])).SceneObject);
        Assert.Equal(0f, Assert.Single(changes).Y, 3);

        scroll.VerticalNormalizedPosition = 0.5f;
        // No frame runs in between: the setter itself moves the content, to (1 - 0.5) * 300.
        Assert.Equal(150, scroll.Content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_drag_moves_the_content_and_it_glides_on_after_release_within_its_edges()
    {
        var (f, scroll, rows) = View();
        f.Host.Drag(new Vector2(200, 150), new Vector2(200, 250), 5);
        float atRelease = scroll.Content!.AnchoredPosition.Y;
        // The pointer moves up 100 units; the bound leaves 10 for travel that does not reach the
        // content.
        Assert.True(atRelease >= 90, $"moved {atRelease}");
        f.Host.RunFrames(3);
        Assert.True(scroll.Content.AnchoredPosition.Y > atRelease + 1);
        f.Host.RunFrames(300);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.InRange(scroll.Content.AnchoredPosition.Y, 0, 300.01f);
    }

    [Fact]
    public void Pulling_past_the_top_springs_back()
    {
        var (f, scroll, _) = View();
        f.Host.Drag(new Vector2(200, 250), new Vector2(200, 150), 5);
        // A downward pull opens a gap above row 0, which an elastic view allows and shows as a
        // negative Y.
        Assert.True(scroll.Content!.AnchoredPosition.Y < -5);
        f.Host.RunFrames(120);
        Assert.Equal(0, scroll.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer()
    {
        var (f, scroll, _) = View(ScrollMovement.Clamped);
        f.Host.World.Input.Next.PointerPosition = new Vector2(200, 200);
        f.Host.World.Input.Next.Scroll = new Vector2(0, -1);
        f.Host.Frame();
        Assert.Equal(scroll.ScrollSensitivity, scroll.Content!.AnchoredPosition.Y, 3);
        f.Host.World.Input.Next.PointerPosition = new Vector2(200, 200);
        f.Host.World.Input.Next.Scroll = new Vector2(0, 5);
        f.Host.Frame();
        // Five notches back from one notch down would end four notches past the top; clamped
        // movement stops at 0.
        Assert.Equal(0, scroll.Content.AnchoredPosition.Y, 3);
    }
}

internal static class ComponentRect
{
    /// <summary>
    /// The cast throws for a component whose object has a plain transform.
    /// </summary>
    public static RectTransform RectTransform(this Component c) => (RectTransform)c.Transform;
}
