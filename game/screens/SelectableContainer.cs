/*
 * Colours one tab of a menu in two tones that trade places: the selected tab's caption takes
 * SelectedColor over a DefaultColor background, and an unselected tab the reverse.
 */
namespace Game.Screens;

/// <summary>One menu tab of the shop.</summary>
public sealed class SelectableContainer : Behaviour
{
    public Color DefaultColor = Color.White;
    public Color SelectedColor = Color.Hex("#ff7aa2");
    public Image? BackgroundImage;
    public Text? MenuName;

    public void Adjust(bool selected)
    {
        if (MenuName != null) MenuName.Color = selected ? SelectedColor : DefaultColor;
        if (BackgroundImage != null) BackgroundImage.Color = selected ? DefaultColor : SelectedColor;
    }
}
