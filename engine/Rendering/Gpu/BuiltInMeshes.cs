using System.Numerics;

namespace Engine.Rendering.Gpu;

/// <summary>The few fixed meshes and textures the scene renderer itself needs.</summary>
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

    /// <summary>White with alpha falling off smoothly from the centre to the edge.</summary>
    public static Texture2D SoftDisc(int size)
    {
        var t = new Texture2D(size, size, "soft disc");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = d >= 1f ? 0f : MathF.Pow(1f - d * d, 2.2f);
                t.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        t.Apply();
        return t;
    }
}
