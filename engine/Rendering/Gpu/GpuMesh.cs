/*
 * Keeps GPU copies of the engine's meshes and textures in step with the objects they copy. Sync is
 * called before a copy's ids are used: it returns at once when nothing changed and otherwise sends
 * the new data. Release frees the GPU objects and zeroes their ids, and a zero id is what makes
 * the next Sync build the copy again. Both need the window's OpenGL context to be current.
 */
using System.Numerics;
using Raylib_cs;
using Mesh = Engine.Geometry.Mesh;

namespace Engine.Rendering.Gpu;

/// <summary>A mesh's copy on the GPU: a vertex array with positions, texture coordinates and
/// normals, and 16-bit indices (meshes with more vertices are sent unindexed). Sent again
/// whenever the mesh's version changes.</summary>
internal sealed unsafe class GpuMesh
{
    private const int GlFloat = 0x1406;
    private uint _positions, _uvs, _normals, _indices;

    public uint Vao { get; private set; }

    public int Version { get; private set; } = -1;

    /// <summary>Indices to draw, or vertices when unindexed.</summary>
    public int Count { get; private set; }

    public bool Indexed { get; private set; }

    public void Sync(Mesh mesh)
    {
        // Release leaves Version as it was, so without the Vao test a released but unchanged mesh
        // would stay unloaded.
        if (Version == mesh.Version && Vao != 0) return;
        Release();
        Version = mesh.Version;
        var positions = mesh.Positions;
        // Normals of the wrong length are replaced by zero vectors, one per position, so the draw
        // call never reads past the end of an attribute buffer; texture coordinates likewise.
        var normals = mesh.Normals.Length == positions.Length ? mesh.Normals : new Vector3[positions.Length];
        var uvs = mesh.Uvs.Length == positions.Length ? mesh.Uvs : new Vector2[positions.Length];
        var triangles = mesh.Triangles;
        // With 65535 vertices the highest index is 65534, which fits a ushort; 65536 vertices
        // already take the unindexed way.
        Indexed = positions.Length <= ushort.MaxValue;
        if (!Indexed)
        {
            var p = new Vector3[triangles.Length];
            var n = new Vector3[triangles.Length];
            var u = new Vector2[triangles.Length];
            // Gives each triangle corner its own vertex: a quad of 4 vertices and 6 indices would
            // become 6 vertices.
            for (int i = 0; i < triangles.Length; i++)
            {
                p[i] = positions[triangles[i]];
                n[i] = normals[triangles[i]];
                u[i] = uvs[triangles[i]];
            }
            positions = p;
            normals = n;
            uvs = u;
        }
        Vao = Rlgl.LoadVertexArray();
        // Must be bound before the buffers are loaded, since the vertex array records the
        // attribute layouts and the index buffer set while it is bound.
        Rlgl.EnableVertexArray(Vao);
        fixed (Vector3* pp = positions) _positions = Rlgl.LoadVertexBuffer(pp, positions.Length * 12, false);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        fixed (Vector2* pu = uvs) _uvs = Rlgl.LoadVertexBuffer(pu, uvs.Length * 8, false);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        fixed (Vector3* pn = normals) _normals = Rlgl.LoadVertexBuffer(pn, normals.Length * 12, false);
        Rlgl.SetVertexAttribute(2, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(2);
        if (Indexed)
        {
            var indices = new ushort[triangles.Length];
            for (int i = 0; i < triangles.Length; i++) indices[i] = (ushort)triangles[i];
            fixed (ushort* pi = indices) _indices = Rlgl.LoadVertexBufferElement(pi, indices.Length * 2, false);
            Count = indices.Length;
        }
        else Count = positions.Length;
        Rlgl.DisableVertexArray();
    }

    public void Release()
    {
        if (Vao == 0) return;
        Rlgl.UnloadVertexArray(Vao);
        Rlgl.UnloadVertexBuffer(_positions);
        Rlgl.UnloadVertexBuffer(_uvs);
        Rlgl.UnloadVertexBuffer(_normals);
        // Stays zero for an unindexed mesh, which has no index buffer to free.
        if (_indices != 0) Rlgl.UnloadVertexBuffer(_indices);
        Vao = _positions = _uvs = _normals = _indices = 0;
    }
}

/// <summary>A texture's copy on the GPU. Pixel textures send only their changed region;
/// render textures own a frame buffer.</summary>
internal sealed unsafe class GpuTexture
{
    private const int MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803;
    private const int Linear = 0x2601, Nearest = 0x2600, Repeat = 0x2901;
    private byte[] _scratch = Array.Empty<byte>();
    private RenderTexture2D _target;

    public uint Id { get; private set; }

    public uint FrameBuffer => _target.Id;

    public int UploadedVersion { get; private set; } = -1;

    public void Sync(Texture texture)
    {
        if (texture is RenderTexture rt)
        {
            // A render texture is set up once; its pixels come from drawing, so there is nothing
            // to send later and UploadedVersion stays -1.
            if (Id != 0) return;
            _target = Raylib.LoadRenderTexture(rt.Width, rt.Height);
            Id = _target.Texture.Id;
            SetFilter(rt.FilterMode);
            return;
        }
        var t = (Texture2D)texture;
        if (Id == 0)
        {
            fixed (byte* p = t.Pixels) Id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            SetFilter(t.FilterMode);
            Rlgl.TextureParameters(Id, WrapS, Repeat);
            Rlgl.TextureParameters(Id, WrapT, Repeat);
            t.ClearDirty();
            UploadedVersion = t.Version;
            return;
        }
        if (UploadedVersion == t.Version || !t.HasDirtyRegion) return;
        var (x, y, w, h) = t.DirtyRegion;
        int rowBytes = w * 4;
        if (_scratch.Length < rowBytes * h) _scratch = new byte[rowBytes * h];
        // Packs the region's rows tightly, as the upload expects. For x 2, y 3, w 4, h 2 in a
        // texture 16 wide, rows of 16 bytes are read from offsets 200 and 264 and written to 0 and
        // 16.
        for (int row = 0; row < h; row++)
            Buffer.BlockCopy(t.Pixels, ((y + row) * t.Width + x) * 4, _scratch, row * rowBytes, rowBytes);
        fixed (byte* p = _scratch) Rlgl.UpdateTexture(Id, x, y, w, h, PixelFormat.UncompressedR8G8B8A8, p);
        t.ClearDirty();
        UploadedVersion = t.Version;
    }

    private void SetFilter(FilterMode mode)
    {
        int f = mode == FilterMode.Point ? Nearest : Linear;
        Rlgl.TextureParameters(Id, MinFilter, f);
        Rlgl.TextureParameters(Id, MagFilter, f);
    }

    public void Release()
    {
        if (Id == 0) return;
        // Unloading the render texture frees its colour texture too, which is the one Id names.
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        else Rlgl.UnloadTexture(Id);
        Id = 0;
        _target = default;
    }
}
