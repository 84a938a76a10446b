/*
 * Takes a one-time copy of what the engine's main camera sees and redraws it with plain Raylib
 * calls, as a baseline for frame cost. The constructor walks the render queue: Add turns items
 * into instances, MeshFor uploads each engine mesh once, and AddInstance files the matrix under
 * the group with the same mesh, colour and transparency. DrawFrame then issues one instanced draw
 * per group. Later changes in the world don't show. Raylib's window must be open from construction
 * through Dispose, since shaders and meshes live in its graphics context.
 */
using System.Numerics;
using Engine.Core;
using Engine.Particles;
using Engine.Rendering;
using Engine.Rendering.Gpu;
using Raylib_cs;
using EngineMesh = Engine.Geometry.Mesh;
using RColor = Raylib_cs.Color;
using RMaterial = Raylib_cs.Material;
using RMesh = Raylib_cs.Mesh;

namespace Benchmarks;

/// <summary>The floor a window frame is measured against: a scene drawn with Raylib alone, no
/// engine in the frame. It copies, once, what a camera of the engine's scene sees (the very same
/// meshes, their world matrices and colours), then draws it every frame with one minimal lit
/// shader (a directional light, a hemisphere ambient and a highlight) in one instanced draw per
/// mesh and colour, opaque first, transparent after: particles as camera-facing squares of one
/// colour and contact shadows as flat dark squares. Meshes beyond 16-bit indices and the engine's
/// background gradient are left out; the clear colour is the camera's.</summary>
internal sealed unsafe class RawScene : IDisposable
{
    /// <summary>
    /// Vectors stand to the left of the matrices, as in System.Numerics, where translation sits in
    /// the fourth row; swapping the sides would transpose every transform.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 viewProj;
        out vec3 fragNormal;
        out vec3 fragPos;
        void main()
        {
            vec4 world = vec4(vertexPosition, 1.0) * instanceTransform;
            fragNormal = (vec4(vertexNormal, 0.0) * instanceTransform).xyz;
            fragPos = world.xyz;
            gl_Position = world * viewProj;
        }
        """;

    /// <summary>
    /// Normals that face away from the eye are flipped, so both sides of a surface are lit. The
    /// ambient term blends by the normal's height: -1 gives the first colour, 1 the second, 0 the
    /// midpoint. lightDir is the way the light travels, hence the minus sign.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragPos;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 viewPos;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            vec3 v = normalize(viewPos - fragPos);
            if (dot(n, v) < 0.0) n = -n;
            vec3 l = -lightDir;
            float diffuse = max(dot(n, l), 0.0);
            float highlight = pow(max(dot(n, normalize(l + v)), 0.0), 32.0);
            vec3 ambient = mix(vec3(0.35, 0.3, 0.3), vec3(0.6, 0.62, 0.7), n.y * 0.5 + 0.5);
            finalColor = vec4(colDiffuse.rgb * (ambient + 0.7 * diffuse) + 0.3 * highlight, colDiffuse.a);
        }
        """;

    private readonly List<Group> _groups = new();
    /// <summary>
    /// The two quads are kept as fields because uploads are looked up by mesh object; a new quad
    /// per use would mean another upload and another group.
    /// </summary>
    private readonly EngineMesh _groundQuad = BuiltInMeshes.GroundQuad();
    private readonly EngineMesh _billboard = BuiltInMeshes.Quad(facingNegativeZ: true);
    private readonly Dictionary<EngineMesh, RMesh> _meshes = new();
    private readonly Shader _shader;
    private RMaterial _material;
    private readonly int _viewProjLoc, _lightLoc, _viewPosLoc;
    private readonly Matrix4x4 _viewProj;
    private readonly Vector3 _viewPos, _lightDir;
    private readonly RColor _clear;

    /// <summary>
    /// One instanced draw: all that its instances must share, plus their matrices. Only the first
    /// Count entries of Transforms are valid.
    /// </summary>
    private sealed class Group
    {
        public RMesh Mesh;
        public Vector4 Color;
        public bool Transparent;
        public Matrix4x4[] Transforms = new Matrix4x4[16];
        public int Count;
    }

    /// <summary>Copies what the main camera of <paramref name="world"/> sees at this moment.</summary>
    public RawScene(World world)
    {
        var system = world.GetSystem<RenderSystem>();
        var camera = system.MainCamera ?? throw new InvalidOperationException("the scene has no camera");
        var queue = system.BuildQueue(camera);
        for (int i = 0; i < queue.OpaqueCount; i++) Add(in queue.Opaque[i], transparent: false, queue);
        for (int i = 0; i < queue.TransparentCount; i++) Add(in queue.Transparent[i], transparent: true, queue);
        // Contact shadows: one flat square each, dark and half transparent, in one draw.
        for (int i = 0; i < queue.ShadowCount; i++)
        {
            ref readonly var blob = ref queue.Shadows[i];
            // Scales x by Size.X and z by Size.Y, and puts the centre in the last row: a Size of
            // (2, 3) stretches the square twofold along x and threefold along z. The shared colour
            // lets all shadows fall into one group.
            var place = new Matrix4x4(blob.Size.X, 0, 0, 0, 0, 1, 0, 0, 0, 0, blob.Size.Y, 0, blob.Center.X, blob.Center.Y, blob.Center.Z, 1);
            AddInstance(MeshFor(_groundQuad), new Vector4(0.12f, 0.08f, 0.14f, 0.3f), true, place);
        }
        _viewProj = camera.ViewProjectionMatrix;
        _viewPos = camera.Transform.Position;
        var (light, _) = system.MainLight;
        // The fragment shader uses this as a unit vector without normalising it again.
        _lightDir = Vector3.Normalize(light);
        var (r, g, b, _) = camera.BackgroundColor.ToBytes();
        _clear = new RColor(r, g, b, (byte)255);
        _shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        // Raylib feeds the instances' matrices to the attribute at the model-matrix slot.
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_shader, "instanceTransform");
        _viewProjLoc = Raylib.GetShaderLocation(_shader, "viewProj");
        _lightLoc = Raylib.GetShaderLocation(_shader, "lightDir");
        _viewPosLoc = Raylib.GetShaderLocation(_shader, "viewPos");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>Instanced draws a frame.</summary>
    public int DrawCount => _groups.Count;

    public int InstanceCount => _groups.Sum(static g => g.Count);

    /// <summary>
    /// Counts triangles as drawn, not as stored: a 200-triangle mesh with 30 instances adds 6000.
    /// </summary>
    public int TriangleCount => _groups.Sum(static g => g.Count * g.Mesh.TriangleCount);

    private void Add(in DrawItem item, bool transparent, RenderQueue queue)
    {
        // Matches only an item whose particle renderer has a system; anything else is treated as a
        // mesh below.
        if (item.Particles is { System: { } system } renderer)
        {
            // Particles: camera-facing squares of one colour, in one draw.
            var toWorld = renderer.Transform.LocalToWorld;
            bool local = system.SimulationSpace == SimulationSpace.Local;
            // One tint for the whole system, so that all its particles share a group.
            var tint = system.StartColor * item.Color;
            var quad = MeshFor(_billboard);
            foreach (ref readonly var p in system.Particles)
            {
                // Locally simulated particles are placed relative to their renderer and need its
                // matrix; the others are already in world space.
                var at = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                float size = p.StartSize;
                var r = queue.CameraRight * size;
                var u = queue.CameraUp * size;
                var f = queue.CameraForward * size;
                // The first three rows are the camera's axes scaled by the particle's size, which
                // turns the square towards the camera; the last row is its position.
                AddInstance(quad, new Vector4(tint.R, tint.G, tint.B, tint.A), transparent,
                    new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, at.X, at.Y, at.Z, 1));
            }
            return;
        }
        // MeshFor stores indices in 16 bits. A mesh of 65,535 vertices still passes, its highest
        // index being 65,534; one more vertex and it is skipped.
        if (item.Mesh == null || item.Mesh.VertexCount > ushort.MaxValue) return;
        var c = item.Material.Color * item.Color;
        AddInstance(MeshFor(item.Mesh), new Vector4(c.R, c.G, c.B, c.A), transparent, item.World);
    }

    private void AddInstance(RMesh mesh, Vector4 color, bool transparent, Matrix4x4 world)
    {
        // Colours are compared exactly, so the slightest difference in tint makes another group
        // and thus another draw. The vertex array id stands for the uploaded mesh.
        var group = _groups.Find(g => g.Mesh.VaoId == mesh.VaoId && g.Color == color && g.Transparent == transparent);
        if (group == null)
        {
            group = new Group { Mesh = mesh, Color = color, Transparent = transparent };
            _groups.Add(group);
        }
        if (group.Count == group.Transforms.Length) Array.Resize(ref group.Transforms, group.Count * 2);
        group.Transforms[group.Count++] = world;
    }

    private RMesh MeshFor(EngineMesh source)
    {
        if (_meshes.TryGetValue(source, out var mesh)) return mesh;
        var positions = source.Positions;
        var normals = source.Normals;
        var triangles = source.Triangles;
        mesh = new RMesh { VertexCount = positions.Length, TriangleCount = triangles.Length / 3 };
        // Room for three 4-byte floats per vertex, and below for 2 bytes per index. The memory
        // comes from Raylib's allocator because UnloadMesh frees these arrays with it.
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(positions.Length * 12));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(positions.Length * 12));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(triangles.Length * 2));
        for (int i = 0; i < positions.Length; i++)
        {
            ((Vector3*)mesh.Vertices)[i] = positions[i];
            ((Vector3*)mesh.Normals)[i] = normals.Length == positions.Length ? normals[i] : Vector3.UnitY;
        }
        // The cast loses nothing only because Add has turned away meshes with too many vertices.
        for (int i = 0; i < triangles.Length; i++) mesh.Indices[i] = (ushort)triangles[i];
        // Has to come before the mesh is cached: the upload writes the vertex array id into this
        // struct, and the dictionary keeps a copy.
        Raylib.UploadMesh(ref mesh, false);
        _meshes[source] = mesh;
        return mesh;
    }

    /// <summary>One whole frame: clear, the opaque groups, the transparent ones, present.</summary>
    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(_clear);
        Raylib.SetShaderValueMatrix(_shader, _viewProjLoc, _viewProj);
        // Copied to locals because C# allows the address of a local to be taken directly, but not
        // that of a field in a class instance.
        var light = _lightDir;
        var eye = _viewPos;
        Raylib.SetShaderValue(_shader, _lightLoc, &light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _viewPosLoc, &eye, ShaderUniformDataType.Vec3);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // The engine's meshes wind clockwise when seen from outside.
        Rlgl.SetCullFace(0);
        // The opaque pass fills the depth buffer. The transparent pass still tests against it but
        // doesn't write, so opaque surfaces hide transparent ones, while transparent ones never
        // hide each other.
        for (int pass = 0; pass < 2; pass++)
        {
            if (pass == 1)
            {
                Rlgl.EnableColorBlend();
                Rlgl.DisableDepthMask();
            }
            foreach (var g in _groups)
            {
                if (g.Transparent != (pass == 1)) continue;
                // Turns 0 to 1 into a byte, rounding down: 0.5 becomes 127. The one material is
                // shared, so its colour is set again before each draw.
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor(
                    (byte)(g.Color.X * 255f), (byte)(g.Color.Y * 255f), (byte)(g.Color.Z * 255f), (byte)(g.Color.W * 255f));
                Raylib.DrawMeshInstanced(g.Mesh, _material, g.Transforms, g.Count);
            }
        }
        // Depth writes must be on again before the next frame, since clearing the depth buffer
        // obeys the same mask. Culling and depth testing are also put back for whatever draws
        // next.
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(1);
        Rlgl.DisableDepthTest();
        Raylib.EndDrawing();
    }

    /// <summary>An empty frame: clear and present.</summary>
    public static void DrawEmptyFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        Raylib.EndDrawing();
    }

    /// <summary>
    /// UnloadMesh releases both the graphics buffers and the arrays allocated in MeshFor, so this
    /// has to run while the window is still open.
    /// </summary>
    public void Dispose()
    {
        foreach (var mesh in _meshes.Values) Raylib.UnloadMesh(mesh);
        _meshes.Clear();
        Raylib.UnloadShader(_shader);
    }
}
