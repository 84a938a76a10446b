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

    /// <summary>The level's piece and mould meshes, its picture and its broken table.</summary>
    public BrokenTable BuildLevel(LevelData level, SceneObject brokenTables, Material shine)
    {
        var piece = PieceOutline(level.Piece);
        var cavity = CavityOutline(piece);
        level.Jewelry = Extrusion.Bevelled(piece, BenchLayout.PieceThickness, BenchLayout.PieceBevel, 3, $"{level.Piece} piece");
        level.JewelryTable = MouldSlab.Build(Footprint, cavity, BenchLayout.SlabHeight, BenchLayout.CavityDepth, $"{level.Piece} mould");
        level.JewelryMiniImage = ContentPictures.Thumbnail($"{level.Piece} thumbnail", piece.Contours, shine.Color);
        return BuildBrokenTable(level, cavity, brokenTables);
    }

    private BrokenTable BuildBrokenTable(LevelData level, Outline cavity, SceneObject parent)
    {
        var o = new SceneObject($"BrokenTable {level.LevelIndex}");
        o.SetParent(parent);
        var table = o.AddComponent<BrokenTable>();
        var pieces = SlabCutter.Cut(Footprint, cavity, BenchLayout.SlabHeight, BenchLayout.CavityDepth, level.BrokenPieceCount, seed: 17 + level.LevelIndex);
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
        jewelry.AddComponent<PaintableSurface>().Resolution = 128;
        jewelry.AddComponent<JewelryScript>();
        return dressing;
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
