using System.Numerics;

namespace Engine.Input;

/// <summary>What a layer makes of a touch that begins while it is not modal.</summary>
public enum TouchClaim
{
    /// <summary>Not the layer's: layers below it, then the interface and the game may have it.</summary>
    None,

    /// <summary>The layer's own: it gets every phase of the touch and nobody else sees it.</summary>
    Own,

    /// <summary>The layer is part of the interface (a canvas of its own): the interface's event
    /// system handles the touch, the game's per-frame hooks never see it.</summary>
    Interface,
}

/// <summary>Something drawn over the game that takes its touches before the interface and the
/// game do: a full-screen ad, a dialog, a service's screen, the developer console. Registered
/// with the world's <see cref="CaptureStage"/> at its place in <see cref="Engine.Core.SystemOrder"/>.</summary>
public interface ITouchLayer
{
    /// <summary>While true the layer takes every touch that begins, and fingers that were already
    /// down end as cancelled for whoever had them.</summary>
    bool IsModal { get; }

    /// <summary>Whether a touch beginning at <paramref name="position"/> (pixels, origin at the
    /// bottom-left) belongs to the layer; asked only while it is not modal.</summary>
    TouchClaim Claim(Vector2 position);

    /// <summary>A touch the layer owns (<see cref="TouchClaim.Own"/> or modal), in each phase
    /// from its beginning to its end; a finger taken over by a modal layer above ends here as
    /// cancelled.</summary>
    void OnTouch(in Touch touch);
}
