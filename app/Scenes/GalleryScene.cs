/*
 * Builds a fixed showcase scene in the current world. Build sets the light and camera, then lays
 * rows of meshes on a table from the far end to the near one, followed by a mould with its cut
 * slab and a particle system. Row and Place create the objects, Turntable mounts the jewels on
 * turning stands, and small helpers make the materials. The bubbles and the slab cut use fixed
 * seeds, so that screenshots can be compared.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Geometry;
using Engine.Particles;
using Engine.Rendering;

namespace App.Scenes;

/// <summary>Every mesh builder and every kind of material on a lit table: pastel plastics, metals,
/// gems, glass and glow, with contact shadows, particles and batched bubbles.</summary>
internal static class GalleryScene
{
    /// <summary>
    /// SceneCatalog finds this method by its attribute and binds it to an Action, so it must stay
    /// static, without parameters and returning void.
    /// </summary>
    [DevScene("gallery")]
    public static void Build()
    {
        // The ambient colours belong to the current world's render system, so a world must be
        // current before this runs.
        var settings = World.Current.GetSystem<RenderSystem>().Settings;
        settings.AmbientSky = Color.Hex("#d9defa");
        settings.AmbientGround = Color.Hex("#f2c9c0");

        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 42f;
        cam.BackgroundColor = Color.Hex("#fde3ee");
        cam.BackgroundBottomColor = Color.Hex("#d9e6fb");
        // From 13.9 up and pitched down 62 degrees, the view meets the table about 7.4 further on
        // (13.9 / tan 62°), near z = 0.2. Moving the camera or changing the pitch alone shifts the
        // rows out of the middle.
        camera.Transform.Position = new Vector3(0f, 13.9f, -7.2f);
        camera.Transform.LocalRotation = MathUtil.FromEulerDegrees(62f, 0f, 0f);

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>().Color = Color.Hex("#fff4e8");
        sun.Transform.LocalRotation = MathUtil.FromEulerDegrees(58f, -35f, 0f);

        // The slab is 0.5 thick and centred at -0.25, which puts its top at y = 0. Heights
        // elsewhere in the scene are measured from that surface.
        var table = Place("Table", Primitives.RoundedBox(new Vector3(5.9f, 0.5f, 12.6f), 0.22f), Gloss("#f7dccd", 0.25f), new Vector3(0, -0.25f, 1.1f));
        table.ReceiveShadows = true;
        table.CastShadows = false;

        // Solids.
        Row(6.2f, 0.55f,
            ("Box", Primitives.Box(new Vector3(0.9f)), Gloss("#ffb3c7", 0.45f)),
            ("Rounded box", Primitives.RoundedBox(new Vector3(0.95f), 0.2f), Gloss("#a8d8ff", 0.55f)),
            ("Cylinder", Primitives.Cylinder(0.45f, 1.0f), Gloss("#c4f0cf", 0.5f)));
        // The second argument is the height of the objects' centres: the sphere of radius 0.48 at
        // 0.5 clears the table by 0.02.
        Row(4.55f, 0.5f,
            ("Capsule", Primitives.Capsule(0.36f, 1.1f), Gloss("#d9c6ff", 0.6f)),
            ("Sphere", Primitives.Sphere(0.48f), Gloss("#ffd27a", 0.7f)),
            ("Glass", Primitives.Sphere(0.48f), new Material("glass") { Color = Color.Hex("#e3f7ff").WithAlpha(0.16f), Smoothness = 0.97f, Rim = 0.8f, Surface = SurfaceType.Transparent }));

        // Glow, and a heap of bubbles drawn in one batch.
        Row(2.9f, 0.45f,
            ("Glow", Primitives.Sphere(0.4f), new Material("glow") { Color = Color.Hex("#ffe0f2"), EmissionColor = Color.Hex("#ff5fa8") * 0.55f, Smoothness = 0.6f }));
        // The glow sphere fills only the left slot of its row. Bubble centres reach 1.65 to either
        // side of x = 0.4, so they stay right of -1.25, where that sphere ends.
        Bubbles(new Vector3(0.4f, 0f, 2.9f));

        // Jewellery: bevelled extrusions of outlines in metals and gems.
        var jewels = new List<SceneObject>();
        // The rows' objects are collected because each jewel is mounted on a stand once it has its
        // place.
        jewels.AddRange(Row(1.25f, 0.42f,
            ("Heart", Jewel(Outlines.Heart()), Metal("#f6c453")),
            ("Star", Jewel(Outlines.Star()), Metal("#e8ebf2")),
            ("Ring", Jewel(Outlines.Ring()), Metal("#f4b3a2"))));
        jewels.AddRange(Row(-0.4f, 0.42f,
            ("Flower", Jewel(Outlines.Flower()), Gem("#ff4f7b")),
            ("Teardrop", Jewel(Outlines.Teardrop()), Gem("#5b8cff")),
            ("Hexagon", Jewel(Outlines.Hexagon()), Gem("#35d0a0"))));
        jewels.AddRange(Row(-2.05f, 0.42f,
            ("Clover", Jewel(Outlines.Clover()), new Material("amethyst") { Color = Color.Hex("#b57bff").WithAlpha(0.75f), Smoothness = 0.95f, Sparkle = 0.8f, Surface = SurfaceType.Transparent }),
            ("Crown", Jewel(Outlines.Crown()), Metal("#ffd86b")),
            ("Butterfly", Jewel(Outlines.Butterfly()), Metal("#dfe3ec"))));
        foreach (var j in jewels) Turntable(j);

        // The mould and its broken slab.
        var cavity = Outlines.Heart().Transformed(new Vector2(1.1f), Vector2.Zero);
        // The mould and the cutter get the same footprint, cavity, 0.35 and 0.18; change them
        // together, or the pieces no longer match the mould.
        var footprint = Outlines.RoundedRectangle(new Vector2(2.0f, 1.8f), 0.22f);
        Place("Mould", MouldSlab.Build(footprint, cavity, 0.35f, 0.18f), Gloss("#bfe9df", 0.35f), new Vector3(-1.3f, 0f, -3.9f));
        var pieces = SlabCutter.Cut(footprint, cavity, 0.35f, 0.18f, 6, seed: 3);
        var broken = new Vector3(1.35f, 0f, -3.9f);
        var lilac = Gloss("#e3cfff", 0.35f);
        foreach (var piece in pieces)
        {
            // Pushes each piece outwards by 15% of its own offset to open the cracks: an offset of
            // (0.6, 0, 0.4) adds (0.09, 0, 0.06). Y is left out so that the pieces keep their
            // height.
            var spread = new Vector3(piece.Offset.X, 0, piece.Offset.Z) * 0.15f;
            Place("Piece", piece.Mesh, lilac, broken + piece.Offset + spread);
        }

        Sparkles(new Vector3(0f, 1.2f, 0.4f));
    }

    private static Material Gloss(string hex, float smoothness) => new(hex) { Color = Color.Hex(hex), Smoothness = smoothness };

    private static Material Metal(string hex) => new(hex) { Color = Color.Hex(hex), Metallic = 1f, Smoothness = 0.82f, Rim = 0.2f };

    private static Material Gem(string hex) => new(hex) { Color = Color.Hex(hex), Smoothness = 0.95f, Sparkle = 1f, Rim = 0.5f };

    private static Mesh Jewel(Outline outline) => Extrusion.Bevelled(outline.Transformed(new Vector2(1.05f), Vector2.Zero), 0.22f, 0.07f);

    /// <summary>
    /// Returns the renderer rather than the object, since callers go on to set shadows or a
    /// property block; the object is reached through it.
    /// </summary>
    private static MeshRenderer Place(string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        o.Transform.Position = position;
        return r;
    }

    private static List<SceneObject> Row(float z, float height, params (string Name, Mesh Mesh, Material Material)[] items)
    {
        var made = new List<SceneObject>();
        // Slots lie at x = -1.65, 0 and 1.65, so three items are centred and a single one stands
        // on the left. A fourth would land at 3.3, beyond the table's edge at 2.95.
        float spacing = 1.65f, start = -spacing;
        for (int i = 0; i < items.Length; i++)
        {
            var (name, mesh, material) = items[i];
            var r = Place(name, mesh, material, new Vector3(start + i * spacing, height, z));
            made.Add(r.SceneObject);
        }
        return made;
    }

    /// <summary>Stands a flat jewel up towards the camera and turns it slowly.</summary>
    private static void Turntable(SceneObject jewel)
    {
        // The spin goes on a separate stand and the tilt stays on the jewel, so the animated
        // angles do not overwrite the tilt.
        var stand = new SceneObject(jewel.Name + " stand");
        // The jewel's position must be read before it is parented and its local position cleared;
        // it ends up 0.15 above its old place.
        stand.Transform.Position = jewel.Transform.Position + new Vector3(0, 0.15f, 0);
        jewel.SetParent(stand);
        jewel.Transform.LocalPosition = Vector3.Zero;
        jewel.Transform.LocalRotation = MathUtil.FromEulerDegrees(-62f, 0f, 0f);
        var animator = stand.AddComponent<Animator>();
        // Swings from -25 to 25 degrees in three seconds and back by the sixth. The first and last
        // keys are equal, so the loop has no jump.
        var spin = new AnimationClip("Spin") { Loop = true }
            .LocalEulerAngles("", AnimationCurve.Constant(0f), AnimationCurve.Smooth((0f, -25f), (3f, 25f), (6f, -25f)), AnimationCurve.Constant(0f));
        animator.AddState("Spin", spin);
    }

    private static void Bubbles(Vector3 centre)
    {
        // One mesh and one material serve all 40 bubbles. Colour goes through the property block,
        // because setting it on the material would recolour them all.
        var mesh = Primitives.LowSphere(0.5f);
        var material = new Material("bubble") { Color = Color.White, Smoothness = 0.75f, Rim = 0.6f };
        var block = new MaterialPropertyBlock();
        var colours = new[] { "#ff9ec4", "#ffc2da", "#ffb0cf" };
        // The layout depends on the seed and on the order of the draws: angle, distance, then
        // size. An added or moved draw rearranges the heap.
        var rng = new System.Random(5);
        for (int i = 0; i < 40; i++)
        {
            // The square root spreads points evenly over the disc; a plain random distance would
            // crowd them at the centre.
            float a = (float)(rng.NextDouble() * Math.PI * 2), d = (float)Math.Sqrt(rng.NextDouble()) * 1.1f;
            float s = 0.17f + (float)rng.NextDouble() * 0.1f;
            // The disc is stretched to an ellipse of 1.65 by about 0.6. Half of s is the bubble's
            // radius, which rests it on the table, and the integer division i / 14 lifts bubbles
            // 14 to 27 by 0.1 and the last twelve by 0.2.
            var r = Place("Bubble", mesh, material, centre + new Vector3(MathF.Cos(a) * d * 1.5f, s * 0.5f + (i / 14) * 0.1f, MathF.Sin(a) * d * 0.55f));
            r.Transform.LocalScale = new Vector3(s);
            block.SetColor("_Color", Color.Hex(colours[i % colours.Length]));
            r.SetPropertyBlock(block);
        }
    }

    private static void Sparkles(Vector3 position)
    {
        var o = new SceneObject("Sparkles");
        o.Transform.Position = position;
        var ps = o.AddComponent<ParticleSystem>();
        ps.Shape = EmitterShape.Sphere;
        ps.ShapeRadius = 3.2f;
        ps.EmissionRate = 40f;
        ps.StartLifetime = new ValueRange(0.8f, 1.6f);
        ps.StartSpeed = new ValueRange(0.05f, 0.25f);
        ps.StartSize = new ValueRange(0.08f, 0.18f);
        ps.StartColor = Color.Hex("#ffd45c");
        ps.StartColorB = Color.Hex("#ff86c2");
        // Zero alpha at the end makes the particles fade out, which relies on the transparent
        // material set below.
        ps.EndColor = new Color(1f, 1f, 1f, 0f);
        ps.EndSize = 0.3f;
        ps.SimulationSpace = SimulationSpace.World;
        // A burst of 40 at time 0 fills the air at once; emission alone, with lifetimes of 0.8 to
        // 1.6, would need up to 1.6 seconds to reach its steady number.
        ps.Bursts.Add(new ParticleBurst(0f, 40));
        var renderer = o.AddComponent<ParticleSystemRenderer>();
        renderer.SharedMaterial = new Material("sparkle") { Unlit = true, Surface = SurfaceType.Transparent, DoubleSided = true, Color = Color.White };
    }
}
