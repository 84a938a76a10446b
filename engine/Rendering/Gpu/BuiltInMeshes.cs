using System.Numerics;

namespace Engine.Rendering.Gpu;

/// <summary>The few fixed meshes the scene renderer itself needs.</summary>
internal static class BuiltInMeshes
{
    /// <summary>A square in the xy plane centred on the origin.</summary>
    public static Mesh Quad(bool facingNegativeZ, float size = 1f)
    {
        float h = size / 2f;
        var mesh = new Mesh("quad");
        var n = facingNegativeZ ? -Vector3.UnitZ : Vector3.UnitZ;
        mesh.Set(
            new[] { new Vector3(-h, -h, 0), new Vector3(h, -h, 0), new Vector3(h, h, 0), new Vector3(-h, h, 0) },
            new[] { n, n, n, n },
            new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            facingNegativeZ ? new[] { 0, 2, 1, 0, 3, 2 } : new[] { 0, 1, 2, 0, 2, 3 });
        return mesh;
    }

    /// <summary>A unit square in the xz plane facing up.</summary>
    public static Mesh GroundQuad()
    {
        var mesh = new Mesh("ground quad");
        var n = Vector3.UnitY;
        mesh.Set(
            new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f) },
            new[] { n, n, n, n },
            new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) },
            new[] { 0, 2, 1, 0, 3, 2 });
        return mesh;
    }
}
