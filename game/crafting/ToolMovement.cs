using System.Numerics;

namespace Game.Crafting;

/// <summary>How the tool holder follows the finger: clamped to the bench, a quarter of the way
/// to the target each frame.</summary>
public static class ToolMovement
{
    public const float MinX = -2.75f;
    public const float MaxX = 2.75f;
    public const float MinZ = -3.35f;
    public const float MaxZ = 1.1f;
    public const float Follow = 0.25f;

    /// <summary>World units moved per dot of finger travel: 7.5 units per inch.</summary>
    public static float DensityFactor(float dpi) => (dpi > 0f ? dpi : Engine.Platform.DeviceInfo.FallbackDpi) / 7.5f;

    /// <summary>The target of a drag: screen x moves world x, screen y moves world z.</summary>
    public static Vector3 Target(Vector3 current, Vector2 delta) => new(current.X + delta.X, current.Y, current.Z + delta.Y);

    /// <summary>The holder's next position: the current one clamped to the bench, then moved a
    /// quarter of the way to the unclamped target.</summary>
    public static Vector3 Step(Vector3 current, Vector3 target)
    {
        current.X = Math.Clamp(current.X, MinX, MaxX);
        current.Z = Math.Clamp(current.Z, MinZ, MaxZ);
        return current + (target - current) * Follow;
    }
}
