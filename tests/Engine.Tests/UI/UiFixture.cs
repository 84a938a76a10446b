using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;

namespace Engine.Tests.UI;

/// <summary>A headless world with a canvas whose units are screen pixels.</summary>
internal sealed class UiFixture
{
    public readonly HeadlessHost Host = new();
    public readonly Canvas Canvas;

    public UiFixture(int sortingOrder = 0)
    {
        Canvas = Ui.Create("canvas").SceneObject.AddComponent<Canvas>();
        Canvas.SortingOrder = sortingOrder;
        Host.Frame();
    }

    public RectTransform Root => (RectTransform)Canvas.Transform;

    public static Touch TouchAt(Vector2 p, TouchPhase phase = TouchPhase.Stationary) => new(0, p, Vector2.Zero, phase);

    /// <summary>The event system's record of finger 0, looked up as the analytics tracing does.</summary>
    public PointerEventData Record() =>
        EventSystem.Current.CurrentInputModule.GetTouchPointerEventData(TouchAt(Vector2.Zero), out _, out _);

    /// <summary>An image of <paramref name="size"/> with its lower-left corner at <paramref name="at"/> (pixels).</summary>
    public Image Panel(string name, RectTransform? parent, Vector2 at, Vector2 size)
    {
        parent ??= Root;
        var image = Ui.CreateImage(name, parent, null, Color.White);
        var pr = parent.WorldRect;
        image.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, at - pr.Min, size);
        return image;
    }

    public Button Button(string name, RectTransform? parent, Vector2 at, Vector2 size)
    {
        var image = Panel(name, parent, at, size);
        return image.SceneObject.AddComponent<Button>();
    }
}

/// <summary>Writes down the press events it receives.</summary>
internal class PressProbe : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public readonly List<string> Log = new();

    public void OnPointerDown(PointerEventData eventData) => Log.Add("down");
    public void OnPointerUp(PointerEventData eventData) => Log.Add("up");
    public void OnPointerClick(PointerEventData eventData) => Log.Add("click");
}

/// <summary>Writes down the drag and scroll events it receives.</summary>
internal sealed class DragProbe : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public readonly List<string> Log = new();

    public void OnBeginDrag(PointerEventData eventData) => Log.Add("begin");
    public void OnDrag(PointerEventData eventData) => Log.Add("drag");
    public void OnEndDrag(PointerEventData eventData) => Log.Add("end");
    public void OnScroll(PointerEventData eventData) => Log.Add("scroll");
}
