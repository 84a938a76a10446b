/*
 * Builds two workloads for benchmarks and takes no measurements itself. BuildScene sets up a
 * camera, a light, a table, 300 bubbles, three larger spheres and one particle system, with Solid
 * as its helper for the mesh objects, and leaves the drawing to its caller. Animation instead
 * returns a headless host and a setup delegate; its animators, tweens and particle systems exist
 * only once the caller has run that delegate.
 */
using System.Diagnostics;
using System.Numerics;
using Engine.Animation;
using Engine.Core;
using Engine.Geometry;
using Engine.Hosting;
using Engine.Particles;
using Engine.Rendering;
using Engine.Tweening;

namespace Benchmarks;

/// <summary>The 3D scene of the window case <c>render</c> (see <see cref="WindowBenchmarks"/>),
/// and animators, tweens and particles on the headless host.</summary>
internal static class RenderBenchmarks
{
    /// <summary>300 small meshes of 96 triangles, 3 of 3,968 and 500 particles, for the window case.</summary>
    internal static void BuildScene()
    {
        var camera = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().FieldOfView = 45f;
        camera.Transform.Position = new Vector3(0, 12f, -8f);
        camera.Transform.LocalRotation = MathUtil.FromEulerDegrees(56f, 0f, 0f);
        new SceneObject("sun").AddComponent<Light>().Transform.LocalRotation = MathUtil.FromEulerDegrees(55f, -30f, 0f);

        var table = Solid("table", Primitives.Box(new Vector3(9f, 0.4f, 14f)), new Material("table") { Color = Color.Hex("#f7dccd") }, new Vector3(0, -0.2f, 0));
        table.ReceiveShadows = true;

        var small = Primitives.Sphere(0.5f, 8, 7, "bubble (96 triangles)");
        var bubble = new Material("bubble") { Color = Color.White, Smoothness = 0.7f };
        var block = new MaterialPropertyBlock();
        for (int i = 0; i < 300; i++)
        {
            // Bubbles fill 15 columns by 20 rows: i = 47 is column 2, row 3, at x = -1.75 and z =
            // -2.12. The height 0.15 is the radius 0.5 times the scale 0.3, so they rest on the
            // table's top at y = 0.
            var r = Solid($"bubble {i}", small, bubble, new Vector3(-2.45f + (i % 15) * 0.35f, 0.15f, -3.2f + (i / 15) * 0.36f));
            r.Transform.LocalScale = new Vector3(0.3f);
            // Mesh and material are shared, so this block carries the one colour that differs. As
            // 15 divides by 3, i % 3 is the same down a whole column, which gives stripes.
            block.SetColor("_Color", i % 3 == 0 ? Color.Hex("#ff9ec4") : i % 3 == 1 ? Color.Hex("#9ed2ff") : Color.Hex("#ffe08a"));
            r.SetPropertyBlock(block);
        }

        var large = Primitives.Sphere(0.9f, 64, 32);
        var gold = new Material("gold") { Color = Color.Hex("#f6c453"), Metallic = 1f, Smoothness = 0.85f };
        var gem = new Material("gem") { Color = Color.Hex("#ff4f7b"), Smoothness = 0.95f, Sparkle = 1f };
        for (int i = 0; i < 3; i++) Solid($"jewel {i}", large, i == 1 ? gem : gold, new Vector3(-2.5f + i * 2.5f, 0.9f, 4.5f));

        var effect = new SceneObject("particles");
        effect.Transform.Position = new Vector3(0, 0.5f, 1.5f);
        effect.Transform.LocalRotation = MathUtil.FromEulerDegrees(-90f, 0f, 0f);
        var ps = effect.AddComponent<ParticleSystem>();
        ps.MaxParticles = 500;
        // 600 a second living one second would make 600, above the cap of 500, so the cap sets the
        // load and is reached after about 0.83 s.
        ps.EmissionRate = 600f;
        ps.StartLifetime = 1f;
        ps.StartSpeed = new ValueRange(1f, 3f);
        ps.StartSize = new ValueRange(0.08f, 0.16f);
        ps.ConeAngle = 35f;
        ps.GravityModifier = 0.3f;
        ps.StartColor = Color.Hex("#ffd45c");
        ps.EndColor = new Color(1, 1, 1, 0);
        effect.AddComponent<ParticleSystemRenderer>().SharedMaterial = new Material("spark") { Unlit = true, Surface = SurfaceType.Transparent, DoubleSided = true };
    }

    private static MeshRenderer Solid(string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        o.Transform.Position = position;
        return r;
    }

    /// <summary>300 animators on looping clips with events, 300 looping tweens, a sequence that
    /// loops and 10 particle systems keeping 500 particles alive, on the headless host.</summary>
    public static (Action Setup, HeadlessHost Host) Animation()
    {
        var host = new HeadlessHost();
        return (() =>
        {
            var clip = new AnimationClip("Bob") { Loop = true }
                .LocalPosition("", AnimationCurve.Constant(0f), AnimationCurve.Smooth((0f, 0f), (0.5f, 0.2f), (1f, 0f)), AnimationCurve.Constant(0f))
                .LocalScale("", AnimationCurve.Smooth((0f, 1f), (0.5f, 1.1f), (1f, 1f)))
                .Event(0.5f, nameof(EventSink.OnBob));
            for (int i = 0; i < 300; i++)
            {
                var o = new SceneObject($"animated {i}");
                o.AddComponent<EventSink>();
                o.AddComponent<Animator>().AddState("Bob", clip);
                var t = new SceneObject($"tweened {i}").Transform;
                // The remainder is taken before the product, so durations run from 0.5 to 1.1 s (i
                // = 10 gives 0.8) and the tweens do not all turn back in the same frame.
                t.TweenLocalPosition(new Vector3(1, 2, 3), 0.5f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
            }
            float alpha = 0f;
            // One pass lasts 0.5 s: up in 0.2, down in 0.2, then a pause of 0.1. Both tweens work
            // on the captured alpha, so the second starts from the 1 that the first left.
            Tweens.Sequence()
                .Append(Tweens.To(() => alpha, v => alpha = v, 1f, 0.2f))
                .Append(Tweens.To(() => alpha, v => alpha = v, 0f, 0.2f))
                .AppendInterval(0.1f)
                .SetLoops(-1);
            for (int i = 0; i < 10; i++)
            {
                var ps = new SceneObject($"particles {i}").AddComponent<ParticleSystem>();
                ps.MaxParticles = 50;
                // Again the cap decides: 60 a second for one second exceeds 50, so the ten systems
                // hold 500 together.
                ps.EmissionRate = 60f;
                ps.StartLifetime = 1f;
                ps.GravityModifier = 0.5f;
            }
        }, host);
    }

    private sealed class EventSink : Behaviour
    {
        public int Count;

        /// <summary>
        /// Reached by the name stored in the clip's event, which nameof keeps in step with a
        /// rename.
        /// </summary>
        public void OnBob() => Count++;
    }
}
