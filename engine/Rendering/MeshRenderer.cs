/*
 * Queues the object's mesh with its material and world placement, or nothing when the mesh is
 * missing or empty or there is no material.
 */
using Engine.Core;
using Engine.Geometry;

namespace Engine.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>
    /// The filter is kept once found; its mesh is read afresh.
    /// </summary>
    public Mesh? Mesh => (_filter ??= GetComponent<MeshFilter>())?.SharedMesh;

    public override Bounds LocalBounds => Mesh?.Bounds ?? default;

    internal override void Submit(RenderQueue queue)
    {
        var mesh = Mesh;
        if (mesh == null || mesh.TriangleCount == 0 || SharedMaterial is not { } material) return;
        queue.AddMesh(this, mesh, material, Transform.LocalToWorld);
    }
}
