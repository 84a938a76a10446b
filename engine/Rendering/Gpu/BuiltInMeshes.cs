using System.Numerics;
using Engine.Geometry;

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

    /// <summary>The screen from -1 to 1 in x and y cut into a grid of <paramref name="columns"/> by
    /// <paramref name="rows"/> cells, so that a colour worked out at its corners blends smoothly.</summary>
    public static Mesh ScreenGrid(int columns, int rows)
    {
        var positions = new Vector3[(columns + 1) * (rows + 1)];
        var normals = new Vector3[positions.Length];
        var uvs = new Vector2[positions.Length];
        for (int y = 0; y <= rows; y++)
            for (int x = 0; x <= columns; x++)
            {
                int i = y * (columns + 1) + x;
                uvs[i] = new Vector2(x / (float)columns, y / (float)rows);
                positions[i] = new Vector3(uvs[i].X * 2f - 1f, uvs[i].Y * 2f - 1f, 0f);
                normals[i] = Vector3.UnitZ;
            }
        var triangles = new int[columns * rows * 6];
        int t = 0;
        for (int y = 0; y < rows; y++)
            for (int x = 0; x < columns; x++)
            {
                int a = y * (columns + 1) + x, b = a + 1, c = a + columns + 1, d = c + 1;
                triangles[t++] = a; triangles[t++] = b; triangles[t++] = d;
                triangles[t++] = a; triangles[t++] = d; triangles[t++] = c;
            }
        var mesh = new Mesh("screen grid");
        mesh.Set(positions, normals, uvs, triangles);
        return mesh;
    }
}
