/*
 * Draws scenes through WindowShot, which takes a scene-building callback and returns the path of
 * the picture, and checks the pixels. One test compares a fixed scene with a stored picture, using
 * a mean and an outlier limit together. The other samples five points of a single particle against
 * known colours and needs no stored picture. Images loaded through Raylib hold native memory, so
 * they are unloaded in finally blocks, which run even when an assertion throws.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Core;
using Engine.Geometry;
using Engine.Particles;
using Engine.Rendering;
using Raylib = Raylib_cs.Raylib;

namespace Engine.Tests.Rendering;

/// <summary>Draws a fixed scene in a window and compares it with the committed reference
/// picture. Set GLEAM_WRITE_REFERENCE=1 to write a new reference after a deliberate change.</summary>
[Collection("Static state")]
public sealed class ScreenshotTests
{
    /// <summary>
    /// Limit for the difference averaged over all pixels and the three colour channels, on the 0 to
    /// 255 scale. It catches a slight shift of the whole picture, which the outlier limit would
    /// miss.
    /// </summary>
    private const double MeanTolerance = 2.5;
    /// <summary>
    /// Share of pixels that may be outliers: 0.01 allows 1,000 in a picture of 100,000. It catches
    /// a small object that is missing or moved, which barely changes the mean.
    /// </summary>
    private const double OutlierShare = 0.01;
    private const int OutlierLevel = 48;

    [DisplayFact]
    public void SceneLooksLikeItsReference()
    {
        string reference = Path.Combine(SourceFolder(), "reference-scene.png");
        string actual = WindowShot.Draw(BuildScene, "scene");
        // The copy is made before the comparison, so a run that writes the reference compares the
        // new picture with itself.
        if (Environment.GetEnvironmentVariable("GLEAM_WRITE_REFERENCE") == "1") File.Copy(actual, reference, overwrite: true);
        Assert.True(File.Exists(reference), $"No reference picture at {reference}; the scene was drawn to {actual}.");

        var (mean, outliers) = Compare(reference, actual);
        Assert.True(mean <= MeanTolerance && outliers <= OutlierShare,
            $"The scene differs from its reference: mean difference {mean:F2} of 255, {outliers:P2} of pixels off by more than {OutlierLevel}. Drawn: {actual}");
        // Reached only when the comparison passes; after a failure the drawn picture stays on disk
        // at the path given in the message.
        File.Delete(actual);
    }

    /// <summary>An opaque material draws without blending, so a particle quad must be cut to its
    /// dot: the quad's corners show the background, its middle the particle.</summary>
    [DisplayTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void OpaqueBillboardsAreCutToTheirDot(bool textured)
    {
        var background = Color.Hex("#203040");
        string shot = WindowShot.Draw(() =>
        {
            var camera = new SceneObject("camera") { Tag = Camera.MainCameraTag };
            var c = camera.AddComponent<Camera>();
            c.FieldOfView = 40f;
            c.Clear = CameraClear.SolidColor;
            c.BackgroundColor = background;
            camera.Transform.Position = new Vector3(0f, 0f, -5f);
            var o = new SceneObject("dot");
            var ps = o.AddComponent<ParticleSystem>();
            ps.Looping = false;
            ps.EmissionRate = 0f;
            ps.StartSpeed = 0f;
            ps.StartLifetime = 100f;
            ps.Shape = EmitterShape.Point;
            ps.StartSize = 1f;
            ps.EndSize = 1f;
            ps.StartColor = Color.Hex("#ff2020");
            ps.SimulationSpace = SimulationSpace.World;
            // One particle is born at time 0. With no speed, a lifetime of 100 seconds and equal
            // start and end sizes, it stays a one-unit quad at the origin, whichever moment the
            // picture is taken.
            ps.Bursts.Add(new ParticleBurst(0f, 1));
            var material = new Material("opaque dot") { Unlit = true, Color = Color.White };
            // Without a texture the dot's shape has to come from the renderer itself; with one it
            // comes from the texture's alpha. Both paths must cut the corners away.
            if (textured) material.MainTexture = SoftDot(32);
            o.AddComponent<ParticleSystemRenderer>().SharedMaterial = material;
        }, textured ? "textured-dot" : "dot");
        var image = Raylib.LoadImage(shot);
        try
        {
            // One unit at five units' distance with a 40 degree view is about 264 pixels of 960.
            int cx = image.Width / 2, cy = image.Height / 2, corner = 118;
            // The quad reaches 264 / 2 = 132 pixels from the middle. A sample 118 pixels off on
            // both axes is inside the quad, yet 118 × 1.414 = 167 pixels from the middle and so
            // outside the round dot.
            var middle = Raylib.GetImageColor(image, cx, cy);
            Assert.True(middle.R > 200 && middle.G < 80, $"The dot's middle is ({middle.R},{middle.G},{middle.B}), not the particle's red.");
            var (br, bg, bb, _) = background.ToBytes();
            foreach (var (x, y) in new[] { (cx - corner, cy - corner), (cx + corner, cy - corner), (cx - corner, cy + corner), (cx + corner, cy + corner) })
            {
                var p = Raylib.GetImageColor(image, x, y);
                // The three channel differences are added up. An uncut corner in the particle's
                // colour (255, 32, 32) against the background (32, 48, 64) would give 223 + 16 +
                // 32 = 271, far above 12.
                Assert.True(Math.Abs(p.R - br) + Math.Abs(p.G - bg) + Math.Abs(p.B - bb) < 12,
                    $"The quad's corner at ({x},{y}) is ({p.R},{p.G},{p.B}), not the background: the particle is drawn as a square.");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }

    /// <summary>
    /// Makes a white texture whose alpha falls in a straight line from the middle to 0 at the
    /// inscribed circle.
    /// </summary>
    private static Texture2D SoftDot(int n)
    {
        var t = new Texture2D(n, n, "soft dot");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // The half-pixel offset samples pixel centres and keeps the dot symmetric. For n =
                // 32, x = 0 maps to -0.969 and x = 31 to 0.969; a corner pixel is then 1.37 from
                // the middle, and the clamp turns its negative alpha into 0.
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                t.SetPixel(x, y, new Color(1f, 1f, 1f, MathUtil.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy))));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Builds the scene behind the reference picture. Any change to a position, colour or seed here
    /// changes the picture, so the reference has to be written again.
    /// </summary>
    private static void BuildScene()
    {
        var camera = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().FieldOfView = 40f;
        camera.Transform.Position = new Vector3(0f, 8.4f, -6.6f);
        camera.Transform.LocalRotation = MathUtil.FromEulerDegrees(52f, 0f, 0f);
        new SceneObject("sun").AddComponent<Light>().Transform.LocalRotation = MathUtil.FromEulerDegrees(58f, -35f, 0f);

        // The box is 0.4 high and centred at y = -0.2, which puts the table's top at y = 0. The
        // box and glass sphere below, both 0.9 high, stand on it with their centres at 0.45.
        var table = Solid(Primitives.RoundedBox(new Vector3(4.4f, 0.4f, 6f), 0.15f), new Material("table") { Color = Color.Hex("#f7dccd"), Smoothness = 0.25f }, new Vector3(0, -0.2f, 0.6f));
        table.ReceiveShadows = true;
        Solid(Primitives.RoundedBox(new Vector3(0.9f), 0.2f), new Material("plastic") { Color = Color.Hex("#a8d8ff"), Smoothness = 0.55f }, new Vector3(-1.2f, 0.45f, 2.0f));
        Solid(Primitives.Sphere(0.45f), new Material("glass") { Color = Color.Hex("#e3f7ff").WithAlpha(0.25f), Smoothness = 0.97f, Surface = SurfaceType.Transparent }, new Vector3(1.2f, 0.45f, 2.0f));
        var heart = Solid(Extrusion.Bevelled(Outlines.Heart().Transformed(new Vector2(1.2f), Vector2.Zero), 0.25f, 0.08f), new Material("gold") { Color = Color.Hex("#f6c453"), Metallic = 1f, Smoothness = 0.82f }, new Vector3(-1f, 0.6f, 0.3f));
        heart.Transform.LocalRotation = MathUtil.FromEulerDegrees(-60f, 10f, 0f);
        var gem = Solid(Extrusion.Bevelled(Outlines.Hexagon().Transformed(new Vector2(1.1f), Vector2.Zero), 0.25f, 0.08f), new Material("gem") { Color = Color.Hex("#ff4f7b"), Smoothness = 0.95f, Sparkle = 1f }, new Vector3(1.1f, 0.6f, 0.3f));
        gem.Transform.LocalRotation = MathUtil.FromEulerDegrees(-60f, -10f, 0f);

        var bubble = Primitives.LowSphere();
        var white = new Material("bubble") { Smoothness = 0.75f };
        var block = new MaterialPropertyBlock();
        for (int i = 0; i < 30; i++)
        {
            // Lays the balls out in three rows of ten: i = 23 is column 3, row 2, at x = -0.52 and
            // z = -0.48. As a row has an even number of balls, the two colours form stripes along
            // z.
            var r = Solid(bubble, white, new Vector3(-1.6f + (i % 10) * 0.36f, 0.12f, -1.2f + (i / 10) * 0.36f));
            r.Transform.LocalScale = new Vector3(0.24f);
            block.SetColor("_Color", i % 2 == 0 ? Color.Hex("#ff9ec4") : Color.Hex("#9ed2ff"));
            // One block can be refilled for each ball because the renderer copies it. The balls
            // share a material and differ only by block.
            r.SetPropertyBlock(block);
        }

        var dots = new SceneObject("dots");
        dots.Transform.Position = new Vector3(0f, 1.4f, 1.2f);
        var ps = dots.AddComponent<ParticleSystem>();
        // The burst scatters 40 dots in a sphere, so the seed has to be fixed for them to land in
        // the same places in each run.
        ps.Seed(11);
        ps.Looping = false;
        ps.EmissionRate = 0f;
        ps.StartSpeed = 0f;
        ps.StartLifetime = 100f;
        ps.Shape = EmitterShape.Sphere;
        ps.ShapeRadius = 1.2f;
        ps.StartSize = 0.12f;
        ps.StartColor = Color.Hex("#ffc94d");
        ps.Bursts.Add(new ParticleBurst(0f, 40));
        dots.AddComponent<ParticleSystemRenderer>().SharedMaterial = new Material("dot") { Unlit = true, Surface = SurfaceType.Transparent, DoubleSided = true };
    }

    private static MeshRenderer Solid(Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(mesh.Name);
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        o.Transform.Position = position;
        return r;
    }

    /// <summary>Mean channel difference and the share of pixels with a channel off by more than <see cref="OutlierLevel"/>.</summary>
    private static (double Mean, double Outliers) Compare(string expectedPath, string actualPath)
    {
        var expected = Raylib.LoadImage(expectedPath);
        var actual = Raylib.LoadImage(actualPath);
        try
        {
            // The loop walks both pictures with the expected one's size, so differing sizes must
            // fail here first.
            Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
            long sum = 0;
            int outliers = 0;
            for (int y = 0; y < expected.Height; y++)
                for (int x = 0; x < expected.Width; x++)
                {
                    var e = Raylib.GetImageColor(expected, x, y);
                    var g = Raylib.GetImageColor(actual, x, y);
                    int dr = Math.Abs(e.R - g.R), dg = Math.Abs(e.G - g.G), db = Math.Abs(e.B - g.B);
                    // A pixel adds up to 3 × 255 = 765, which would overflow an int after about
                    // 2.8 million fully different pixels; hence the long.
                    sum += dr + dg + db;
                    // The worst channel decides, and alpha is ignored. A pixel off by (60, 0, 0)
                    // is an outlier although its own mean difference is just 20.
                    if (Math.Max(dr, Math.Max(dg, db)) > OutlierLevel) outliers++;
                }
            double pixels = expected.Width * (double)expected.Height;
            return (sum / (pixels * 3.0), outliers / pixels);
        }
        finally
        {
            Raylib.UnloadImage(expected);
            Raylib.UnloadImage(actual);
        }
    }

    /// <summary>
    /// The compiler fills in this file's path at the call, so call it without an argument. The
    /// reference is thus read from and written to the source folder, not the build output.
    /// </summary>
    private static string SourceFolder([CallerFilePath] string path = "") => Path.GetDirectoryName(path)!;
}
