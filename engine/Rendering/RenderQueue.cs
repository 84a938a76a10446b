/*
 * Collects what one camera draws in a frame and sorts it. Begin resets the counts and takes over
 * the camera, settings and light; then come the receivers, the meshes and particles, and last
 * Finish, which sorts. AddMesh works out the caster's contact shadow at once from the receivers
 * added so far, so a receiver added later gets no shadow from it. Items stay where Push wrote
 * them, and the order arrays hold their indices, valid only up to the matching count.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Geometry;
using Engine.Particles;

namespace Engine.Rendering;

/// <summary>One thing to draw: a mesh with a material and the colours a renderer gives it, or
/// a particle system's particles.</summary>
internal struct DrawItem
{
    public Mesh? Mesh;
    public ParticleSystemRenderer? Particles;
    public Material Material;
    public Texture? Texture;
    public Matrix4x4 World;
    public Color Color;
    public Color Emission;
    /// <summary>
    /// Distance along the camera's forward axis, not in a straight line; it is negative behind the
    /// camera.
    /// </summary>
    public float Depth;
    public int SortingOrder;
    /// <summary>
    /// Hash of the mesh object, which brings equal meshes together in the sort. Different meshes
    /// can share a hash, so SameBatch compares references instead.
    /// </summary>
    public int MeshKey;
}

/// <summary>A contact shadow: a soft dark patch on a receiver's top under a caster.</summary>
internal struct ShadowBlob
{
    public Vector3 Center;
    public Vector2 Size;
    public float Darkness;
}

/// <summary>What one camera draws in a frame: opaque items sorted so that equal meshes and
/// materials sit together (one instanced draw each), transparent items farthest first, and the
/// contact shadows. Arrays are reused from frame to frame.</summary>
internal sealed class RenderQueue
{
    public DrawItem[] Opaque = new DrawItem[256];
    public int OpaqueCount;
    public DrawItem[] Transparent = new DrawItem[64];
    public int TransparentCount;
    /// <summary>Indices into <see cref="Opaque"/> and <see cref="Transparent"/> in drawing order:
    /// the items themselves are large and stay where they were written.</summary>
    public int[] OpaqueOrder = new int[256];
    public int[] TransparentOrder = new int[64];
    public ShadowBlob[] Shadows = new ShadowBlob[64];
    public int ShadowCount;
    private Renderer[] _receivers = new Renderer[8];
    private int _receiverCount;
    /// <summary>
    /// Runs parallel to _receivers, with world boxes computed once per frame so that testing a
    /// caster doesn't transform them again.
    /// </summary>
    private Bounds[] _receiverBounds = new Bounds[8];

    public Vector3 CameraPosition;
    public Vector3 CameraForward;
    public Vector3 CameraRight;
    public Vector3 CameraUp;
    public RenderSettings Settings = new();
    private readonly Comparison<int> _byOpaqueOrder;
    private readonly Comparison<int> _byTransparentOrder;

    public RenderQueue()
    {
        _byOpaqueOrder = ByOpaqueOrder;
        _byTransparentOrder = ByTransparentOrder;
    }

    /// <summary>
    /// The way the light travels: a negative Y shines downwards.
    /// </summary>
    public Vector3 LightDirection;

    public void Begin(Camera camera, RenderSettings settings, Vector3 lightDirection)
    {
        // Only the counts go back to zero; old entries stay in the arrays until overwritten, so
        // readers must stop at the count.
        OpaqueCount = TransparentCount = ShadowCount = _receiverCount = 0;
        CameraPosition = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        CameraForward = Vector3.Transform(Vector3.UnitZ, rotation);
        CameraRight = Vector3.Transform(Vector3.UnitX, rotation);
        CameraUp = Vector3.Transform(Vector3.UnitY, rotation);
        Settings = settings;
        LightDirection = lightDirection;
    }

    public void AddReceiver(Renderer renderer)
    {
        if (_receiverCount == _receivers.Length)
        {
            Array.Resize(ref _receivers, _receiverCount * 2);
            Array.Resize(ref _receiverBounds, _receiverCount * 2);
        }
        _receiverBounds[_receiverCount] = renderer.Bounds;
        _receivers[_receiverCount++] = renderer;
    }

    public void AddMesh(Renderer renderer, Mesh mesh, Material material, Matrix4x4 world)
    {
        var item = new DrawItem
        {
            Mesh = mesh,
            Material = material,
            Texture = renderer.EffectiveTexture,
            World = world,
            Color = renderer.EffectiveColor,
            Emission = renderer.EffectiveEmission,
            Depth = Vector3.Dot(world.Translation - CameraPosition, CameraForward),
            SortingOrder = renderer.SortingOrder,
            MeshKey = RuntimeHelpers.GetHashCode(mesh),
        };
        // A tint can make an opaque material transparent: alpha 0.5 from a property block moves
        // the item to the sorted-by-depth list.
        bool transparent = material.IsTransparent || item.Color.A < 0.999f;
        if (transparent) Push(ref Transparent, ref TransparentCount, item);
        else Push(ref Opaque, ref OpaqueCount, item);
        // Receivers cast no contact shadow themselves. A see-through caster's shadow weakens with
        // its alpha.
        if (renderer.CastShadows && !renderer.ReceiveShadows) AddShadow(renderer.Bounds, transparent ? item.Color.A : 1f);
    }

    public void AddParticles(ParticleSystemRenderer renderer, Material material, Vector3 center)
    {
        var item = new DrawItem
        {
            Particles = renderer,
            Mesh = renderer.Mesh,
            Material = material,
            Texture = renderer.EffectiveTexture,
            World = Matrix4x4.Identity,
            Color = renderer.EffectiveColor,
            Emission = renderer.EffectiveEmission,
            Depth = Vector3.Dot(center - CameraPosition, CameraForward),
            SortingOrder = renderer.SortingOrder,
            MeshKey = renderer.Mesh != null ? RuntimeHelpers.GetHashCode(renderer.Mesh) : 0,
        };
        // Here the material alone decides, so a tint with alpha below 1 leaves particles of an
        // opaque material in the opaque list.
        if (material.IsTransparent) Push(ref Transparent, ref TransparentCount, item);
        else Push(ref Opaque, ref OpaqueCount, item);
    }

    /// <summary>Sorts the items for drawing.</summary>
    public void Finish()
    {
        Order(ref OpaqueOrder, OpaqueCount).Sort(_byOpaqueOrder);
        Order(ref TransparentOrder, TransparentCount).Sort(_byTransparentOrder);
    }

    private static Span<int> Order(ref int[] order, int count)
    {
        // The old indices needn't be copied, as all are refilled below. For 600 items and a length
        // of 256, the new length is max(600, 512) = 600.
        if (order.Length < count) order = new int[Math.Max(count, order.Length * 2)];
        var span = order.AsSpan(0, count);
        for (int i = 0; i < span.Length; i++) span[i] = i;
        return span;
    }

    // Sorting a span with a delegate made once allocates nothing (a comparer object would be
    // wrapped in a new delegate at every call). Ties go by the order the items came in, so an
    // unchanged scene sorts the same way every frame.
    private int ByOpaqueOrder(int x, int y)
    {
        int c = CompareOpaque(in Opaque[x], in Opaque[y]);
        return c != 0 ? c : x.CompareTo(y);
    }

    private int ByTransparentOrder(int x, int y)
    {
        int c = CompareTransparent(in Transparent[x], in Transparent[y]);
        return c != 0 ? c : x.CompareTo(y);
    }

    /// <summary>Whether two items can go out in one instanced draw.</summary>
    public static bool SameBatch(in DrawItem a, in DrawItem b) =>
        a.Particles == null && b.Particles == null && ReferenceEquals(a.Mesh, b.Mesh) && a.Material.Id == b.Material.Id
        && ReferenceEquals(a.Texture, b.Texture);

    /// <summary>
    /// Finds the highest receiver top under the caster's centre and lays one blob there; without
    /// such a top there is no shadow.
    /// </summary>
    private void AddShadow(Bounds caster, float opacity)
    {
        float bottom = caster.Min.Y;
        var center = caster.Center;
        float best = float.NegativeInfinity;
        for (int i = 0; i < _receiverCount; i++)
        {
            var r = _receiverBounds[i];
            // Only the caster's centre counts: one overhanging an edge casts its shadow while its
            // centre is over the box.
            if (center.X < r.Min.X || center.X > r.Max.X || center.Z < r.Min.Z || center.Z > r.Max.Z) continue;
            float top = r.Max.Y;
            // The tolerance keeps the shadow of a caster sunk slightly into its receiver: with its
            // bottom at 0.95 and a height of 2, tops up to 1.051 still count.
            if (top <= bottom + 0.05f * caster.Size.Y + 1e-3f && top > best) best = top;
        }
        if (float.IsNegativeInfinity(best)) return;
        float height = MathF.Max(0f, bottom - best);
        // Falls linearly with height: 1 unit up with a fade height of 2 gives 0.5, and from 2
        // units on nothing is added.
        float fade = 1f - height / MathF.Max(1e-3f, Settings.ShadowFadeHeight);
        if (fade <= 0f) return;
        var light = LightDirection;
        float drop = center.Y - best;
        // Shifts the blob half as far as the light would carry the centre: a drop of 2 with light
        // (0.4, -0.8, 0) gives 0.4 * 2.5 * 0.5 = 0.5 along X. Flat or upward light gives no shift,
        // which avoids huge offsets and division by zero.
        var offset = light.Y < -0.2f ? new Vector3(light.X, 0, light.Z) * (drop / -light.Y) * 0.5f : Vector3.Zero;
        // The blob widens with height: at height 1 the factor is 1.6, so a 1 by 2 footprint
        // becomes 1.62 by 3.22.
        var size = new Vector2(caster.Size.X, caster.Size.Z) * (1.25f + 0.35f * height) + new Vector2(0.02f);
        // Raised by 0.003 so the blob doesn't lie in the same plane as the receiver's top.
        var blob = new ShadowBlob { Center = new Vector3(center.X + offset.X, best + 0.003f, center.Z + offset.Z), Size = size, Darkness = Settings.ShadowStrength * fade * opacity };
        if (ShadowCount == Shadows.Length) Array.Resize(ref Shadows, ShadowCount * 2);
        Shadows[ShadowCount++] = blob;
    }

    private static void Push(ref DrawItem[] items, ref int count, in DrawItem item)
    {
        // Doubling needs a non-empty array, which the initial sizes ensure.
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = item;
    }

    private static int CompareOpaque(in DrawItem a, in DrawItem b)
    {
        // The material's queue number outranks batching; the later keys then bring together items
        // that SameBatch can join.
        int c = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
        if (c != 0) return c;
        c = a.Material.Id.CompareTo(b.Material.Id);
        if (c != 0) return c;
        c = a.MeshKey.CompareTo(b.MeshKey);
        if (c != 0) return c;
        // No texture sorts as 0, which no texture has as its id.
        return (a.Texture?.Id ?? 0).CompareTo(b.Texture?.Id ?? 0);
    }

    private static int CompareTransparent(in DrawItem a, in DrawItem b)
    {
        int c = a.Material.RenderQueue.CompareTo(b.Material.RenderQueue);
        if (c != 0) return c;
        // Sorting order comes before depth: order 1 at depth 10 draws after order 0 at depth 2.
        c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0) return c;
        // The operands are swapped so that the farthest comes first.
        return b.Depth.CompareTo(a.Depth);
    }
}
