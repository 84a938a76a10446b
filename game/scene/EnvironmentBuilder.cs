/*
 * Assembles a table theme's decorations out of primitive meshes. Build makes one parent object per
 * set, picks the pieces by the theme's name and stands them around two fixed anchors. The piece
 * methods, such as Plant or Lamp, work out sizes and heights and leave the creation of each child
 * object to Part. Heights are measured from the anchor, so a piece rests on the table when its
 * lowest part starts at 0.
 */
using System.Numerics;

namespace Game.Scene;

/// <summary>The decorations of the table themes, one set per theme, placed at the bench's far
/// corners where they frame the mould without covering it.</summary>
public sealed class EnvironmentBuilder(GameMaterials materials)
{
    /// <summary>
    /// Anchors at table height, even in x but slightly different in z. Pieces are offset from
    /// these, so moving one moves its whole side.
    /// </summary>
    private static readonly Vector3 Left = new(-4.3f, 0f, 2.9f);
    private static readonly Vector3 Right = new(4.3f, 0f, 2.7f);

    /// <summary>
    /// Returns the set already attached to the parent. The index only goes into the object's name,
    /// and a kind without a case gets the lamps.
    /// </summary>
    public SceneObject Build(string kind, SceneObject parent, int index)
    {
        var set = new SceneObject($"Environment {index} ({kind})");
        set.SetParent(parent);
        switch (kind)
        {
            case "plants": Plant(set, Left); Plant(set, Right + new Vector3(0.2f, 0f, 0.3f), 0.8f); break;
            case "candles": Candle(set, Left, 0.9f); Candle(set, Left + new Vector3(0.55f, 0f, -0.3f), 0.6f); Candle(set, Right, 0.75f); break;
            case "shells": Shell(set, Left, "#ffd1dc"); Shell(set, Right, "#fff0c9"); Shell(set, Right + new Vector3(-0.5f, 0f, 0.4f), "#d7f0ff"); break;
            case "books": Books(set, Left); Books(set, Right + new Vector3(0f, 0f, 0.2f)); break;
            case "gems": Gem(set, Left, "#b9f0ff"); Gem(set, Left + new Vector3(0.5f, 0f, -0.35f), "#ffc2e6"); Gem(set, Right, "#d9c2ff"); break;
            default: Lamp(set, Left); Lamp(set, Right); break;
        }
        return set;
    }

    /// <summary>
    /// Creates one child with its mesh and material, placed relative to the set. Scale and rotation
    /// are nullable because a default Vector3 is zero and would collapse the mesh; null means full
    /// size and no turn.
    /// </summary>
    private SceneObject Part(SceneObject parent, Mesh mesh, Material material, Vector3 position, Vector3? scale = null, Quaternion? rotation = null)
    {
        var o = new SceneObject(mesh.Name);
        o.SetParent(parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale ?? Vector3.One;
        o.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    private void Plant(SceneObject set, Vector3 at, float size = 1f)
    {
        // Meshes are centred on their position, so the pot is lifted by half its height: at size
        // 0.8 it is 0.48 high, centred at 0.24, and stands on the table.
        Part(set, Primitives.Cylinder(0.42f * size, 0.6f * size, 20, "pot"), materials.Deco("#f6b59a", 0.3f), at + new Vector3(0, 0.3f * size, 0));
        // The rim spans 0.58 to 0.66 at full size, overlapping the pot's top at 0.6 so no gap
        // shows.
        Part(set, Primitives.Cylinder(0.46f * size, 0.08f * size, 20, "pot rim"), materials.Deco("#f9c8b4", 0.3f), at + new Vector3(0, 0.62f * size, 0));
        var leaf = materials.Deco("#8fd6a0", 0.45f);
        Part(set, Primitives.Sphere(0.38f * size, 14, 8, "leaves"), leaf, at + new Vector3(0, 1.0f * size, 0));
        Part(set, Primitives.Sphere(0.28f * size, 12, 8, "leaves"), leaf, at + new Vector3(0.26f * size, 1.2f * size, 0.1f));
        Part(set, Primitives.Sphere(0.25f * size, 12, 8, "leaves"), materials.Deco("#a6e3b0", 0.45f), at + new Vector3(-0.22f * size, 1.25f * size, -0.05f));
    }

    private void Candle(SceneObject set, Vector3 at, float height)
    {
        Part(set, Primitives.Cylinder(0.2f, height, 18, "candle"), materials.Deco("#fff4e6", 0.25f), at + new Vector3(0, height / 2f, 0));
        // The flame follows the candle's height: for 0.9 its centre is at 1.0, and the stretch of
        // 1.6 brings its lower tip into the wax.
        Part(set, Primitives.Sphere(0.08f, 10, 6, "flame"), materials.Glow("#ffc45c"), at + new Vector3(0, height + 0.1f, 0), new Vector3(1f, 1.6f, 1f));
        Part(set, Primitives.Cylinder(0.3f, 0.05f, 18, "saucer"), materials.Deco("#e9d9f7", 0.6f, 0.4f), at + new Vector3(0, 0.025f, 0));
    }

    private void Shell(SceneObject set, Vector3 at, string hex)
    {
        var m = materials.Deco(hex, 0.7f, 0.1f, 0.2f);
        // Flattening the radius of 0.4 by 0.35 gives a half height of 0.14, the same as the lift,
        // so the shell just touches the table.
        Part(set, Primitives.Sphere(0.4f, 16, 10, "shell"), m, at + new Vector3(0, 0.14f, 0), new Vector3(1f, 0.35f, 0.85f));
        Part(set, Primitives.Sphere(0.22f, 12, 8, "shell top"), m, at + new Vector3(0, 0.26f, -0.08f), new Vector3(1f, 0.5f, 0.8f));
    }

    private void Books(SceneObject set, Vector3 at)
    {
        string[] colours = { "#9fc6f2", "#f5a9b8", "#c7b3ef" };
        for (int i = 0; i < colours.Length; i++)
            Part(set, Primitives.RoundedBox(new Vector3(1.1f - i * 0.12f, 0.2f, 0.8f - i * 0.06f), 0.03f, 2, "book"), materials.Deco(colours[i], 0.3f),
                at + new Vector3(i * 0.05f, 0.1f + i * 0.2f, 0), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.18f - 0.2f));
    }

    private void Gem(SceneObject set, Vector3 at, string hex)
    {
        Part(set, Primitives.LowSphere(0.28f, "gem"), materials.Deco(hex, 0.95f, 0.2f, 0.9f), at + new Vector3(0, 0.25f, 0), new Vector3(1f, 1.25f, 1f));
        // The stand is 0.06 high and centred at 0.03, so its underside lies at the anchor's
        // height.
        Part(set, Primitives.Cylinder(0.32f, 0.06f, 16, "gem stand"), materials.Deco("#f2cf7a", 0.8f, 0.9f), at + new Vector3(0, 0.03f, 0));
    }

    private void Lamp(SceneObject set, Vector3 at)
    {
        Part(set, Primitives.Cylinder(0.3f, 0.08f, 18, "lamp base"), materials.Deco("#ffe29a", 0.7f, 0.6f), at + new Vector3(0, 0.04f, 0));
        // The stem runs from 0.05 to 1.05: it starts inside the base, which ends at 0.08, and
        // finishes inside the shade, which begins at about 0.91. Changing its length means moving
        // the shade too.
        Part(set, Primitives.Cylinder(0.05f, 1.0f, 10, "lamp stem"), materials.Deco("#ffe29a", 0.7f, 0.6f), at + new Vector3(0, 0.55f, 0));
        Part(set, Primitives.Sphere(0.3f, 16, 10, "lamp shade"), materials.Glow("#fff3c4"), at + new Vector3(0, 1.15f, 0), new Vector3(1f, 0.8f, 1f));
    }
}
