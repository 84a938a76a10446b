using System.Numerics;
using Game.Data;
using static Game.Screens.GamePalette;

namespace Game.Screens;

/// <summary>The game screen's sound switch, drawn like the vibration button: a speaker with
/// waves while sound is on, crossed out while it is off. The choice is saved at once.</summary>
public sealed class SoundToggle : Behaviour
{
    public Button? Button;
    public Image? Icon;
    public Sprite?[] Icons = new Sprite?[2];

    protected override void OnEnable() => UpdateIcon();

    public void Toggle()
    {
        if (GameManager.Instance is not { } manager) return;
        manager.IsSoundActive = !manager.IsSoundActive;
        UpdateIcon();
    }

    private void UpdateIcon()
    {
        if (Icon == null || Icons.Length < 2) return;
        bool on = GameManager.Instance?.IsSoundActive ?? true;
        Icon.Sprite = on ? Icons[0] : Icons[1];
    }

    /// <summary>Builds the round switch at <paramref name="position"/> from the
    /// <paramref name="anchor"/> of <paramref name="panel"/>.</summary>
    public static SoundToggle Build(RectTransform panel, Vector2 anchor, Vector2 position, float size = 110)
    {
        var round = ScreenKit.RoundButton(panel, "Sound", SoundIcons.On, Lilac, anchor, position, size);
        var toggle = round.Button.SceneObject.AddComponent<SoundToggle>();
        toggle.Button = round.Button;
        // Wired as it is built, ahead of the click every button makes: switching sound off is then
        // silent, and switching it on is confirmed by that click.
        round.Button.OnClick.AddListener(toggle.Toggle);
        toggle.Icon = round.Icon;
        toggle.Icons = new Sprite?[] { SoundIcons.On, SoundIcons.Off };
        return toggle;
    }
}
