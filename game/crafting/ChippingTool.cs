using System.Numerics;

namespace Game.Crafting;

/// <summary>The chipping tool; it only needs to go back to where it started.</summary>
public sealed class ChippingTool : Behaviour
{
    private Vector3 startLocalPosition;

    protected override void Awake() => startLocalPosition = Transform.LocalPosition;

    public void Reset() => Transform.LocalPosition = startLocalPosition;
}
