/*
 * Finds the nearest triangle of a mesh along a ray or swept sphere without testing them all. The
 * constructor sorts triangle numbers into a binary tree through Split, using local coordinates
 * only, and leaves the node boxes unset. Place then fills the world corners, edges and boxes, and
 * has to run again whenever the transform changes. Cast walks the tree with a stack, nearer child
 * first, and drops subtrees that begin beyond the best hit so far.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>A bounding-volume tree over a mesh's triangles. Its shape is built once per mesh
/// version from the mesh's own coordinates; placing it in the world moves the triangles and
/// refits the boxes, which keeps the tree valid for any rotation, scale or shear. It is
/// placed (<see cref="Place"/>) before its first cast.</summary>
internal sealed class TriangleTree
{
    private const int LeafSize = 4;
    /// <summary>
    /// Twelve bins give eleven candidate planes, one between each pair of neighbours.
    /// </summary>
    private const int Bins = 12;
    // Below this depth splits fall back to halving by count, so the depth stays bounded.
    private const int DefaultCostDepth = 40;

    private readonly int _costDepth;

    /// <summary>
    /// Both arrays are the caller's own, not copies, and each placement reads them again. Changed
    /// positions would move the triangles, but the grouping would still be the one built from the
    /// old positions.
    /// </summary>
    private readonly Vector3[] _localPositions;
    private readonly int[] _indices;
    // Per triangle, in tree order: its index in the mesh and its world corners.
    private readonly int[] _triangle;
    private readonly Vector3[] _a;
    private readonly Vector3[] _b;
    private readonly Vector3[] _c;
    /// <summary>
    /// Edges from the first corner to the second and third, kept for the ray test and the face
    /// normal.
    /// </summary>
    private readonly Vector3[] _e1;
    private readonly Vector3[] _e2;
    /// <summary>
    /// The four node arrays share one index and grow together in NewNode; only entries below _nodes
    /// are in use.
    /// </summary>
    private Vector3[] _min = new Vector3[16];
    private Vector3[] _max = new Vector3[16];
    // A leaf holds triangles First .. First + Count - 1; an inner node has Count 0 and its
    // children at First and First + 1.
    private int[] _first = new int[16];
    private int[] _count = new int[16];
    private int _nodes;

    public TriangleTree(Vector3[] positions, int[] triangles, int costDepth = DefaultCostDepth)
    {
        _costDepth = costDepth;
        _localPositions = positions;
        _indices = triangles;
        // Integer division ignores an incomplete last triangle: 7 indices make 2 triangles.
        int n = triangles.Length / 3;
        _triangle = new int[n];
        _a = new Vector3[n];
        _b = new Vector3[n];
        _c = new Vector3[n];
        _e1 = new Vector3[n];
        _e2 = new Vector3[n];
        var centres = new Vector3[n];
        var boxMin = new Vector3[n];
        var boxMax = new Vector3[n];
        for (int t = 0; t < n; t++)
        {
            _triangle[t] = t;
            Vector3 p0 = positions[triangles[3 * t]], p1 = positions[triangles[3 * t + 1]], p2 = positions[triangles[3 * t + 2]];
            boxMin[t] = Vector3.Min(p0, Vector3.Min(p1, p2));
            boxMax[t] = Vector3.Max(p0, Vector3.Max(p1, p2));
            // This is the middle of the triangle's box, not the average of its corners; it alone
            // decides which side of a split the triangle joins.
            centres[t] = (boxMin[t] + boxMax[t]) * 0.5f;
        }
        if (n > 0)
        {
            // Split writes into a node that already exists, so the root is made first and becomes
            // node 0, where Cast starts. An empty mesh gets no nodes, and Cast then returns false.
            NewNode();
            Split(0, 0, n, 0, centres, boxMin, boxMax);
        }
    }

    /// <summary>Moves every triangle to world space with <paramref name="localToWorld"/> and
    /// refits the boxes from the leaves up.</summary>
    public void Place(in Matrix4x4 localToWorld)
    {
        for (int t = 0; t < _triangle.Length; t++)
        {
            // World data is stored by tree position, so a leaf reads one contiguous run; _triangle
            // leads back to the mesh. If _triangle[t] is 5, the corners come from indices 15, 16
            // and 17.
            int i = 3 * _triangle[t];
            var a = Vector3.Transform(_localPositions[_indices[i]], localToWorld);
            var b = Vector3.Transform(_localPositions[_indices[i + 1]], localToWorld);
            var c = Vector3.Transform(_localPositions[_indices[i + 2]], localToWorld);
            _a[t] = a;
            _b[t] = b;
            _c[t] = c;
            _e1[t] = b - a;
            _e2[t] = c - a;
        }
        // Children always come after their parent, so walking backwards refits bottom-up.
        for (int node = _nodes - 1; node >= 0; node--)
        {
            if (_count[node] > 0)
            {
                // The box starts inside out, so the first triangle replaces both ends.
                Vector3 min = new(float.MaxValue), max = new(float.MinValue);
                for (int t = _first[node], end = t + _count[node]; t < end; t++)
                {
                    min = Vector3.Min(min, Vector3.Min(_a[t], Vector3.Min(_b[t], _c[t])));
                    max = Vector3.Max(max, Vector3.Max(_a[t], Vector3.Max(_b[t], _c[t])));
                }
                _min[node] = min;
                _max[node] = max;
            }
            else
            {
                int l = _first[node];
                _min[node] = Vector3.Min(_min[l], _min[l + 1]);
                _max[node] = Vector3.Max(_max[l], _max[l + 1]);
            }
        }
    }

    /// <summary>The nearest triangle the cast meets (a ray when its radius is 0, a swept sphere
    /// otherwise) before <paramref name="limit"/>.</summary>
    public bool Cast(in Cast cast, float limit, out float distance, out int triangle, out Vector3 point, out Vector3 weights, out Vector3 faceNormal)
    {
        distance = float.PositiveInfinity;
        triangle = -1;
        point = default;
        weights = default;
        faceNormal = default;
        if (_nodes == 0) return false;
        float radius = cast.Radius;
        // Each level pops one entry and pushes at most two, so the stack holds at most one entry
        // more than the depth. With the default cost depth that is 40 levels plus fewer than 30 of
        // halving by count, well under 128.
        Span<int> stack = stackalloc int[128];
        Span<float> entries = stackalloc float[128];
        int top = 0;
        if (!CastMath.RayBox(cast, _min[0], _max[0], radius, limit, out float rootEntry)) return false;
        stack[top] = 0;
        entries[top++] = rootEntry;
        // Shrinks with each hit, which tightens the box and triangle tests that follow.
        float best = limit;
        int bestTree = -1;
        while (top > 0)
        {
            top--;
            int node = stack[top];
            // The entry distance was stored at push time, and best may have dropped since, so the
            // whole subtree can be skipped here.
            if (entries[top] > best) continue;
            if (_count[node] > 0)
            {
                for (int t = _first[node], end = t + _count[node]; t < end; t++)
                {
                    if (radius <= 0f)
                    {
                        // The bestTree test lets a first hit exactly at the limit count. After
                        // that a hit must be strictly nearer, so of equal distances the first one
                        // found stays.
                        if (CastMath.RayTriangle(cast, _a[t], _e1[t], _e2[t], best, out float d, out float u, out float v) && (d < best || bestTree < 0))
                        {
                            best = d;
                            bestTree = t;
                            // In corner order a, b, c: u = 0.2 and v = 0.3 give weights 0.5, 0.2
                            // and 0.3.
                            weights = new Vector3(1f - u - v, u, v);
                            point = cast.At(d);
                        }
                    }
                    else if (CastMath.SphereTriangle(cast, _a[t], _b[t], _c[t], best, out float d, out var contact, out var w) && (d < best || bestTree < 0))
                    {
                        best = d;
                        bestTree = t;
                        weights = w;
                        point = contact;
                    }
                }
                continue;
            }
            int left = _first[node], right = left + 1;
            bool hitLeft = CastMath.RayBox(cast, _min[left], _max[left], radius, best, out float leftEntry);
            bool hitRight = CastMath.RayBox(cast, _min[right], _max[right], radius, best, out float rightEntry);
            if (top + 2 > stack.Length) continue;
            // The nearer child goes on top so that it is searched first.
            if (hitLeft && hitRight)
            {
                bool leftFirst = leftEntry <= rightEntry;
                stack[top] = leftFirst ? right : left;
                entries[top++] = leftFirst ? rightEntry : leftEntry;
                stack[top] = leftFirst ? left : right;
                entries[top++] = leftFirst ? leftEntry : rightEntry;
            }
            else if (hitLeft)
            {
                stack[top] = left;
                entries[top++] = leftEntry;
            }
            else if (hitRight)
            {
                stack[top] = right;
                entries[top++] = rightEntry;
            }
        }
        // On a miss the outputs keep their starting values, with distance infinite and triangle
        // -1.
        if (bestTree < 0) return false;
        distance = best;
        triangle = _triangle[bestTree];
        // The normal follows the winding of the placed corners and is not turned towards the
        // caster here. A triangle without area has no normal, so the reversed cast direction
        // stands in.
        var n = Vector3.Cross(_e1[bestTree], _e2[bestTree]);
        faceNormal = n.LengthSquared() > 0 ? Vector3.Normalize(n) : -cast.Direction;
        return true;
    }

    /// <summary>Splits triangles [start, end) of node <paramref name="node"/> by the cheapest
    /// of a few candidate planes along the widest axis of their centres.</summary>
    private void Split(int node, int start, int end, int depth, Vector3[] centres, Vector3[] boxMin, Vector3[] boxMax)
    {
        int count = end - start;
        if (count <= LeafSize)
        {
            _first[node] = start;
            _count[node] = count;
            return;
        }
        // Bounds of the centres, not of the triangles, so the bins cover just the range where
        // centres lie.
        Vector3 cMin = new(float.MaxValue), cMax = new(float.MinValue);
        for (int i = start; i < end; i++)
        {
            int t = _triangle[i];
            cMin = Vector3.Min(cMin, centres[t]);
            cMax = Vector3.Max(cMax, centres[t]);
        }
        var extent = cMax - cMin;
        // Ties prefer X, then Y: an extent of (2, 5, 5) splits along Y.
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        float lo = Component(cMin, axis), span = Component(extent, axis);
        int mid;
        // Nearly coincident centres cannot be separated by a plane, and Bin would divide by almost
        // zero, so the range is halved in its current order.
        if (span <= 1e-12f) mid = start + count / 2;
        else if (depth >= _costDepth) mid = HalveByCentre(start, end, axis, centres);
        else
        {
            Span<int> binCount = stackalloc int[Bins];
            Span<Vector3> binMin = stackalloc Vector3[Bins];
            Span<Vector3> binMax = stackalloc Vector3[Bins];
            binMin.Fill(new Vector3(float.MaxValue));
            binMax.Fill(new Vector3(float.MinValue));
            for (int i = start; i < end; i++)
            {
                int t = _triangle[i];
                int b = Bin(centres[t], axis, lo, span);
                binCount[b]++;
                binMin[b] = Vector3.Min(binMin[b], boxMin[t]);
                binMax[b] = Vector3.Max(binMax[b], boxMax[t]);
            }
            float bestCost = float.MaxValue;
            // Kept only if no plane costs less than float.MaxValue, as with infinite or NaN costs.
            int bestPlane = Bins / 2;
            for (int plane = 1; plane < Bins; plane++)
            {
                // Plane p sends bins 0 to p - 1 left and p to 11 right.
                float cost = Cost(binCount, binMin, binMax, 0, plane) + Cost(binCount, binMin, binMax, plane, Bins);
                if (cost < bestCost)
                {
                    bestCost = cost;
                    bestPlane = plane;
                }
            }
            // Partitions in place: everything before i0 belongs left and everything after i1
            // belongs right. After a swap i0 stays put, because the triangle just brought in has
            // not been examined. At the end i0 is the first triangle of the right side.
            int i0 = start, i1 = end - 1;
            while (i0 <= i1)
            {
                if (Bin(centres[_triangle[i0]], axis, lo, span) < bestPlane)
                {
                    i0++;
                    continue;
                }
                int swap = _triangle[i0];
                _triangle[i0] = _triangle[i1];
                _triangle[i1] = swap;
                i1--;
            }
            mid = i0;
            // With one side empty the recursion would get the same range again; halving by count
            // makes both sides smaller.
            if (mid == start || mid == end) mid = start + count / 2;
        }
        // Both children are allocated before either is split, since the right one is found as left
        // + 1. They also get higher numbers than their parent, which the backward refit in Place
        // relies on.
        int left = NewNode();
        NewNode();
        _first[node] = left;
        _count[node] = 0;
        Split(left, start, mid, depth + 1, centres, boxMin, boxMax);
        Split(left + 1, mid, end, depth + 1, centres, boxMin, boxMax);
    }

    /// <summary>
    /// Sorts the range by centre along the axis and returns its middle, so 7 triangles become 3 and
    /// 4. Unlike a cost split, this cannot be lopsided, which is what bounds the depth.
    /// </summary>
    private int HalveByCentre(int start, int end, int axis, Vector3[] centres)
    {
        int count = end - start;
        var keys = new float[count];
        var items = new int[count];
        for (int i = 0; i < count; i++)
        {
            items[i] = _triangle[start + i];
            keys[i] = Component(centres[items[i]], axis);
        }
        // Sorts the triangle numbers along with their keys, so each stays paired with its centre.
        Array.Sort(keys, items);
        Array.Copy(items, 0, _triangle, start, count);
        return start + count / 2;
    }

    /// <summary>
    /// Estimates the work of searching one side as its triangle count times half its box's surface
    /// area; the missing factor of 2 does not affect the comparison. Three triangles in a 1 by 2 by
    /// 3 box cost 3 * (2 + 6 + 3) = 33.
    /// </summary>
    private static float Cost(Span<int> counts, Span<Vector3> mins, Span<Vector3> maxs, int from, int to)
    {
        int n = 0;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int b = from; b < to; b++)
        {
            if (counts[b] == 0) continue;
            n += counts[b];
            min = Vector3.Min(min, mins[b]);
            max = Vector3.Max(max, maxs[b]);
        }
        // The box is still inside out here, and multiplying its infinite area by 0 would give NaN.
        if (n == 0) return 0f;
        var s = max - min;
        return n * (s.X * s.Y + s.Y * s.Z + s.Z * s.X);
    }

    /// <summary>
    /// The largest centre lands exactly on 12 and is clamped to bin 11. With lo 0 and span 6, a
    /// centre at 2.5 falls in bin 5. Counting and partitioning both use this, so they agree on
    /// sides.
    /// </summary>
    private static int Bin(Vector3 centre, int axis, float lo, float span) =>
        Math.Min(Bins - 1, (int)((Component(centre, axis) - lo) / span * Bins));

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;

    /// <summary>
    /// Returns the next free index; Split fills in its range or children, and Place its box.
    /// </summary>
    private int NewNode()
    {
        if (_nodes == _first.Length)
        {
            int size = _nodes * 2;
            Array.Resize(ref _min, size);
            Array.Resize(ref _max, size);
            Array.Resize(ref _first, size);
            Array.Resize(ref _count, size);
        }
        return _nodes++;
    }
}
