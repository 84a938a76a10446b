namespace Game.Screens;

/// <summary>The game's interface colours: ink for text, pastels for buttons and badges, paper
/// for cards, and the veil behind pop-ups.</summary>
public static class GamePalette
{
    public static readonly Color Ink = Color.Hex("#4a3b5c");
    public static readonly Color Soft = Color.Hex("#9a8bad");
    public static readonly Color Pink = Color.Hex("#ff7aa2");
    public static readonly Color Mint = Color.Hex("#4fcfa9");
    public static readonly Color Sky = Color.Hex("#6fb2ff");
    public static readonly Color Sun = Color.Hex("#ffbf3f");
    public static readonly Color Lilac = Color.Hex("#b48cff");
    public static readonly Color Paper = Color.Hex("#fffafc");
    public static readonly Color Well = Color.Hex("#f1e9f5");
    public static readonly Color Dim = new(0.18f, 0.1f, 0.24f, 0.55f);
}
