/*
 * Checks how the event system turns pointer input into presses, clicks, drags and hover tints.
 * Menu builds a panel holding a button with a click counter; the tests then press, move and
 * release through the host, running a frame after each step, and read the pointer record through
 * UiFixture.Record. The record is the thread through most cases: it holds the current hit, the
 * object being pressed and the last one pressed, and it outlives the release by a frame.
 */
using System.Numerics;
using Engine.Platform;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;

namespace Engine.Tests.UI;

/// <summary>
/// Shares the collection of the other tests that use EventSystem.Current and the static log event,
/// so they do not run at the same time.
/// </summary>
[Collection("Static state")]
public class EventRoutingTests
{
    private static readonly Vector2 OnPlay = new(150, 150);
    /// <summary>
    /// The menu spans 50 to 350 on both axes, so this point misses the panel as well as the button.
    /// </summary>
    private static readonly Vector2 Outside = new(400, 600);

    private static (UiFixture F, Button Play, List<int> Clicks) Menu()
    {
        var f = new UiFixture();
        var menu = f.Panel("Menu", null, new Vector2(50, 50), new Vector2(300, 300));
        var play = f.Button("Play", menu.RectTransform, new Vector2(100, 100), new Vector2(100, 100));
        var clicks = new List<int>();
        play.OnClick.AddListener(() => clicks.Add(1));
        f.Host.Frame();
        return (f, play, clicks);
    }

    [Fact]
    public void A_tap_clicks_and_the_record_keeps_the_press_then_the_last_press()
    {
        var (f, play, clicks) = Menu();
        f.Host.Press(OnPlay);
        f.Host.Frame();
        // LastPress is still null during the press; the button moves there from PointerPress on
        // release, while PointerPressRaycast keeps the original hit.
        var r = f.Record();
        Assert.Same(play.SceneObject, r.PointerCurrentRaycast.SceneObject);
        Assert.Same(play.SceneObject, r.PointerPressRaycast.SceneObject);
        Assert.Same(play.SceneObject, r.PointerPress);
        Assert.Null(r.LastPress);
        Assert.True(EventSystem.Current.IsPointerOverUi(0));

        f.Host.Release();
        f.Host.Frame();
        r = f.Record();
        Assert.Single(clicks);
        Assert.Null(r.PointerPress);
        Assert.Same(play.SceneObject, r.LastPress);
        Assert.Same(play.SceneObject, r.PointerPressRaycast.SceneObject);

        // The record can be inspected in the release frame, but one frame later it is gone.
        f.Host.Frame();
        Assert.Null(EventSystem.Current.CurrentInputModule.GetPointerData(0));
    }

    [Fact]
    public void Releasing_outside_the_button_does_not_click()
    {
        var (f, play, clicks) = Menu();
        var probe = play.SceneObject.AddComponent<PressProbe>();
        f.Host.Press(OnPlay);
        f.Host.Frame();
        f.Host.MoveTo(Outside);
        f.Host.Frame();
        // The pointer has left the interface, yet the press still belongs to the button, which is
        // why the probe gets its up without a click.
        Assert.Null(f.Record().PointerCurrentRaycast.SceneObject);
        Assert.Same(play.SceneObject, f.Record().PointerPress);
        f.Host.Release();
        f.Host.Frame();
        Assert.Empty(clicks);
        Assert.Equal(new[] { "down", "up" }, probe.Log);
    }

    [Fact]
    public void A_press_that_began_elsewhere_does_not_click_on_release_over_the_button()
    {
        var (f, _, clicks) = Menu();
        f.Host.Press(Outside);
        f.Host.Frame();
        Assert.False(EventSystem.Current.PressBeganOverUi(0));
        f.Host.MoveTo(OnPlay);
        f.Host.Frame();
        f.Host.Release();
        f.Host.Frame();
        Assert.Empty(clicks);
        // No object was pressed at the start, so the release over the button leaves nothing to
        // record as a last press.
        Assert.Null(f.Record().LastPress);
    }

    [Fact]
    public void A_drag_takes_the_press_from_the_button_below_it()
    {
        var (f, play, clicks) = Menu();
        // The probe sits on the menu, the button's parent, so the drag handler has to be found by
        // walking up from the object that was hit.
        var dragger = play.SceneObject.Parent!.AddComponent<DragProbe>();
        f.Host.Drag(OnPlay, OnPlay + new Vector2(0, 60), 6);
        Assert.Empty(clicks);
        Assert.Equal("begin", dragger.Log[0]);
        Assert.Contains("drag", dragger.Log);
        Assert.Equal("end", dragger.Log[^1]);
        // The drag ends the button's chance of a click but does not erase it from the record.
        Assert.Same(play.SceneObject, f.Record().LastPress);
    }

    [Fact]
    public void Handlers_are_found_upward_and_a_failing_listener_does_not_stop_the_others()
    {
        var (f, play, clicks) = Menu();
        // The icon covers 120 to 160 inside the button, so the tap at (130, 130) hits the icon,
        // which has no click handler of its own.
        var icon = f.Panel("Icon", play.GetComponent<Image>()!.RectTransform, new Vector2(120, 120), new Vector2(40, 40));
        // Placed between two working listeners: the result 1, 2 shows that the call after the
        // exception still happens.
        play.OnClick.AddListener(() => throw new InvalidOperationException("listener failed"));
        play.OnClick.AddListener(() => clicks.Add(2));
        var logged = new List<string>();
        LogMessageHandler handler = (m, _, t) => { if (t == LogType.Exception) logged.Add(m); };
        AppLog.MessageLogged += handler;
        try
        {
            f.Host.Tap(new Vector2(130, 130));
        }
        finally { AppLog.MessageLogged -= handler; }
        Assert.Same(icon.SceneObject, f.Record().PointerPressRaycast.SceneObject);
        Assert.Same(play.SceneObject, f.Record().LastPress);
        Assert.Equal(new[] { 1, 2 }, clicks);
        Assert.Contains(logged, m => m.Contains("listener failed", StringComparison.Ordinal));
    }

    [Fact]
    public void Touches_pass_through_a_canvas_that_does_not_take_them_and_a_group_that_does_not_block()
    {
        var (f, play, clicks) = Menu();
        var overlay = Ui.Create("overlay").SceneObject.AddComponent<Canvas>();
        // A higher sorting order puts the stretched cover in front of the menu, which the raycast
        // below confirms before anything is switched off.
        overlay.SortingOrder = 5;
        var cover = Ui.CreateStretched("cover", (RectTransform)overlay.Transform).SceneObject.AddComponent<Image>();
        cover.SceneObject.AddComponent<Button>();
        f.Host.Frame();
        Assert.Same(cover.SceneObject, EventSystem.Current.Raycast(OnPlay).SceneObject);

        overlay.ReceivesTouches = false;
        f.Host.Tap(OnPlay);
        Assert.Single(clicks);

        // Touches are turned back on for the canvas, so only the group on the cover can let the
        // next tap through.
        overlay.ReceivesTouches = true;
        cover.SceneObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        f.Host.Tap(OnPlay);
        Assert.Equal(2, clicks.Count);

        // Here the group is on the menu above the button. The tap is no longer blocked by the
        // cover, but the button may not react, so the count stays at 2.
        play.GetComponent<Image>()!.SceneObject.Parent!.AddComponent<CanvasGroup>().Interactable = false;
        f.Host.Tap(OnPlay);
        Assert.Equal(2, clicks.Count);
    }

    [Fact]
    public void A_mouse_over_a_button_lights_it_and_a_press_darkens_it()
    {
        var (f, play, _) = Menu();
        var image = play.GetComponent<Image>()!;
        void Hover(Vector2 at, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // The position is written again before each frame, and 20 frames leave the tint
                // time to reach its final colour.
                f.Host.World.Input.Next.PointerPosition = at;
                f.Host.Frame();
            }
        }
        Hover(OnPlay, 20);
        Assert.Equal(play.Colors.Highlighted, image.TintColor);
        // Called without a pointer id, the query answers false even though the mouse is lighting
        // the button.
        Assert.False(EventSystem.Current.IsPointerOverUi());
        f.Host.Press(OnPlay);
        Hover(OnPlay, 20);
        Assert.Equal(play.Colors.Pressed, image.TintColor);
        f.Host.Release();
        Hover(Outside, 20);
        Assert.Equal(play.Colors.Normal, image.TintColor);
    }
}
