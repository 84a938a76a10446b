using Engine.Core;

namespace Engine.UI;

/// <summary>Clips the graphics below to this object's rectangle: what lies outside is neither
/// drawn nor hit by touches (the viewport of a scroll view).</summary>
public sealed class RectClip : Behaviour
{
    /// <summary>The clip rectangle in screen pixels.</summary>
    public UiRect ScreenRect => ((RectTransform)Transform).WorldRect;
}
