using System.Numerics;
using Engine.Geometry;
using Engine.Physics;
using Game.Crafting;
using Game.Flow;

namespace Bot;

/// <summary>Where the bot's finger leads the tool holder in each stage (world x, z).</summary>
public static class BotRoutes
{
    private const float RowGap = 0.16f;
    private const float PointGap = 0.12f;
    private const float ProbeHeight = 30f;

    /// <summary>The piece's extent on the bench, from its collider.</summary>
    public static (Vector2 Min, Vector2 Max) PieceBounds()
    {
        var collider = CraftTableScript.Instance?.JewelryMeshCollider;
        if (collider == null) return (new Vector2(-1f), new Vector2(1f));
        var b = collider.Bounds;
        return (new Vector2(b.Min.X, b.Min.Z), new Vector2(b.Max.X, b.Max.Z));
    }

    /// <summary>A back-and-forth raster over the box; with <paramref name="insideOnly"/> only the
    /// points that lie over the piece and off the mould's rim. Later passes shift by half a gap.</summary>
    public static void Raster(List<Vector2> into, (Vector2 Min, Vector2 Max) box, int pass, bool insideOnly, float rowGap = RowGap, float pointGap = PointGap)
    {
        float shift = pass % 2 == 1 ? rowGap / 2f : 0f;
        bool forward = true;
        for (float z = box.Min.Y + rowGap / 2f + shift; z <= box.Max.Y; z += rowGap)
        {
            int start = into.Count;
            for (float x = box.Min.X + pointGap / 2f; x <= box.Max.X; x += pointGap)
                if (!insideOnly || OverPiece(x, z)) into.Add(new Vector2(x, z));
            if (!forward) into.Reverse(start, into.Count - start);
            forward = !forward;
        }
    }

    /// <summary>A few points on the rim around the piece: a person's first strokes spill some filler beside the mould.</summary>
    public static void Spill(List<Vector2> into, (Vector2 Min, Vector2 Max) box)
    {
        const float margin = 0.35f;
        var min = box.Min - new Vector2(margin);
        var max = box.Max + new Vector2(margin);
        into.Add(new Vector2(min.X, (min.Y + max.Y) / 2f));
        into.Add(new Vector2(min.X, max.Y));
        into.Add(new Vector2((min.X + max.X) / 2f, max.Y));
        into.Add(new Vector2(max.X, max.Y));
        into.Add(new Vector2(max.X, (min.Y + max.Y) / 2f));
    }

    /// <summary>A point where a drop lands inside the mould: over the piece, not over the rim.</summary>
    public static bool OverPiece(float x, float z)
    {
        var ray = new Ray(new Vector3(x, ProbeHeight, z), -Vector3.UnitY);
        return Physics.Raycast(ray, ProbeHeight * 2f, InputController.PieceLayerMask, QueryTriggerInteraction.Collide)
            && !Physics.Raycast(ray, ProbeHeight * 2f, InputController.OutsideMarkerLayerMask, QueryTriggerInteraction.Collide);
    }

    /// <summary>A point on each piece not yet broken, nearest first from the table's middle.</summary>
    public static void UnbrokenPieces(List<Vector2> into, BrokenTable? table)
    {
        if (table == null) return;
        foreach (var piece in table.BrokenPieces)
        {
            if (piece.isBroken) continue;
            var collider = piece.SceneObject.GetComponent<Collider>();
            if (collider == null) continue;
            if (PointOn(collider) is { } p) into.Add(p);
        }
    }

    /// <summary>The inside bubbles still on the piece, visited nearest first.</summary>
    public static void InsideBubbles(List<Vector2> into, InputController input, Vector2 from)
    {
        var left = new List<Vector2>();
        foreach (var b in input.InsideBubbles)
            if (b.SceneObject.ActiveInHierarchy && b.InsideShape) left.Add(new Vector2(b.Transform.Position.X, b.Transform.Position.Z));
        var at = from;
        while (left.Count > 0)
        {
            int best = 0;
            for (int i = 1; i < left.Count; i++)
                if (Vector2.DistanceSquared(left[i], at) < Vector2.DistanceSquared(left[best], at)) best = i;
            at = left[best];
            into.Add(at);
            left.RemoveAt(best);
        }
    }

    /// <summary>A point over the collider that a downward ray finds on it, or null.</summary>
    private static Vector2? PointOn(Collider collider)
    {
        var b = collider.Bounds;
        var centre = new Vector2(b.Center.X, b.Center.Z);
        for (int ring = 0; ring < 6; ring++)
            for (int k = 0; k < 8; k++)
            {
                float r = ring * 0.12f, a = k * MathF.Tau / 8f;
                var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                var ray = new Ray(new Vector3(p.X, ProbeHeight, p.Y), -Vector3.UnitY);
                if (Physics.Raycast(ray, out var hit, ProbeHeight * 2f, InputController.BrokenPieceLayerMask) && hit.Collider == collider)
                    return p;
                if (ring == 0) break;
            }
        return null;
    }
}
