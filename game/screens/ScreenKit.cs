using System.Numerics;
using static Game.Screens.GamePalette;

namespace Game.Screens;

/// <summary>The game's widget kit, with the look of its screens (colours from <see cref="GamePalette"/>):
/// rounded cards with soft shadows, pill and round buttons with a darker lip, labels, coin
/// counters, grids, dimmers and screen layers. Every screen builder and the interface showcase
/// build from it, so the two cannot drift apart.</summary>
public static class ScreenKit
{
    /// <summary>Anchors at the middle, the top edge's middle and the bottom edge's middle.</summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);

    public static Color Lip(Color face) => face * new Color(0.82f, 0.76f, 0.86f);

    public static RectTransform Card(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? face = null)
    {
        var holder = Ui.Create(name, parent).PlaceAt(anchor, position, size);
        var shadow = Ui.CreateImage("Shadow", holder, UiSprites.Shadow(44, 24), new Color(0.45f, 0.2f, 0.45f, 0.22f), ImageType.Sliced);
        shadow.RectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, -12), new Vector2(48, 48));
        shadow.RaycastTarget = false;
        var faceImage = Ui.CreateImage("Face", holder, UiSprites.RoundedRect(44), face ?? Paper, ImageType.Sliced);
        faceImage.RectTransform.Stretch();
        return holder;
    }

    public static Text Label(RectTransform parent, string text, int size, Color color, Vector2 position, Vector2 rectSize, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? anchor = null)
    {
        var label = Ui.CreateText("Label", parent, text, size, color, alignment);
        label.RectTransform.PlaceAt(anchor ?? new Vector2(0.5f, 0.5f), position, rectSize);
        return label;
    }

    /// <summary>A pill button: a lip below, the face (the button's graphic) and a caption.</summary>
    public static (Button Button, Image Face, Image Lip, Text Caption) Pill(RectTransform parent, string name, string caption, Color color,
        Vector2 anchor, Vector2 position, Vector2 size, int fontSize)
    {
        var holder = Ui.Create(name, parent).PlaceAt(anchor, position, size);
        var lip = Ui.CreateImage("Lip", holder, UiSprites.RoundedRect(size.Y / 2), Lip(color), ImageType.Sliced);
        lip.RectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, -12), Vector2.Zero);
        lip.RaycastTarget = false;
        var face = Ui.CreateImage("Face", holder, UiSprites.RoundedRect(size.Y / 2), color, ImageType.Sliced);
        face.RectTransform.Stretch();
        var text = Ui.CreateText("Caption", face.RectTransform, caption.Length == 0 ? "" : $"<b>{caption}</b>", fontSize, Color.White);
        text.RectTransform.Stretch();
        var button = holder.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        holder.SceneObject.AddComponent<PressFeedback>();
        return (button, face, lip, text);
    }

    /// <summary>A round icon button with a soft face.</summary>
    public static (Button Button, Image Icon) RoundButton(RectTransform parent, string name, Sprite icon, Color iconColor, Vector2 anchor, Vector2 position, float size)
    {
        var holder = Ui.Create(name, parent).PlaceAt(anchor, position, new Vector2(size, size));
        var lip = Ui.CreateImage("Lip", holder, UiSprites.Circle, new Color(0.75f, 0.66f, 0.82f, 0.6f));
        lip.RectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(0, -8), Vector2.Zero);
        lip.RaycastTarget = false;
        var face = Ui.CreateImage("Face", holder, UiSprites.Circle, Paper);
        face.RectTransform.Stretch();
        var image = Ui.CreateImage("Icon", face.RectTransform, icon, iconColor);
        image.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.56f, size * 0.56f));
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        var button = holder.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        holder.SceneObject.AddComponent<PressFeedback>();
        return (button, image);
    }

    /// <summary>A coin icon and an amount on a white pill.</summary>
    public static Text CoinCounter(RectTransform parent, Vector2 anchor, Vector2 position)
    {
        var pill = Ui.CreateImage("Coins", parent, UiSprites.RoundedRect(36), new Color(1, 1, 1, 0.92f), ImageType.Sliced);
        pill.RectTransform.PlaceAt(anchor, position, new Vector2(250, 72));
        pill.RaycastTarget = false;
        var coin = Ui.CreateImage("Coin", pill.RectTransform, UiSprites.Coin, Color.White);
        coin.RectTransform.PlaceAt(new Vector2(0, 0.5f), new Vector2(-10, 0), new Vector2(90, 90));
        coin.RaycastTarget = false;
        var amount = Ui.CreateText("Amount", pill.RectTransform, "0", 40, Ink, TextAnchor.MiddleCenter);
        amount.RectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(-60, 0));
        return amount;
    }

    /// <summary>A holder that lays its children out in rows of <paramref name="columns"/> cells, from the top.</summary>
    public static RectTransform Grid(RectTransform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, int columns, Vector2 cell, Vector2 spacing)
    {
        var holder = Ui.Create(name, parent).PlaceAt(anchor, position, size);
        var layout = holder.SceneObject.AddComponent<GridLayoutGroup>();
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = columns;
        layout.CellSize = cell;
        layout.Spacing = spacing;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        return holder;
    }

    /// <summary>A full-screen dimmer that takes the touches meant for the bench behind it.</summary>
    public static Image Dimmer(RectTransform parent)
    {
        var dim = Ui.CreateImage("Dim", parent, UiSprites.White, Dim);
        dim.RectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4000, 4000));
        return dim;
    }

    /// <summary>A hidden full-screen layer with a canvas group (for fades) and a "Panel" to pop.</summary>
    public static (RectTransform Screen, RectTransform Panel) Layer(RectTransform root, string name, bool withBaseAnimator)
    {
        var screen = Ui.CreateStretched(name, root);
        screen.SceneObject.AddComponent<CanvasGroup>();
        var panel = Ui.CreateStretched("Panel", screen);
        if (withBaseAnimator) ScreenClips.Screen(screen.SceneObject.AddComponent<Animator>());
        screen.SceneObject.SetActive(false);
        return (screen, panel);
    }
}
