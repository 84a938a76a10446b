using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Engine.UI.Events;

/// <summary>A capture layer for an overlay built of canvases (the developer console): a touch that
/// begins on one of its graphics that take touches belongs to it. The interface's event system
/// still handles that touch, so the overlay's own buttons, lists and fields work as usual; the
/// game's per-frame hooks never see it, and neither does anything drawn beneath.</summary>
public sealed class CanvasLayer(SceneObject root) : ITouchLayer
{
    public SceneObject Root { get; } = root;

    public bool IsModal => false;

    public TouchClaim Claim(Vector2 position)
    {
        if (Root.IsDestroyed || !Root.ActiveInHierarchy) return TouchClaim.None;
        var over = Root.World.FindSystem<UiSystem>()?.Raycast(position).SceneObject;
        for (var o = over; o != null; o = o.Parent)
            if (o == Root) return TouchClaim.Interface;
        return TouchClaim.None;
    }

    // Its touches go to the interface, never to the layer itself.
    public void OnTouch(in Touch touch) { }
}
