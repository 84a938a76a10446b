using System.Numerics;
using Engine.Geometry;

namespace Engine.Painting;

/// <summary>Which texels of a square texture a mesh's texture coordinates cover, found by
/// drawing its triangles in texture space, and how many texture units a world unit spans on
/// average.</summary>
internal sealed class UvCoverage
{
    public UvCoverage(Mesh mesh, int size)
    {
        Size = size;
        Inside = new bool[size * size];
        var p = mesh.Positions;
        var uv = mesh.Uvs;
        var tris = mesh.Triangles;
        double uvArea = 0, worldArea = 0;
        if (uv.Length == p.Length)
        {
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                Vector2 a = uv[tris[t]], b = uv[tris[t + 1]], c = uv[tris[t + 2]];
                uvArea += MathF.Abs(Cross(b - a, c - a)) / 2f;
                worldArea += Vector3.Cross(p[tris[t + 1]] - p[tris[t]], p[tris[t + 2]] - p[tris[t]]).Length() / 2f;
                Fill(a * size, b * size, c * size);
            }
        }
        for (int i = 0; i < Inside.Length; i++)
            if (Inside[i]) InsideCount++;
        UvPerWorldUnit = worldArea > 0 ? (float)Math.Sqrt(uvArea / worldArea) : 1f;
        MeshVersion = mesh.Version;
    }

    public int Size { get; }

    public bool[] Inside { get; }

    public int InsideCount { get; }

    /// <summary>Texture-space length of one unit of the mesh's own space, on average.</summary>
    public float UvPerWorldUnit { get; }

    public int MeshVersion { get; }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Marks the texels whose centres lie in the triangle, and those its edges cross, so thin seams count.</summary>
    private void Fill(Vector2 a, Vector2 b, Vector2 c)
    {
        float area = Cross(b - a, c - a);
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(Size - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(Size - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        if (MathF.Abs(area) > 1e-9f)
        {
            float sign = MathF.Sign(area);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    var q = new Vector2(x + 0.5f, y + 0.5f);
                    float w0 = Cross(b - a, q - a) * sign, w1 = Cross(c - b, q - b) * sign, w2 = Cross(a - c, q - c) * sign;
                    if (w0 >= 0 && w1 >= 0 && w2 >= 0) Inside[y * Size + x] = true;
                }
        }
        Mark(a);
        Mark(b);
        Mark(c);
        Mark((a + b) / 2);
        Mark((b + c) / 2);
        Mark((c + a) / 2);
    }

    private void Mark(Vector2 p)
    {
        int x = (int)p.X, y = (int)p.Y;
        if ((uint)x < (uint)Size && (uint)y < (uint)Size) Inside[y * Size + x] = true;
    }
}
