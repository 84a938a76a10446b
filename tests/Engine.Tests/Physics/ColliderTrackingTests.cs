/*
 * Checks that queries see the current state of colliders after meshes, transforms, layers, enabled
 * flags or bodies change. Most tests cast one fixed downward ray, change something, and cast again
 * without running a frame in between, so the update has to happen by the time of the query. The
 * hit distance tells where the top of the shape is, since the ray starts at height 10. Frames are
 * run only where the passing of time matters: removal of destroyed objects, a kinematic body at
 * rest, and falling.
 */
namespace Engine.Tests.Physics;

using System.Numerics;
using Engine.Core;
using Engine.Geometry;
using Engine.Hosting;
using Engine.Physics;

public class ColliderTrackingTests
{
    /// <summary>
    /// The ray is a little off centre, at x 0.2 and z 0.1, which the distances on round or shrunken
    /// shapes depend on.
    /// </summary>
    private static readonly Ray Down = new(new Vector3(0.2f, 10f, 0.1f), -Vector3.UnitY);

    [Fact]
    public void The_tree_follows_edits_to_the_mesh_and_a_new_mesh()
    {
        _ = new HeadlessHost();
        var mesh = Primitives.Box(Vector3.One);
        var collider = new SceneObject("box").AddComponent<MeshCollider>();
        collider.SharedMesh = mesh;
        Assert.True(Physics.Raycast(Down, out var hit));
        Assert.Equal(9.5f, hit.Distance, 1e-5f);

        var raised = mesh.Positions;
        // These writes go into the mesh's own array, and MarkChanged then announces them. The top
        // moves from 0.5 to 2.5, so the distance drops to 7.5.
        for (int i = 0; i < raised.Length; i++) raised[i].Y += 2f;
        mesh.MarkChanged();
        Assert.True(Physics.Raycast(Down, out hit));
        Assert.Equal(7.5f, hit.Distance, 1e-5f);

        // The box now reaches only 0.05 to each side, while the ray is at x 0.2. Set needs no
        // MarkChanged after it.
        mesh.Set(mesh.Positions.Select(p => p * new Vector3(0.1f, 1f, 0.1f)).ToArray(), null, mesh.Uvs, mesh.Triangles);
        Assert.False(Physics.Raycast(Down, out _), "the shrunk box is beside the ray now");

        collider.SharedMesh = Primitives.Sphere(1f);
        Assert.True(Physics.Raycast(Down, out hit));
        // The ray is sqrt(0.05) from the axis, so it meets the unit sphere at height 0.975. The
        // wider tolerance allows for flat facets.
        Assert.Equal(10f - MathF.Sqrt(1f - 0.05f), hit.Distance, 0.02f);
    }

    [Fact]
    public void Colliders_follow_their_transform_and_parents()
    {
        _ = new HeadlessHost();
        var parent = new SceneObject("table");
        var child = new SceneObject("piece");
        child.SetParent(parent);
        child.AddComponent<MeshCollider>().SharedMesh = Primitives.Box(Vector3.One);

        // The child's half height becomes 0.5 * 4 = 2, so the top is at 2 and the distance 8.
        parent.Transform.LocalScale = new Vector3(1f, 4f, 1f);
        Assert.True(Physics.Raycast(Down, out var hit));
        Assert.Equal(8f, hit.Distance, 1e-4f);

        parent.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        Assert.False(Physics.Raycast(Down, out _));

        // This sets the world position, so the parent's offset of 5 is cancelled but its scale
        // still applies: the top is at 1 + 2 = 3.
        child.Transform.Position = new Vector3(0f, 1f, 0f);
        Assert.True(Physics.Raycast(Down, out hit));
        Assert.Equal(7f, hit.Distance, 1e-4f);
    }

    [Fact]
    public void Only_enabled_colliders_on_active_living_objects_are_hit()
    {
        var host = new HeadlessHost();
        var obj = new SceneObject("ball");
        var sphere = obj.AddComponent<SphereCollider>();
        Assert.True(Physics.Raycast(Down));

        sphere.Enabled = false;
        Assert.False(Physics.Raycast(Down));
        sphere.Enabled = true;
        obj.SetActive(false);
        Assert.False(Physics.Raycast(Down));
        obj.SetActive(true);
        Assert.True(Physics.Raycast(Down));

        obj.Destroy();
        Assert.False(Physics.Raycast(Down), "a marked object is out of queries at once");
        // Destroy hides the collider from queries at once; the count is checked only after a frame
        // has run.
        host.Frame();
        Assert.Equal(0, Physics.Scene.ColliderCount);
    }

    [Fact]
    public void A_collider_whose_object_changes_layer_is_found_on_its_new_layer_only()
    {
        _ = new HeadlessHost();
        const int bubbles = 1 << 9, pieces = 1 << 10;
        var ball = new SceneObject("ball") { Layer = 9 };
        ball.AddComponent<SphereCollider>();
        var others = new SceneObject("others") { Layer = 10 };
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject($"other {i}") { Layer = 10 };
            o.SetParent(others);
            // These spheres stand at x 3 to 22, away from the ray, so only the ball can be hit on
            // either layer.
            o.Transform.Position = new Vector3(3f + i, 0f, 0f);
            o.AddComponent<SphereCollider>();
        }
        Assert.True(Physics.Raycast(Down, 20f, bubbles));
        Assert.False(Physics.Raycast(Down, 20f, pieces));

        ball.Layer = 10;
        Assert.False(Physics.Raycast(Down, 20f, bubbles));
        Assert.True(Physics.Raycast(Down, 20f, pieces));
        Assert.Equal(1, Physics.SphereCastNonAlloc(Down, 0.1f, new RaycastHit[4], 20f, pieces));
        // The ball and the 20 others make 21, so the change of layer left no second entry behind.
        Assert.Equal(21, Physics.Scene.ColliderCount);

        // The layer changes and the collider is switched off with no query in between; the ball
        // must be gone from both layers.
        ball.Layer = 9;
        ball.GetComponent<SphereCollider>()!.Enabled = false;
        Assert.False(Physics.Raycast(Down, 20f, Physics.AllLayers));
        Assert.Equal(20, Physics.Scene.ColliderCount);
    }

    [Fact]
    public void A_kinematic_body_moves_its_colliders_at_once()
    {
        var host = new HeadlessHost();
        var holder = new SceneObject("holder");
        var body = holder.AddComponent<Rigidbody>();
        var tool = new SceneObject("tool");
        tool.SetParent(holder);
        var box = tool.AddComponent<BoxCollider>();

        // The body sits on the parent and the box on the child. The box top goes to 3 + 0.5, which
        // gives the distance 6.5 before any frame has run.
        body.MovePosition(new Vector3(0f, 3f, 0f));

        Assert.True(Physics.Raycast(Down, out var hit));
        Assert.Equal(6.5f, hit.Distance, 1e-4f);
        Assert.Same(body, hit.Rigidbody);
        host.RunFrames(10);
        // Ten frames later the body has not fallen, since gravity does not move a kinematic one.
        Assert.Equal(new Vector3(0f, 3f, 0f), body.Position);
        Assert.Same(body, box.AttachedRigidbody);
    }

    [Fact]
    public void A_body_that_is_not_kinematic_falls_at_the_physics_steps()
    {
        var host = new HeadlessHost(step: 0.02);
        var body = new SceneObject("stone").AddComponent<Rigidbody>();
        body.IsKinematic = false;

        host.RunSeconds(1.0);

        Assert.Equal(-9.81f, body.Velocity.Y, 0.2f);
        // The exact fall after one second is 9.81 / 2 = 4.9; the range leaves room for the error
        // of moving in steps.
        Assert.InRange(body.Position.Y, -5.2f, -4.6f);
    }
}
