/*
 * Checks how a renderer picks its effective colour and texture, and what RenderSystem puts in the
 * queue for a camera. The tests build scene objects through Ball, which join the world of _host
 * without being handed it, and then read either the renderer's effective values or the result of
 * BuildQueue. No frame is run and nothing is drawn. The queue's order arrays hold indices into its
 * item arrays, so an item is reached through both.
 */
using System.Numerics;
using Engine.Core;
using Engine.Geometry;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class RendererTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each starts with a fresh host and
    /// no objects from another test.
    /// </summary>
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// One mesh instance serves every ball, so only material and property block can set two balls
    /// apart when the queue forms batches.
    /// </summary>
    private static readonly Mesh s_mesh = Primitives.LowSphere();

    private static MeshRenderer Ball(string name, Material material, Vector3 position)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().SharedMesh = s_mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        o.Transform.Position = position;
        return r;
    }

    [Fact]
    public void AppliedBlockIsCopiedSoLaterChangesShowOnlyWhereAppliedAgain()
    {
        var material = new Material { Color = Color.White, EmissionColor = Color.Black };
        var a = Ball("a", material, Vector3.Zero);
        var b = Ball("b", material, Vector3.One);
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.Red);
        block.SetColor("_EmissionColor", new Color(0.2f, 0, 0));
        a.SetPropertyBlock(block);
        b.SetPropertyBlock(block);

        // Changing the block after it was applied must not reach either renderer; only the second
        // SetPropertyBlock call on b hands over the blue. A caller can therefore reuse one block
        // for many renderers.
        block.SetColor("_Color", Color.Blue);
        Assert.Equal(Color.Red, a.EffectiveColor);
        Assert.Equal(Color.Red, b.EffectiveColor);
        b.SetPropertyBlock(block);
        Assert.Equal(Color.Red, a.EffectiveColor);
        Assert.Equal(Color.Blue, b.EffectiveColor);
        Assert.Equal(new Color(0.2f, 0, 0), a.EffectiveEmission);
        Assert.Equal(Color.White, material.Color);

        var read = new MaterialPropertyBlock();
        a.GetPropertyBlock(read);
        Assert.Equal(Color.Red, read.GetColor("_Color"));
        // Null removes the block, and the effective colour falls back to the material's white.
        a.SetPropertyBlock(null);
        Assert.False(a.HasPropertyBlock);
        Assert.Equal(Color.White, a.EffectiveColor);
    }

    [Fact]
    public void BlockTextureOverridesTheMaterialTexture()
    {
        var texture = Texture2D.Solid(Color.Green);
        var own = Texture2D.Solid(Color.Red);
        var r = Ball("a", new Material { MainTexture = texture }, Vector3.Zero);
        Assert.Same(texture, r.EffectiveTexture);
        var block = new MaterialPropertyBlock();
        block.SetTexture("_MainTex", own);
        r.SetPropertyBlock(block);
        Assert.Same(own, r.EffectiveTexture);
    }

    [Fact]
    public void OwnMaterialIsACopyThatLeavesTheSharedOneAlone()
    {
        var shared = new Material("gold") { Color = Color.Yellow, Metallic = 1f };
        var a = Ball("a", shared, Vector3.Zero);
        var b = Ball("b", shared, Vector3.One);
        // Reading Material gives the renderer its own copy and puts it in SharedMaterial's place.
        // That is why b stays yellow and the last assertion finds a different instance, while
        // Metallic is carried over.
        a.Material.Color = Color.Gray;
        Assert.Equal(Color.Yellow, b.EffectiveColor);
        Assert.Equal(Color.Gray, a.EffectiveColor);
        Assert.Equal(1f, a.Material.Metallic);
        Assert.NotSame(shared, a.SharedMaterial);
    }

    [Fact]
    public void QueueBatchesEqualMeshesAndSortsTransparentFarthestFirst()
    {
        var cameraObject = new SceneObject("camera");
        var camera = cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var opaque = new Material("opaque");
        var other = new Material("other");
        var glass = new Material("glass") { Surface = SurfaceType.Transparent };
        // Even numbers get one material and odd ones the other, so o0 to o4 arrive alternating.
        // Unsorted they would make five runs; grouped by batch they make two.
        for (int i = 0; i < 5; i++) Ball($"o{i}", i % 2 == 0 ? opaque : other, new Vector3(i * 0.6f - 1.2f, 0, 0));
        var near = Ball("near", glass, new Vector3(0, 0, -5));
        var far = Ball("far", glass, new Vector3(0, 0, 5));
        var middle = Ball("middle", opaque, Vector3.Zero);
        // The material is opaque, but the block's alpha of 0.5 must move this ball to the
        // transparent list. That leaves 5 opaque and 3 transparent items, with the disabled ball
        // in neither.
        middle.SetPropertyBlock(Block(Color.White.WithAlpha(0.5f)));
        var hidden = Ball("hidden", opaque, Vector3.Zero);
        hidden.Enabled = false;

        var queue = _host.World.GetSystem<RenderSystem>().BuildQueue(camera);
        Assert.Equal(5, queue.OpaqueCount);
        // Counts a new run wherever two neighbours in draw order cannot share a batch, starting at
        // 1 for the first item.
        int runs = 1;
        for (int i = 1; i < queue.OpaqueCount; i++)
            if (!RenderQueue.SameBatch(queue.Opaque[queue.OpaqueOrder[i - 1]], queue.Opaque[queue.OpaqueOrder[i]])) runs++;
        Assert.Equal(2, runs);
        Assert.Equal(3, queue.TransparentCount);
        // With the camera at z = -10, the balls at z = 5, 0 and -5 have depths 15, 10 and 5.
        // Farthest first lets nearer surfaces blend over those behind them.
        Assert.Equal(new[] { 15f, 10f, 5f }, queue.TransparentOrder.Take(3).Select(i => queue.Transparent[i].Depth));
    }

    [Fact]
    public void EqualItemsKeepTheOrderTheyCameInEveryFrame()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var shared = new Material("shared");
        var glass = new Material("glass") { Surface = SurfaceType.Transparent };
        // The 40 balls split into 20 opaque and 20 transparent ones, with only five different x
        // positions, so many items tie when sorted. A sort that is not stable could swap them
        // between frames and make blended surfaces flicker.
        var balls = Enumerable.Range(0, 40).Select(i => Ball($"b{i}", i % 2 == 0 ? shared : glass, new Vector3(i % 5 * 0.1f, 0, 0))).ToArray();
        var system = _host.World.GetSystem<RenderSystem>();
        var queue = system.BuildQueue(camera);
        Assert.Equal(20, queue.OpaqueCount);
        Assert.Equal(Enumerable.Range(0, 20), queue.OpaqueOrder.Take(20));
        var transparent = queue.TransparentOrder.Take(queue.TransparentCount).ToArray();
        for (int i = 1; i < transparent.Length; i++)
        {
            float a = queue.Transparent[transparent[i - 1]].Depth, b = queue.Transparent[transparent[i]].Depth;
            Assert.True(a > b || (a == b && transparent[i - 1] < transparent[i]), "transparent items go farthest first, equal ones in the order they came");
        }
        // Building the queue again from an unchanged scene must give the same order.
        Assert.Equal(transparent, system.BuildQueue(camera).TransparentOrder.Take(transparent.Length));
        Assert.NotNull(balls);
    }

    [Fact]
    public void ObjectsOutsideTheViewAreLeftOut()
    {
        var camera = new SceneObject("camera").AddComponent<Camera>();
        // The target's aspect is 540 / 960 = 0.5625, so the view is much narrower than it is tall.
        // The ball at x = 1.7 must still count as visible, while the one at x = 8 must not.
        camera.TargetTexture = new RenderTexture(540, 960);
        Ball("ahead", new Material(), new Vector3(0, 0, 5));
        Ball("at the edge", new Material(), new Vector3(1.7f, 0, 5));
        Ball("behind", new Material(), new Vector3(0, 0, -5));
        Ball("aside", new Material(), new Vector3(8, 0, 5));
        Ball("too far", new Material(), new Vector3(0, 0, 500));
        var queue = _host.World.GetSystem<RenderSystem>().BuildQueue(camera);
        Assert.Equal(2, queue.OpaqueCount);
    }

    [Fact]
    public void ContactShadowsFallOnTheReceiverBelow()
    {
        var cameraObject = new SceneObject("camera");
        var camera = cameraObject.AddComponent<Camera>();
        var table = Ball("table", new Material(), new Vector3(0, -1, 0));
        table.Transform.LocalScale = new Vector3(10, 1, 10);
        // Only the table is marked as a receiver. Of the two balls above it, the one at y = 10 is
        // too high to leave a contact shadow, hence a count of 1.
        table.ReceiveShadows = true;
        Ball("resting", new Material(), new Vector3(0, 0, 0));
        Ball("high", new Material(), new Vector3(2, 10, 0));
        var queue = _host.World.GetSystem<RenderSystem>().BuildQueue(camera);
        Assert.Equal(1, queue.ShadowCount);
        // The shadow must lie on the table's upper surface, half a unit above its centre: -1 + 0.5
        // = -0.5, compared to two decimals.
        Assert.Equal(-0.5f, queue.Shadows[0].Center.Y, 2);
    }

    private static MaterialPropertyBlock Block(Color color)
    {
        var b = new MaterialPropertyBlock();
        b.SetColor("_Color", color);
        return b;
    }
}
