/*
 * Builds the tool holder as a kinematic scene object with an input controller, then gives that
 * controller its five tools. BuildHolder calls one private method per tool; each creates a root
 * under the holder, adds the visible pieces through Part and Empty, wires the tool component and
 * returns it. The gun, hammer and sponge also get an animator whose clips are told the name of a
 * child object to move. The gun is left active, while the other four tools switch their root off
 * as their last step. Positions are local to the parent, except that of the trowel's end marker.
 */
using System.Numerics;
using Game.Crafting;

namespace Game.Scene;

/// <summary>Builds the tool holder, a kinematic body that carries the five tools.</summary>
public sealed class ToolBuilder(GameMaterials materials, EffectTemplates effects)
{
    /// <summary>
    /// A quarter turn about X, in radians, takes local +Z (0, 0, 1) to (0, -1, 0), so whatever
    /// faces along +Z faces down.
    /// </summary>
    private static readonly Quaternion PointDown = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <summary>
    /// The skin count goes straight to the gun, so it fixes the length of the gun's FillerSkins
    /// array. The parent only sets the frame in which HolderStart is read.
    /// </summary>
    public InputController BuildHolder(SceneObject parent, int fillerSkinCount)
    {
        var holder = new SceneObject("ToolHolder");
        holder.SetParent(parent);
        holder.Transform.LocalPosition = BenchLayout.HolderStart;
        holder.AddComponent<Rigidbody>().IsKinematic = true;
        var input = holder.AddComponent<InputController>();
        input.FillingTool = Gun(holder, fillerSkinCount);
        input.TrowelTool = Trowel(holder);
        input.HammerTool = Hammer(holder);
        input.ChippingTool = Chisel(holder);
        input.SpongeTool = Sponge(holder);
        return input;
    }

    /// <summary>
    /// Makes one visible piece. Leaving out the rotation or scale means no turn and a scale of one;
    /// the position is in the parent's space, so a scaled parent also scales the offset.
    /// </summary>
    private SceneObject Part(string name, SceneObject parent, Mesh mesh, Material material, Vector3 position, Quaternion? rotation = null, Vector3? scale = null)
    {
        var o = new SceneObject(name);
        o.SetParent(parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        o.Transform.LocalScale = scale ?? Vector3.One;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>
    /// Makes a node with no mesh, used as a tool root, a pivot for animation or a place for
    /// particles. Rotation and scale keep their defaults until the caller sets them.
    /// </summary>
    private static SceneObject Empty(string name, SceneObject parent, Vector3 position)
    {
        var o = new SceneObject(name);
        o.SetParent(parent);
        o.Transform.LocalPosition = position;
        return o;
    }

    /// <summary>
    /// Makes skinCount complete looks under one body and shows only the first. With a count of zero
    /// the array is empty and just the nozzle, tip and stream remain.
    /// </summary>
    private FillingGun Gun(SceneObject holder, int skinCount)
    {
        var gun = Empty("FillingGun", holder, Vector3.Zero);
        var body = Empty("Body", gun, Vector3.Zero);
        var skins = new SceneObject?[skinCount];
        for (int i = 0; i < skinCount; i++)
        {
            var skin = Empty($"Skin {i}", body, Vector3.Zero);
            // Skins beyond the end of a material list reuse its last entry: with three body
            // materials, skins 3 and 4 both take number 2. Each list needs at least one entry once
            // there is a skin to build.
            var bodyMat = materials.GunBodies[Math.Min(i, materials.GunBodies.Count - 1)];
            var accent = materials.GunAccents[Math.Min(i, materials.GunAccents.Count - 1)];
            // A piping gun held upright over the drop point: barrel, collar, plunger cap and a side grip.
            Part("Barrel", skin, Primitives.Capsule(0.26f, 1.3f, 16, 8), bodyMat, new Vector3(0f, 1.25f, 0f));
            Part("Collar", skin, Primitives.Cylinder(0.3f, 0.12f, 18), accent, new Vector3(0f, 0.72f, 0f));
            Part("Cap", skin, Primitives.Cylinder(0.2f, 0.16f, 16), accent, new Vector3(0f, 1.95f, 0f));
            // The turn of -0.5 radians about Z, about 29 degrees, leans the top of the grip
            // towards +X, away from the barrel.
            Part("Grip", skin, Primitives.Capsule(0.12f, 0.7f, 12, 6), bodyMat, new Vector3(0.42f, 1.3f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.5f));
            Part("Window", skin, Primitives.Capsule(0.1f, 0.6f, 10, 6), materials.Steel, new Vector3(0f, 1.3f, -0.2f));
            skin.SetActive(i == 0);
            skins[i] = skin;
        }
        // Nozzle and tip hang under the body and not under a skin, so they stay in view whichever
        // skin is active.
        Part("Nozzle", body, Primitives.Cylinder(0.12f, 0.36f, 14), materials.Steel, new Vector3(0f, 0.5f, 0f));
        Part("Tip", body, Primitives.Cylinder(0.06f, 0.14f, 12), materials.Steel, new Vector3(0f, 0.27f, 0f));
        // The stream starts at y 0.2, just below the tip's 0.27, and belongs to the body so that
        // it follows the body's animation.
        var stream = Empty("Stream", body, new Vector3(0f, 0.2f, 0f));
        stream.Transform.LocalRotation = PointDown;
        // The stream begins with the first colour material, so that list must not be empty.
        var ps = EffectTemplates.Stream(stream, materials.ColorMaterials[0]);
        var animator = gun.AddComponent<Animator>();
        // The name must match the child created above; rename both together.
        Clips.Gun(animator, "Body");
        var tool = gun.AddComponent<FillingGun>();
        tool.Animator = animator;
        tool.ParticleSystem = ps;
        tool.StreamRenderer = stream.GetComponent<ParticleSystemRenderer>();
        tool.FillerSkins = skins;
        return tool;
    }

    private TrowelTool Trowel(SceneObject holder)
    {
        // Subtracting the holder's own z turns a bench z into a local one: added back through the
        // holder, the trowel lands on MouldZ.
        var start = new Vector3(BenchLayout.TrowelStartX, 0f, BenchLayout.MouldZ - BenchLayout.HolderStart.Z);
        var trowel = Empty("Trowel", holder, start);
        // The trowel's x scale is its blade's thickness along the sweep: its front edge is half of it ahead.
        trowel.Transform.LocalScale = new Vector3(BenchLayout.TrowelWidth, 1f, 1f);
        trowel.AddComponent<Rigidbody>().IsKinematic = true;
        // Cancels the root's x scale for the pieces. With a width of 0.5 this is 2, so the blade
        // is built 0.24 thick and the root scales it back to 0.12. X offsets need the same factor.
        float inv = 1f / BenchLayout.TrowelWidth;
        Part("Blade", trowel, Primitives.RoundedBox(new Vector3(0.12f * inv, 0.05f, BenchLayout.TrowelLength), 0.02f, 2), materials.Steel, new Vector3(0f, -0.04f, 0f));
        Part("Spine", trowel, Primitives.RoundedBox(new Vector3(0.1f * inv, 0.22f, BenchLayout.TrowelLength * 0.9f), 0.04f, 2), materials.Steel, new Vector3(-0.05f * inv, 0.1f, 0f));
        // A capsule has no separate x size, so here the factor is passed as the piece's scale.
        Part("Handle", trowel, Primitives.Capsule(0.1f, 0.9f, 12, 6), materials.Wood, new Vector3(-0.3f * inv, 0.45f, -0.2f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.9f), new Vector3(inv, 1f, 1f));
        // The marker has no parent and takes a world position, so it stays put while the holder
        // and trowel move.
        var end = new SceneObject("TrowelEnd");
        end.Transform.Position = new Vector3(BenchLayout.TrowelEndX, BenchLayout.HolderHeight, BenchLayout.MouldZ);
        var tool = trowel.AddComponent<TrowelTool>();
        tool.EndMarker = end;
        trowel.SetActive(false);
        return tool;
    }

    private HammerTool Hammer(SceneObject holder)
    {
        var hammer = Empty("Hammer", holder, new Vector3(0f, 0.15f, -0.9f));
        // The pieces hang under this pivot and the clips are given its name, which keeps the
        // hammer root's own position apart from the swing.
        var head = Empty("Swing", hammer, Vector3.Zero);
        // Degrees here, unlike the radians of the quaternions. The tilt raises the head, which
        // lies out along +Z.
        head.Transform.LocalEulerAngles = new Vector3(-35f, 0f, 0f);
        // The capsule stands along Y, so a quarter turn about X lays the handle along Z towards
        // the head.
        Part("Handle", head, Primitives.Capsule(0.11f, 1.5f, 12, 6), materials.Wood, new Vector3(0f, 0.3f, 0.55f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
        Part("Head", head, Primitives.RoundedBox(new Vector3(0.85f, 0.46f, 0.46f), 0.1f, 3), materials.Steel, new Vector3(0f, 0.3f, 1.3f));
        Part("Cap", head, Primitives.Cylinder(0.2f, 0.08f, 14), materials.Rubber, new Vector3(0f, 0.05f, 1.3f));
        var animator = hammer.AddComponent<Animator>();
        Clips.Hammer(animator, "Swing");
        var tool = hammer.AddComponent<HammerTool>();
        tool.Animator = animator;
        hammer.SetActive(false);
        return tool;
    }

    private ChippingTool Chisel(SceneObject holder)
    {
        // The root's origin lies near the working end: the tip is at y 0.02 and the grip at 1.05.
        // Moving the root therefore places the tip.
        var chisel = Empty("ChippingTool", holder, new Vector3(0f, 1.15f, 0f));
        Part("Shaft", chisel, Primitives.Cylinder(0.05f, 0.8f, 10), materials.Steel, new Vector3(0f, 0.4f, 0f));
        Part("Tip", chisel, Primitives.RoundedBox(new Vector3(0.16f, 0.14f, 0.05f), 0.02f, 2), materials.Steel, new Vector3(0f, 0.02f, 0f));
        Part("Grip", chisel, Primitives.Capsule(0.11f, 0.7f, 12, 6), materials.Rubber, new Vector3(0f, 1.05f, 0f));
        var tool = chisel.AddComponent<ChippingTool>();
        chisel.SetActive(false);
        return tool;
    }

    /// <summary>
    /// The method shares its name with the component type; where a type is expected, as in
    /// AddComponent, the name means the type.
    /// </summary>
    private Sponge Sponge(SceneObject holder)
    {
        var sponge = Empty("Sponge", holder, new Vector3(0f, 1.25f, 0f));
        var body = Empty("Body", sponge, Vector3.Zero);
        Part("Foam", body, Primitives.RoundedBox(new Vector3(0.9f, 0.35f, 0.6f), 0.14f, 3), materials.SpongeFoam, new Vector3(0f, 0.2f, 0f));
        Part("Scrub", body, Primitives.RoundedBox(new Vector3(0.9f, 0.1f, 0.6f), 0.04f, 2), materials.SpongeScrub, new Vector3(0f, 0.02f, 0f));
        // The bubbles are a sibling of the body, so moving the body does not carry the emitter
        // along.
        var foam = Empty("Bubbles", sponge, new Vector3(0f, -0.05f, 0f));
        var ps = effects.Foam(foam);
        var animator = sponge.AddComponent<Animator>();
        Clips.Sponge(animator, "Body");
        var painter = sponge.AddComponent<SurfacePainter>();
        painter.Radius = 0.45f;
        painter.Hardness = 0.5f;
        var tool = sponge.AddComponent<Sponge>();
        tool.Animator = animator;
        tool.Particles = ps;
        tool.ParticleSystemRenderer = foam.GetComponent<ParticleSystemRenderer>();
        sponge.SetActive(false);
        return tool;
    }
}
