/*
 * Turns the render queues of the active cameras into batches over one shared array of instance
 * data, and draws them with instancing. Prepare must run first in a frame: it fills the passes,
 * batches and instances, syncs meshes and textures to the GPU, and signs the result. Draw then
 * uploads the instances and walks each pass's range of batches, or shows a saved copy of the
 * screen when the signature says nothing changed. DrawBatch picks a shader program through Use,
 * which skips work already done for the current camera. Everything here needs the OpenGL context,
 * Prepare included.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Particles;
using Engine.Platform;
using Raylib_cs;
using Color = Engine.Core.Color;
using Mesh = Engine.Geometry.Mesh;

namespace Engine.Rendering.Gpu;

/// <summary>Draws the 3D scene through each camera with the lit shader: background, opaque
/// batches (equal mesh, material and texture in one instanced draw), contact shadows, then
/// transparent items farthest first. All instance data of a frame goes to the GPU in one
/// upload; buffers are reused, so a steady frame allocates nothing.</summary>
internal sealed unsafe class SceneRenderer
{
    private const int GlFloat = 0x1406;
    /// <summary>
    /// Three axis rows and a position (12 floats), colour (4) and emission (4), so 80 bytes an
    /// instance. WriteInstance and the attribute offsets in DrawBatch must change together with
    /// this.
    /// </summary>
    private const int FloatsPerInstance = 20;
    private const int Stride = FloatsPerInstance * 4;
    private const int CullFront = 0, CullBack = 1;
    private const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9;
    private readonly FrameSignature _sceneSignature = new();
    /// <summary>
    /// Whether the scene prepared this frame has the same signature as the one last drawn in full.
    /// </summary>
    private bool _still;
    /// <summary>
    /// Whether _cache holds a picture of the scene last drawn; it counts only together with _still
    /// and a matching size.
    /// </summary>
    private bool _cached;
    private RenderTexture2D _cache;

    private readonly GpuCache<Mesh, GpuMesh> _meshes = new(static m => m.Release());
    private readonly GpuCache<Texture, GpuTexture> _textures = new(static t => t.Release());
    private readonly Mesh _billboard = BuiltInMeshes.Quad(facingNegativeZ: true);
    private readonly Mesh _ground = BuiltInMeshes.GroundQuad();
    private readonly Mesh _screen = BuiltInMeshes.ScreenGrid(9, 16);
    private readonly Material _shadowMaterial = new("contact shadow") { Unlit = true, Surface = SurfaceType.Transparent, DoubleSided = true };
    private Batch[] _batches = new Batch[128];
    private int _batchCount;
    private int _opaqueBatches;
    private float[] _instances = new float[FloatsPerInstance * 2048];
    private int _instanceCount;
    private uint _instanceBuffer;
    /// <summary>
    /// Size of the GPU buffer, which only grows; it can be larger than the data of a frame.
    /// </summary>
    private int _instanceBufferBytes;
    private bool _ready;
    private Shader _background;
    private int _locTop, _locBottom, _locVignette;
    /// <summary>
    /// Indexed by the flags' value, so 64 slots cover all combinations of the six features; a slot
    /// is filled on first use.
    /// </summary>
    private readonly LitProgram?[] _programs = new LitProgram?[(int)LitFeatures.All + 1];
    /// <summary>
    /// The program chosen last, or null when another shader may be bound and the next batch has to
    /// bind its own.
    /// </summary>
    private LitProgram? _current;
    /// <summary>
    /// Counts camera drawings and is not reset between frames, so a program's stored number matches
    /// only during the drawing that set it.
    /// </summary>
    private int _cameraPass;
    private Matrix4x4 _viewProj;
    private Vector3 _viewPos, _lightDir, _lightColor, _skyColor, _groundColor;
    private float _ambient;

    /// <summary>Instanced draws issued in the last frame (for tests and benchmarks).</summary>
    public int DrawCalls { get; private set; }

    public int InstancesDrawn { get; private set; }

    private struct Batch
    {
        public GpuMesh Mesh;
        public Material Material;
        /// <summary>
        /// The GPU id; raylib's default texture stands for untextured, and DrawBatch tests for it.
        /// </summary>
        public uint Texture;
        public int TextureVersion;
        /// <summary>
        /// Index of the first instance in _instances, counted in instances rather than floats or
        /// bytes.
        /// </summary>
        public int Start;
        public int Count;

        /// <summary>Drawn as soft round dots (contact shadows, untextured billboards).</summary>
        public bool Disc;

        /// <summary>Camera-facing particle quads.</summary>
        public bool Billboard;
    }

    /// <summary>What one camera draws: its range of batches and its view.</summary>
    private struct CameraPass
    {
        public Camera Camera;
        /// <summary>
        /// Opaque batches run from FirstBatch up to but not including OpaqueEnd; contact shadows
        /// and then transparent batches run from there up to EndBatch.
        /// </summary>
        public int FirstBatch, OpaqueEnd, EndBatch;
        public Matrix4x4 ViewProj;
        public Vector3 ViewPos;
    }

    private CameraPass[] _passes = new CameraPass[4];
    private int _passCount;

    /// <summary>Builds every camera's batches and instance data and writes down what they will
    /// draw in <paramref name="signature"/>; nothing is drawn until <see cref="Draw"/>.</summary>
    public void Prepare(RenderSystem system, FrameSignature signature)
    {
        _passCount = 0;
        _batchCount = 0;
        _instanceCount = 0;
        if (system.Cameras.Count == 0) return;
        EnsureReady();
        // Sweeping comes before the batches are built, so no batch of this frame can hold a mesh
        // copy released here.
        _meshes.Sweep();
        _textures.Sweep();
        var settings = system.Settings;
        var (lightDir, lightColor) = system.MainLight;
        // A direction shorter than about 1e-6 cannot be normalised reliably, so the light then
        // shines straight down.
        _lightDir = lightDir.LengthSquared() > 1e-12f ? Vector3.Normalize(lightDir) : -Vector3.UnitY;
        _lightColor = new Vector3(lightColor.R, lightColor.G, lightColor.B);
        _skyColor = new Vector3(settings.AmbientSky.R, settings.AmbientSky.G, settings.AmbientSky.B);
        _groundColor = new Vector3(settings.AmbientGround.R, settings.AmbientGround.G, settings.AmbientGround.B);
        _ambient = settings.AmbientIntensity;
        var cameras = system.Cameras;
        for (int c = 0; c < cameras.Count; c++)
        {
            var camera = cameras[c];
            if (!camera.IsActiveAndEnabled) continue;
            var queue = system.BuildQueue(camera);
            // Grown before the reference below is taken; resizing afterwards would leave that
            // reference pointing into the old array.
            if (_passCount == _passes.Length) Array.Resize(ref _passes, _passCount * 2);
            ref var pass = ref _passes[_passCount++];
            pass.Camera = camera;
            pass.FirstBatch = _batchCount;
            BuildBatches(queue);
            // BuildBatches sets _opaqueBatches anew for each camera, so it has to be read before
            // the next one is built.
            pass.OpaqueEnd = _opaqueBatches;
            pass.EndBatch = _batchCount;
            pass.ViewProj = camera.ViewProjectionMatrix;
            pass.ViewPos = camera.Transform.Position;
        }
        // The scene gets a signature of its own, to decide whether the saved copy can be shown,
        // and its result is then folded into the caller's.
        _sceneSignature.Begin();
        Sign(_sceneSignature);
        _still = _sceneSignature.SameAsShown;
        signature.Add(_sceneSignature.Current);
    }

    /// <summary>
    /// Adds whatever can change the picture. A new input to the drawing code must be added here
    /// too, or a still scene keeps showing the old copy after that input changes.
    /// </summary>
    private void Sign(FrameSignature signature)
    {
        signature.Add(_passCount);
        signature.Add(_lightDir.X); signature.Add(_lightDir.Y); signature.Add(_lightDir.Z);
        signature.Add(_lightColor.X); signature.Add(_lightColor.Y); signature.Add(_lightColor.Z);
        signature.Add(_skyColor.X); signature.Add(_skyColor.Y); signature.Add(_skyColor.Z);
        signature.Add(_groundColor.X); signature.Add(_groundColor.Y); signature.Add(_groundColor.Z);
        signature.Add(_ambient);
        for (int p = 0; p < _passCount; p++)
        {
            ref readonly var pass = ref _passes[p];
            var camera = pass.Camera;
            signature.Add(RuntimeHelpers.GetHashCode(camera));
            // Counts relative to the pass's first batch, which tell how the flat list of batches
            // below is divided among cameras and between opaque and transparent.
            signature.Add(pass.OpaqueEnd - pass.FirstBatch);
            signature.Add(pass.EndBatch - pass.FirstBatch);
            var m = pass.ViewProj;
            // Reads the matrix as 16 consecutive floats; m is a local copy, so its address can be
            // taken without pinning.
            signature.Add(new ReadOnlySpan<float>(&m.M11, 16));
            signature.Add(pass.ViewPos.X); signature.Add(pass.ViewPos.Y); signature.Add(pass.ViewPos.Z);
            signature.Add((int)camera.Clear);
            signature.Add(camera.BackgroundColor);
            signature.Add(camera.BackgroundBottomColor);
            signature.Add(camera.TargetTexture is { } t ? RuntimeHelpers.GetHashCode(t) : 0);
        }
        for (int i = 0; i < _batchCount; i++)
        {
            ref readonly var b = ref _batches[i];
            var mat = b.Material;
            signature.Add(RuntimeHelpers.GetHashCode(b.Mesh));
            signature.Add(b.Mesh.Version);
            signature.Add(mat.Id);
            signature.Add(mat.Version);
            signature.Add(mat.Metallic); signature.Add(mat.Smoothness); signature.Add(mat.Sparkle); signature.Add(mat.Rim);
            signature.Add(mat.TextureScale.X); signature.Add(mat.TextureScale.Y);
            // Packs the surface type and four switches into one number, which needs the surface
            // values to stay below 16.
            signature.Add((int)mat.Surface | (mat.DoubleSided ? 16 : 0) | (mat.Unlit ? 32 : 0) | (b.Disc ? 64 : 0) | (b.Billboard ? 128 : 0));
            signature.Add(mat.RenderQueue);
            signature.Add((int)b.Texture);
            // A picture's id stays the same when its pixels are changed, so the version is what
            // reveals the change.
            signature.Add(b.TextureVersion);
            signature.Add(b.Start);
            signature.Add(b.Count);
        }
        // Only the part written this frame; the rest of the array still holds values from earlier
        // frames.
        signature.Add(new ReadOnlySpan<float>(_instances, 0, _instanceCount * FloatsPerInstance));
    }

    /// <summary>Draws what <see cref="Prepare"/> built. A scene that stays as it was drawn is
    /// copied from the screen after its second drawing, and from then on the copy is drawn
    /// instead, until something in it changes.</summary>
    public void Draw()
    {
        DrawCalls = InstancesDrawn = 0;
        if (_passCount == 0)
        {
            // With no camera nothing is drawn, so the scene has to be drawn in full and copied
            // again before the copy is used.
            _cached = false;
            return;
        }
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        // A scene first seen in frame 1 is drawn in frames 1 and 2, copied at the end of frame 2,
        // and shown from the copy from frame 3 on. On those frames both counters stay 0 and
        // cameras with a target texture are not drawn either.
        if (_still && _cached && _cache.Texture.Width == width && _cache.Texture.Height == height)
        {
            DrawCache(width, height);
            return;
        }
        // Flushes what raylib has queued, so that it is drawn before the scene and with the state
        // it was queued for.
        Rlgl.DrawRenderBatchActive();
        Upload();
        for (int p = 0; p < _passCount; p++) DrawCamera(in _passes[p]);
        RestoreState();
        // If the copy fails, _cached stays false and the following frames are drawn in full, each
        // trying the copy again while the scene is still.
        _cached = _still && CopyScreen(width, height);
        _sceneSignature.Shown();
    }

    /// <summary>
    /// Returns false when the target cannot be created or the blit entry point is missing. The
    /// target is kept between calls and replaced only when the size differs.
    /// </summary>
    private bool CopyScreen(int width, int height)
    {
        if (_cache.Id == 0 || _cache.Texture.Width != width || _cache.Texture.Height != height)
        {
            if (_cache.Id != 0) Raylib.UnloadRenderTexture(_cache);
            _cache = Raylib.LoadRenderTexture(width, height);
            if (_cache.Id == 0) return false;
        }
        // Frame buffer 0 is the screen. Reading and drawing are bound separately for the blit, and
        // both are set back to the screen afterwards whether it worked or not.
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, _cache.Id);
        bool copied = GlInfo.BlitColor(width, height);
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        return copied;
    }

    private void DrawCache(int width, int height)
    {
        // The copy's rows run bottom-up, so it is read upside down onto the screen; it covers
        // the screen, so it is written without blending.
        Rlgl.DrawRenderBatchActive();
        // The source is measured in render pixels and the destination in raylib's screen units,
        // which differ on a scaled display.
        Raylib.DrawTexturePro(_cache.Texture, new Rectangle(0, 0, width, -height), new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
            Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        // DrawTexturePro only queues the quad; the flush below draws it, so blending has to be off
        // at that moment and can be restored right after.
        Rlgl.DisableColorBlend();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Finds or creates the GPU copy and brings it up to date, so the returned ids can be used at
    /// once.
    /// </summary>
    public GpuTexture TextureFor(Texture texture)
    {
        var gpu = _textures.For(texture);
        gpu.Sync(texture);
        return gpu;
    }

    private GpuMesh MeshFor(Mesh mesh)
    {
        var gpu = _meshes.For(mesh);
        gpu.Sync(mesh);
        return gpu;
    }

    private void EnsureReady()
    {
        if (_ready) return;
        // Set before loading, so a shader that fails to compile is reported once instead of being
        // tried again on each frame.
        _ready = true;
        _background = Raylib.LoadShaderFromMemory(Shaders.BackgroundVertex, Shaders.BackgroundFragment);
        _locTop = Raylib.GetShaderLocation(_background, "topColor");
        _locBottom = Raylib.GetShaderLocation(_background, "bottomColor");
        _locVignette = Raylib.GetShaderLocation(_background, "vignette");
        if (_background.Id == 0) AppLog.Error("The background shader did not compile; the gradient is off.");
    }

    // ---- batches and instance data ----

    private void BuildBatches(RenderQueue queue)
    {
        AddRuns(queue, queue.Opaque, queue.OpaqueOrder, queue.OpaqueCount);
        _opaqueBatches = _batchCount;
        if (queue.ShadowCount > 0)
        {
            int start = _instanceCount;
            for (int i = 0; i < queue.ShadowCount; i++)
            {
                ref readonly var s = ref queue.Shadows[i];
                // The ground quad is scaled by Size.X along X and Size.Y along Z. Darkness goes
                // into the alpha, so 0 leaves no visible shadow.
                WriteInstance(new Vector3(s.Size.X, 0, 0), Vector3.UnitY, new Vector3(0, 0, s.Size.Y), s.Center,
                    new Color(0.12f, 0.08f, 0.14f, s.Darkness), Color.Black);
            }
            // One batch holds all shadows of this camera, and it comes after _opaqueBatches was
            // noted, so it is drawn after the background.
            PushBatch(_ground, _shadowMaterial, Rlgl.GetTextureIdDefault(), 0, start, disc: true);
        }
        AddRuns(queue, queue.Transparent, queue.TransparentOrder, queue.TransparentCount);
    }

    /// <summary>
    /// Only neighbours in the given order are joined, which keeps transparent items in their sorted
    /// order: items A A B A give three batches of 2, 1 and 1 instances.
    /// </summary>
    private void AddRuns(RenderQueue queue, DrawItem[] items, int[] order, int count)
    {
        int i = 0;
        while (i < count)
        {
            ref readonly var first = ref items[order[i]];
            int start = _instanceCount;
            // Syncing the texture here means its pixels are uploaded during Prepare, even when
            // Draw later shows the saved copy.
            uint texture = first.Texture != null ? TextureFor(first.Texture).Id : Rlgl.GetTextureIdDefault();
            int textureVersion = first.Texture is Engine.Rendering.Texture2D picture ? picture.Version : 0;
            if (first.Particles != null)
            {
                // Billboards without a texture are round dots rather than squares.
                bool billboard = first.Particles.RenderMode != ParticleRenderMode.Mesh || first.Mesh == null;
                var mesh = billboard ? _billboard : first.Mesh!;
                WriteParticles(queue, first.Particles, first.Color, first.Emission, billboard);
                // A particle system without live particles writes nothing and gets no batch. Each
                // system that does has a batch of its own and is not joined with its neighbours.
                if (_instanceCount > start) PushBatch(mesh, first.Material, texture, textureVersion, start, disc: billboard && first.Texture == null, billboard);
                i++;
                continue;
            }
            int j = i;
            // The first comparison is of the item with itself and must succeed; otherwise j would
            // stay at i and the outer loop would not advance.
            while (j < count && RenderQueue.SameBatch(first, items[order[j]]))
            {
                ref readonly var item = ref items[order[j]];
                var m = item.World;
                WriteInstance(new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M21, m.M22, m.M23), new Vector3(m.M31, m.M32, m.M33),
                    m.Translation, item.Color, item.Emission);
                j++;
            }
            PushBatch(first.Mesh!, first.Material, texture, textureVersion, start);
            i = j;
        }
    }

    private void WriteParticles(RenderQueue queue, ParticleSystemRenderer renderer, Color tint, Color emission, bool billboard)
    {
        var system = renderer.System;
        if (system == null) return;
        var particles = system.Particles;
        bool local = system.SimulationSpace == SimulationSpace.Local;
        var toWorld = renderer.Transform.LocalToWorld;
        var end = system.EndColor;
        float endSize = system.EndSize;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float t = p.NormalizedAge;
            // Goes in a straight line from StartSize to StartSize times EndSize: a start of 2 and
            // an EndSize of 0.5 give 1.5 at half the particle's age.
            float size = p.StartSize * (1f + (endSize - 1f) * t);
            // Only the position follows the renderer's transform in local space; size and rotation
            // do not.
            var position = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
            var c = p.StartColor * tint;
            // Fades from white, which leaves the colour unchanged, to EndColor. With an end alpha
            // of 0, a quarter of the way gives a factor of 0.75.
            var fade = new Color(1f + (end.R - 1f) * t, 1f + (end.G - 1f) * t, 1f + (end.B - 1f) * t, 1f + (end.A - 1f) * t);
            c *= fade;
            if (billboard)
            {
                float a = p.Rotation * MathUtil.Deg2Rad;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                // Turns the quad within the camera's plane: at 90 degrees its right side points
                // along CameraUp and its top along minus CameraRight.
                var right = (queue.CameraRight * cos + queue.CameraUp * sin) * size;
                var up = (queue.CameraUp * cos - queue.CameraRight * sin) * size;
                WriteInstance(right, up, queue.CameraForward * size, position, c, emission);
            }
            else
            {
                // Scales first and then turns about one fixed slanted axis, shared by all mesh
                // particles.
                var m = Matrix4x4.CreateScale(size) * Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(new Vector3(0.6f, 1f, 0.3f)), p.Rotation * MathUtil.Deg2Rad);
                WriteInstance(new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M21, m.M22, m.M23), new Vector3(m.M31, m.M32, m.M33), position, c, emission);
            }
        }
    }

    private void WriteInstance(Vector3 r0, Vector3 r1, Vector3 r2, Vector3 r3, Color color, Color emission)
    {
        int o = _instanceCount * FloatsPerInstance;
        // Doubling is enough, since one instance is added at a time and the array starts far
        // larger than one.
        if (o + FloatsPerInstance > _instances.Length) Array.Resize(ref _instances, _instances.Length * 2);
        var f = _instances;
        f[o] = r0.X; f[o + 1] = r0.Y; f[o + 2] = r0.Z;
        f[o + 3] = r1.X; f[o + 4] = r1.Y; f[o + 5] = r1.Z;
        f[o + 6] = r2.X; f[o + 7] = r2.Y; f[o + 8] = r2.Z;
        f[o + 9] = r3.X; f[o + 10] = r3.Y; f[o + 11] = r3.Z;
        f[o + 12] = color.R; f[o + 13] = color.G; f[o + 14] = color.B; f[o + 15] = color.A;
        f[o + 16] = emission.R; f[o + 17] = emission.G; f[o + 18] = emission.B; f[o + 19] = emission.A;
        _instanceCount++;
    }

    /// <summary>
    /// Closes the run that began at start, so its instances must be written already: the count is
    /// whatever has been added since. Batches keep the GpuMesh itself and read its ids only when
    /// drawn.
    /// </summary>
    private void PushBatch(Mesh mesh, Material material, uint texture, int textureVersion, int start, bool disc = false, bool billboard = false)
    {
        if (_batchCount == _batches.Length) Array.Resize(ref _batches, _batchCount * 2);
        _batches[_batchCount++] = new Batch
        {
            Mesh = MeshFor(mesh), Material = material, Texture = texture, TextureVersion = textureVersion, Start = start, Count = _instanceCount - start,
            Disc = disc, Billboard = billboard,
        };
    }

    private void Upload()
    {
        int bytes = _instanceCount * Stride;
        if (bytes == 0) return;
        if (bytes > _instanceBufferBytes)
        {
            if (_instanceBuffer != 0) Rlgl.UnloadVertexBuffer(_instanceBuffer);
            // Sized to the whole CPU array rather than this frame's data, so the buffer is
            // replaced only after that array has grown.
            _instanceBufferBytes = Math.Max(bytes, _instances.Length * 4);
            _instanceBuffer = Rlgl.LoadVertexBuffer(null, _instanceBufferBytes, true);
        }
        fixed (float* p = _instances) Rlgl.UpdateVertexBuffer(_instanceBuffer, p, bytes, 0);
    }

    // ---- drawing ----

    private void DrawCamera(in CameraPass pass)
    {
        var camera = pass.Camera;
        int width, height;
        if (camera.TargetTexture is { } target)
        {
            // The first use of a target creates its frame buffer here.
            var gpu = TextureFor(target);
            Rlgl.EnableFramebuffer(gpu.FrameBuffer);
            width = target.Width;
            height = target.Height;
            target.DrawCount++;
        }
        else
        {
            Rlgl.DisableFramebuffer();
            width = Raylib.GetRenderWidth();
            height = Raylib.GetRenderHeight();
        }
        Rlgl.Viewport(0, 0, width, height);
        Clear(camera);

        _cameraPass++;
        // Something else may have bound a shader since the last camera, so the first batch must
        // bind its own.
        _current = null;
        _viewProj = pass.ViewProj;
        _viewPos = pass.ViewPos;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableDepthTest();
        // The frame goes to the driver whole, at the buffer swap: handing it over in parts makes
        // a software rasteriser's threads stop and wait for each other at every part.
        for (int i = pass.FirstBatch; i < pass.EndBatch; i++)
        {
            // The background goes between the last opaque batch and the first shadow or
            // transparent one, which need it behind them to blend with.
            if (i == pass.OpaqueEnd) DrawBackground(camera);
            DrawBatch(in _batches[i]);
        }
        // With no shadow or transparent batch the loop never reaches OpaqueEnd, so the background
        // is drawn here.
        if (pass.EndBatch == pass.OpaqueEnd) DrawBackground(camera);
        Rlgl.DisableVertexArray();
        if (camera.TargetTexture != null) Rlgl.DisableFramebuffer();
    }

    private void Clear(Camera camera)
    {
        var (r, g, b, _) = camera.BackgroundColor.ToBytes();
        Rlgl.ClearColor(r, g, b, 255);
        // The clear call covers both colour and depth; masking the colour channels keeps the
        // existing picture and clears the depth alone.
        if (camera.Clear == CameraClear.DepthOnly) Rlgl.ColorMask(false, false, false, false);
        // Clearing depth obeys the depth mask, which the background or a transparent batch of the
        // previous camera may have left off.
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>The gradient behind the scene, after the opaque objects so that hidden pixels cost nothing.</summary>
    private void DrawBackground(Camera camera)
    {
        if (camera.Clear != CameraClear.Gradient) return;
        Rlgl.EnableShader(_background.Id);
        var top = camera.BackgroundColor;
        var bottom = camera.BackgroundBottomColor;
        SetVec3(_locTop, new Vector3(top.R, top.G, top.B));
        SetVec3(_locBottom, new Vector3(bottom.R, bottom.G, bottom.B));
        SetFloat(_locVignette, 0.35f);
        Rlgl.EnableDepthTest();
        // The depth test hides the gradient behind opaque objects, while leaving depth unwritten
        // keeps it from hiding the transparent ones that follow.
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        Rlgl.DisableBackfaceCulling();
        var mesh = MeshFor(_screen);
        Rlgl.EnableVertexArray(mesh.Vao);
        DisableInstanceAttributes();
        // Draws through the index buffer, so the screen mesh must be small enough for GpuMesh to
        // send it indexed.
        Rlgl.DrawVertexArrayElements(0, mesh.Count, null);
        // The background's shader is bound now, so the next batch must bind its program again even
        // if it is the one used before.
        _current = null;
    }

    private void DrawBatch(in Batch b)
    {
        var m = b.Material;
        var program = Use(LitProgram.FeaturesFor(m, b.Texture != Rlgl.GetTextureIdDefault(), b.Disc, b.Billboard));
        // Batches of a program that failed to compile are left out and not counted.
        if (!program.Compiled) return;
        SetFloat(program.Metallic, m.Metallic);
        SetFloat(program.Smoothness, m.Smoothness);
        // The exponent doubles for each ninth of smoothness: 0 gives 4, 0.5 about 90 and 1 gives
        // 2048.
        SetFloat(program.Shininess, MathF.Pow(2f, 9f * m.Smoothness + 2f));
        SetFloat(program.Sparkle, m.Sparkle);
        SetFloat(program.Rim, m.Rim);
        var scale = m.TextureScale;
        Rlgl.SetUniform(program.TexScale, &scale, (int)ShaderUniformDataType.Vec2, 1);
        switch (m.Surface)
        {
            case SurfaceType.Opaque:
                Rlgl.DisableColorBlend();
                Rlgl.EnableDepthMask();
                break;
            case SurfaceType.Transparent:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(BlendMode.Alpha);
                // Blended surfaces are still tested against the opaque depth but do not write
                // their own, so they cannot cut away others drawn after them.
                Rlgl.DisableDepthMask();
                break;
            default:
                Rlgl.EnableColorBlend();
                Rlgl.SetBlendMode(BlendMode.Additive);
                Rlgl.DisableDepthMask();
                break;
        }
        if (m.DoubleSided) Rlgl.DisableBackfaceCulling();
        else
        {
            Rlgl.EnableBackfaceCulling();
            // Removes the sides OpenGL counts as front-facing, so the engine's meshes show their
            // other winding. RestoreState returns to culling the back.
            Rlgl.SetCullFace(CullFront);
        }
        Rlgl.EnableTexture(b.Texture);
        Rlgl.EnableVertexArray(b.Mesh.Vao);
        Rlgl.EnableVertexBuffer(_instanceBuffer);
        // The draw calls take no first instance, so the start is built into the offsets: a batch
        // starting at instance 5 begins at byte 400 and its colour at 448.
        int offset = b.Start * Stride;
        SetInstanceAttribute(3, 3, offset);
        SetInstanceAttribute(4, 3, offset + 12);
        SetInstanceAttribute(5, 3, offset + 24);
        SetInstanceAttribute(6, 3, offset + 36);
        SetInstanceAttribute(7, 4, offset + 48);
        SetInstanceAttribute(8, 4, offset + 64);
        if (b.Mesh.Indexed) Rlgl.DrawVertexArrayElementsInstanced(0, b.Mesh.Count, null, b.Count);
        else Rlgl.DrawVertexArrayInstanced(0, b.Mesh.Count, b.Count);
        DrawCalls++;
        InstancesDrawn += b.Count;
    }

    /// <summary>Switches to the program for <paramref name="features"/>, compiling it on first use,
    /// and gives it this camera's view and lighting once.</summary>
    private LitProgram Use(LitFeatures features)
    {
        var program = _programs[(int)features] ??= new LitProgram(features);
        if (program == _current) return program;
        // Noted even when the program did not compile; the next working program then differs from
        // _current and is bound as usual.
        _current = program;
        if (!program.Compiled) return program;
        Rlgl.EnableShader(program.Shader.Id);
        // Uniform values stay with their program, so coming back to it within one camera needs
        // only the binding above.
        if (program.CameraPass == _cameraPass) return program;
        program.CameraPass = _cameraPass;
        Rlgl.SetUniformMatrix(program.ViewProj, _viewProj);
        SetVec3(program.ViewPos, _viewPos);
        SetVec3(program.LightDir, _lightDir);
        SetVec3(program.LightColor, _lightColor);
        SetVec3(program.Sky, _skyColor);
        SetVec3(program.Ground, _groundColor);
        SetFloat(program.Ambient, _ambient);
        int sampler = 0;
        Rlgl.SetUniform(program.Texture, &sampler, (int)ShaderUniformDataType.Int, 1);
        return program;
    }

    private static void SetInstanceAttribute(uint location, int size, int offset)
    {
        // Records the layout against the vertex buffer bound at this moment, in the bound vertex
        // array, so both must be bound before the call.
        Rlgl.SetVertexAttribute(location, size, GlFloat, false, Stride, offset);
        Rlgl.EnableVertexAttribute(location);
        // Advances the attribute once per instance instead of once per vertex.
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }

    private static void DisableInstanceAttributes()
    {
        // Locations 3 to 8 are those SetInstanceAttribute turns on. The switches belong to the
        // bound vertex array, so the mesh has to be bound first.
        for (uint l = 3; l <= 8; l++) Rlgl.DisableVertexAttribute(l);
    }

    /// <summary>
    /// Puts back the state raylib's own 2D drawing works with, as the direct calls above bypass it:
    /// no depth test, alpha blending, back-face culling and the whole screen as target.
    /// </summary>
    private static void RestoreState()
    {
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    private static void SetVec3(int location, Vector3 v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Vec3, 1);

    private static void SetFloat(int location, float v) => Rlgl.SetUniform(location, &v, (int)ShaderUniformDataType.Float, 1);
}
