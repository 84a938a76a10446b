using System.Numerics;

namespace Engine.Input;

/// <summary>What a host reports for one frame: touches, typed text, keys (each press and each
/// repeat of a held key; Escape only once a press) with the modifiers held, and the wheel.</summary>
public sealed class InputFrame
{
    public readonly List<Touch> Touches = new();
    public readonly System.Text.StringBuilder Text = new();
    public readonly List<Key> Keys = new();
    public KeyModifiers Modifiers;
    public Vector2 Scroll;
    public Vector2? PointerPosition;

    public void Clear()
    {
        Touches.Clear();
        Text.Clear();
        Keys.Clear();
        Modifiers = KeyModifiers.None;
        Scroll = Vector2.Zero;
        PointerPosition = null;
    }
}
