using System.Numerics;
using Engine.Core;
using Engine.UI.Sprites;
using Engine.UI.Text;
using Engine.UI.Widgets;

namespace Engine.UI;

/// <summary>Shortcuts for building interfaces in code.</summary>
public static class Ui
{
    /// <summary>A new object with a rectangle, below <paramref name="parent"/> (or at the root).</summary>
    public static RectTransform Create(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(name, static owner => new RectTransform(owner));
        if (parent != null) o.SetParent(parent);
        return (RectTransform)o.Transform;
    }

    public static RectTransform Create(string name, RectTransform parent) => Create(name, parent.SceneObject);

    /// <summary>A root canvas that scales with the screen from a reference resolution.</summary>
    public static Canvas CreateCanvas(string name, Vector2 referenceResolution, float matchWidthOrHeight, int sortingOrder = 0)
    {
        var rt = Create(name);
        var canvas = rt.SceneObject.AddComponent<Canvas>();
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ReferenceResolution = referenceResolution;
        canvas.MatchWidthOrHeight = matchWidthOrHeight;
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A child stretched over its whole parent.</summary>
    public static RectTransform CreateStretched(string name, RectTransform parent)
    {
        var rt = Create(name, parent);
        rt.Stretch();
        return rt;
    }

    /// <summary>A child with an image.</summary>
    public static Image CreateImage(string name, RectTransform parent, Sprite? sprite, Color color, ImageType type = ImageType.Simple)
    {
        var rt = Create(name, parent);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.Type = type;
        return image;
    }

    /// <summary>A child with a text.</summary>
    public static Text.Text CreateText(string name, RectTransform parent, string value, int size, Color color, TextAnchor alignment = TextAnchor.MiddleCenter, Font? font = null)
    {
        var rt = Create(name, parent);
        var text = rt.SceneObject.AddComponent<Text.Text>();
        if (font != null) text.Font = font;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.Value = value;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>Gives a rectangle an image of <paramref name="background"/> and a control that
    /// tints that image as it is pressed.</summary>
    public static T AddControl<T>(this RectTransform rt, Color background) where T : Selectable, new()
    {
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = background;
        var control = rt.SceneObject.AddComponent<T>();
        control.TargetGraphic = image;
        return control;
    }

    /// <summary>A scroll view: the scroll rect, a clipping viewport stretched over it (with a
    /// clear image so touches between items still drag) and a content hanging from the
    /// viewport's top edge.</summary>
    public static ScrollRect CreateScrollView(string name, RectTransform parent, bool horizontal, bool vertical)
    {
        var rt = Create(name, parent);
        var scroll = rt.SceneObject.AddComponent<ScrollRect>();
        var viewport = CreateStretched("Viewport", rt);
        viewport.SceneObject.AddComponent<Image>().Color = Color.Clear;
        viewport.SceneObject.AddComponent<RectClip>();
        var content = Create("Content", viewport);
        content.Set(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 100));
        scroll.Viewport = viewport;
        scroll.Content = content;
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        return scroll;
    }

    /// <summary>Sets anchors, pivot, anchored position and size of a rectangle.</summary>
    public static RectTransform Place(this RectTransform rt, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        rt.Set(anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta);
        return rt;
    }

    /// <summary>Anchors and pivots a rectangle at one point of its parent, with a fixed size.</summary>
    public static RectTransform PlaceAt(this RectTransform rt, Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        rt.Set(anchor, anchor, anchor, anchoredPosition, size);
        return rt;
    }
}
