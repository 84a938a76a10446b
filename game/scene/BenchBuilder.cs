using System.Numerics;
using Game.Crafting;
using Game.Data;
using Game.Flow;

namespace Game.Scene;

/// <summary>Builds the bench: the table, the mould with its rim markers and inner surface, the
/// piece, one broken table per level and the decorations of every theme.</summary>
public sealed class BenchBuilder(GameMaterials materials)
{
    public const int PieceLayer = 9;
    public const int BubbleLayer = 10;
    public const int OutsideMarkerLayer = 14;
    public const int BrokenPieceLayer = 15;

    private static Outline Footprint => Outlines.RoundedRectangle(BenchLayout.SlabSize, BenchLayout.SlabCorner);

    /// <summary>A level's piece outline at bench size.</summary>
    public static Outline PieceOutline(string piece)
    {
        var make = Outlines.ByName.TryGetValue(piece, out var f) ? f : Outlines.Ring;
        if (!Outlines.ByName.ContainsKey(piece)) AppLog.Error($"BenchBuilder: no outline named '{piece}'; a ring is used.");
        return make().Transformed(new Vector2(BenchLayout.PieceSize), Vector2.Zero);
    }

    public static Outline CavityOutline(Outline piece) => piece.Offset(BenchLayout.CavityMargin);

    /// <summary>The meshes a level is made of, for <see cref="BuildLevel"/>: plain geometry that
    /// touches no scene, so it can be made on any thread.</summary>
    /// <remarks>The thumbnail's pixels are drawn in the colour <c>ThumbnailMetal</c>.</remarks>
    public sealed record LevelGeometry(Outline Piece, Outline Cavity, Mesh Jewelry, Mesh Mould, IReadOnlyList<SlabPiece> BrokenPieces,
        (Mesh Rim, Mesh Inner) MouldParts, PixelCanvas Thumbnail, Color ThumbnailMetal);

    /// <summary>Makes a level's meshes: its piece, its mould, the mould's rim and inner surface
    /// and the pieces of its broken table; and its thumbnail's pixels in the colour <paramref name="metal"/>.</summary>
    public static LevelGeometry Geometry(LevelData level, Color metal)
    {
        var piece = PieceOutline(level.Piece);
        var cavity = CavityOutline(piece);
        return new LevelGeometry(piece, cavity,
            Extrusion.Bevelled(piece, BenchLayout.PieceThickness, BenchLayout.PieceBevel, 5, $"{level.Piece} piece"),
            MouldSlab.Build(Footprint, cavity, BenchLayout.SlabHeight, BenchLayout.CavityDepth, $"{level.Piece} mould"),
            SlabCutter.Cut(Footprint, cavity, BenchLayout.SlabHeight, BenchLayout.CavityDepth, level.BrokenPieceCount, seed: 17 + level.LevelIndex),
            MouldParts(cavity, level.Piece),
            ContentPictures.ThumbnailPicture(piece.Contours, metal), metal);
    }

    /// <summary>The level's piece and mould meshes from its made geometry, its picture and its broken table.</summary>
    public BrokenTable BuildLevel(LevelData level, LevelGeometry geometry, SceneObject brokenTables, Material shine)
    {
        level.Jewelry = geometry.Jewelry;
        level.JewelryTable = geometry.Mould;
        var picture = geometry.ThumbnailMetal == shine.Color ? geometry.Thumbnail : ContentPictures.ThumbnailPicture(geometry.Piece.Contours, shine.Color);
        level.JewelryMiniImage = picture.ToSprite($"{level.Piece} thumbnail");
        return BuildBrokenTable(level, geometry.BrokenPieces, brokenTables);
    }

    private BrokenTable BuildBrokenTable(LevelData level, IReadOnlyList<SlabPiece> pieces, SceneObject parent)
    {
        var o = new SceneObject($"BrokenTable {level.LevelIndex}");
        o.SetParent(parent);
        var table = o.AddComponent<BrokenTable>();
        if (pieces.Count != level.BrokenPieceCount)
            AppLog.Warning($"BenchBuilder: the {level.Piece} table broke into {pieces.Count} pieces, not {level.BrokenPieceCount}.");
        var list = new List<BrokenPiece>();
        foreach (var p in pieces)
        {
            var po = new SceneObject(p.Mesh.Name) { Layer = BrokenPieceLayer };
            po.SetParent(o);
            po.Transform.LocalPosition = p.Offset;
            po.AddComponent<MeshFilter>().SharedMesh = p.Mesh;
            var r = po.AddComponent<MeshRenderer>();
            r.SharedMaterial = materials.Moulds[0];
            r.ReceiveShadows = true;
            po.AddComponent<MeshCollider>().SharedMesh = p.Mesh;
            list.Add(po.AddComponent<BrokenPiece>());
        }
        table.BrokenPieces = list.ToArray();
        o.SetActive(false);
        return table;
    }

    /// <summary>The table, the mould and the piece, wired into the craft table.</summary>
    public MouldDressing BuildBench(CraftTableScript craft, SceneObject bench, SceneObject jewelryAnchor)
    {
        var table = Solid("Table", bench, Primitives.RoundedBox(BenchLayout.BenchTableSize, 0.25f, 4, "bench table"), materials.Tables[0]);
        table.Transform.LocalPosition = BenchLayout.BenchTableCentre;
        craft.TableRenderer = table.GetComponent<MeshRenderer>();

        var mould = Solid("JewelryTable", bench, null, materials.Moulds[0]);
        craft.JewelryTable = mould.GetComponent<MeshFilter>();
        craft.JewelryTableRenderer = mould.GetComponent<MeshRenderer>();
        craft.JewelryTableMeshCollider = mould.AddComponent<MeshCollider>();

        // The rim around the cavity marks drops that miss the mould; it follows the mould's shape.
        var markers = new SceneObject("OutsideMarkers") { Layer = OutsideMarkerLayer };
        markers.SetParent(mould);
        markers.Transform.LocalPosition = new Vector3(0f, BenchLayout.SlabHeight - 0.02f, 0f);
        var rim = markers.AddComponent<MeshCollider>();
        rim.IsTrigger = true;

        var inner = Solid("JewelryTableBG", bench, null, materials.MouldInners[0]);
        inner.Transform.LocalPosition = new Vector3(0f, BenchLayout.CavityFloor + 0.004f, 0f);
        craft.JewelryTableBGRenderer = inner.GetComponent<MeshRenderer>();
        var dressing = bench.AddComponent<MouldDressing>();
        dressing.Rim = rim;
        dressing.Inner = inner.GetComponent<MeshFilter>();

        var jewelry = Solid("Jewelry", jewelryAnchor, null, materials.ShineMaterials[0]);
        jewelry.Layer = PieceLayer;
        jewelry.Transform.LocalPosition = BenchLayout.JewelryInMould;
        craft.Jewelry = jewelry.GetComponent<MeshFilter>();
        craft.JewelryMeshCollider = jewelry.AddComponent<MeshCollider>();
        var animator = jewelry.AddComponent<Animator>();
        Clips.Jewelry(animator);
        craft.JewelryAnimator = animator;
        // Fine enough for a sponge, and quick to clear at every level start.
        var surface = jewelry.AddComponent<PaintableSurface>();
        surface.Resolution = 128;
        jewelry.AddComponent<JewelryScript>();
        BuildFinish(jewelry, surface);
        return dressing;
    }

    /// <summary>The finished piece's gem, glint and sparkles, hidden until the level's end.</summary>
    private void BuildFinish(SceneObject jewelry, PaintableSurface surface)
    {
        var finish = jewelry.AddComponent<PieceFinish>();
        finish.Surface = surface;

        var gem = new SceneObject("Gem");
        gem.SetParent(jewelry);
        var stone = new SceneObject("Stone");
        stone.SetParent(gem);
        stone.Transform.LocalScale = new Vector3(1f, 0.62f, 1f);
        stone.AddComponent<MeshFilter>().SharedMesh = Primitives.LowSphere(PieceFinish.GemRadius, "gem");
        stone.AddComponent<MeshRenderer>().SharedMaterial = materials.Gem;
        var animator = gem.AddComponent<Animator>();
        animator.AddState("Show", Clips.GemShow());
        finish.Gem = gem;
        finish.GemAnimator = animator;
        gem.SetActive(false);

        var glint = new SceneObject("Glint");
        glint.SetParent(jewelry);
        var band = new SceneObject("Band");
        band.SetParent(glint);
        band.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.45f);
        band.AddComponent<MeshFilter>().SharedMesh = Primitives.RoundedBox(new Vector3(0.22f, 0.02f, BenchLayout.PieceSize * 1.3f), 0.01f, 1, "glint");
        band.AddComponent<MeshRenderer>().SharedMaterial = materials.Glint;
        finish.Glint = glint;
        glint.SetActive(false);

        var sparkles = new SceneObject("Sparkles");
        sparkles.SetParent(jewelry);
        sparkles.Transform.LocalPosition = new Vector3(0f, BenchLayout.PieceThickness, 0f);
        var ps = sparkles.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Looping = false;
        ps.Duration = 0.9f;
        ps.EmissionRate = 40f;
        ps.Bursts.Add(new ParticleBurst(0f, 24));
        ps.StartLifetime = new ValueRange(0.5f, 1.1f);
        ps.StartSpeed = new ValueRange(0.4f, 1.4f);
        ps.StartSize = new ValueRange(0.08f, 0.18f);
        ps.EndSize = 0.02f;
        ps.Shape = EmitterShape.Sphere;
        ps.ShapeRadius = BenchLayout.PieceSize * 0.45f;
        ps.GravityModifier = -0.1f;
        sparkles.AddComponent<ParticleSystemRenderer>().SharedMaterial = materials.Sparkle;
        finish.Sparkles = ps;
    }

    /// <summary>The rim of the mould and the surface inside it, for a cavity.</summary>
    public static (Mesh Rim, Mesh Inner) MouldParts(Outline cavity, string name) =>
        (Extrusion.Bevelled(Footprint.Subtract(cavity), 0.02f, 0f, 1, $"{name} rim"),
         Extrusion.Bevelled(cavity.Offset(-0.01f), 0.01f, 0f, 1, $"{name} inner"));

    private static SceneObject Solid(string name, SceneObject parent, Mesh? mesh, Material material)
    {
        var o = new SceneObject(name);
        o.SetParent(parent);
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.ReceiveShadows = true;
        return o;
    }
}
