/*
 * Exercises painting on a mesh's texture, from single dabs to the share of the surface covered.
 * Square and Surface build a flat mesh and an object that carries it, and each test calls Clear
 * before painting so that the share starts from zero. Most strokes go straight to PaintableSurface
 * in texture coordinates; the last test goes through SurfacePainter, which takes a world radius
 * and has to find the surface from the object that was hit.
 */
using System.Numerics;
using Engine.Core;
using Engine.Geometry;
using Engine.Hosting;
using Engine.Painting;
using Engine.Rendering;

namespace Engine.Tests.Painting;

public sealed class PaintingTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so a fresh host exists before any
    /// scene object is made.
    /// </summary>
    private readonly HeadlessHost _host = new();

    /// <summary>A 2 x 2 square whose texture coordinates cover [0, 1] (or only its left half).</summary>
    private static Mesh Square(bool leftHalfOnly = false)
    {
        // With u at 0.5 the square keeps its size but uses only the left half of the texture.
        float u = leftHalfOnly ? 0.5f : 1f;
        var mesh = new Mesh("square");
        mesh.Set(
            new[] { new Vector3(-1, 0, -1), new Vector3(1, 0, -1), new Vector3(1, 0, 1), new Vector3(-1, 0, 1) },
            null,
            new[] { new Vector2(0, 0), new Vector2(u, 0), new Vector2(u, 1), new Vector2(0, 1) },
            new[] { 0, 2, 1, 0, 3, 2 });
        return mesh;
    }

    private static PaintableSurface Surface(Mesh mesh, int resolution = 128)
    {
        var o = new SceneObject("jewel");
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material("shine");
        var surface = o.AddComponent<PaintableSurface>();
        surface.Resolution = resolution;
        return surface;
    }

    [Fact]
    public void ShareGrowsWithPaintAndClearingStartsOver()
    {
        var surface = Surface(Square());
        surface.Clear(null, Color.White);
        Assert.Equal(0f, surface.PaintedShare);

        surface.Paint(new Vector2(0.5f, 0.5f), 0.1f, Color.Red, 1f, 0.5f);
        float one = surface.PaintedShare;
        // A disc of radius 0.1 covers pi * 0.01 = 0.0314 of the texture; the lower bound leaves
        // room for a soft rim that does not count as painted.
        Assert.InRange(one, 0.015f, 0.035f);
        surface.Paint(new Vector2(0.5f, 0.5f), 0.1f, Color.Red, 1f, 0.5f);
        // Painting the same spot again may fill in the rim but can neither lower the share nor
        // push it past the full disc.
        Assert.InRange(surface.PaintedShare, one, 0.0315f);

        // Centres lie 0.1 apart, so the point farthest from any of them is 0.071 away, inside the
        // 0.09 radius, and no gap remains.
        for (float y = 0.05f; y < 1f; y += 0.1f)
            for (float x = 0.05f; x < 1f; x += 0.1f)
                surface.Paint(new Vector2(x, y), 0.09f, Color.Red, 1f, 0.6f);
        Assert.Equal(1f, surface.PaintedShare);
        Assert.Equal(Color.Red, surface.Texture.GetPixelAt(0.5f, 0.5f));

        surface.Clear(null, Color.White);
        Assert.Equal(0f, surface.PaintedShare);
        Assert.Equal(Color.White, surface.Texture.GetPixelAt(0.5f, 0.5f));
    }

    [Fact]
    public void OnlyTheMeshesPartOfTheTextureCounts()
    {
        var surface = Surface(Square(leftHalfOnly: true));
        surface.Clear(null, Color.White);
        // This dab spans u from 0.55 to 0.95 and so misses the half that the mesh uses.
        surface.Paint(new Vector2(0.75f, 0.5f), 0.2f, Color.Blue);
        Assert.Equal(0f, surface.PaintedShare);
        surface.Paint(new Vector2(0.25f, 0.5f), 0.2f, Color.Blue);
        // The disc is 0.126 of the texture, but the share is taken of the used half, which gives
        // at most about 0.25.
        Assert.InRange(surface.PaintedShare, 0.1f, 0.3f);
    }

    [Fact]
    public void ClearTintsTheBaseTextureAndTheRendererShowsThePaint()
    {
        var surface = Surface(Square(), 64);
        var baseTexture = new Texture2D(2, 2);
        baseTexture.SetPixel(0, 0, Color.White);
        baseTexture.SetPixel(1, 0, new Color(0.5f, 0.5f, 0.5f));
        baseTexture.SetPixel(0, 1, Color.White);
        baseTexture.SetPixel(1, 1, Color.White);
        surface.Clear(baseTexture, new Color(1f, 0.8f, 0.6f));
        // The tint multiplies the base: white gives 255, 204, 153, and the grey texel gives half
        // of that, rounded to 128, 102, 77.
        Assert.Equal(Color.FromBytes(255, 204, 153), surface.Texture.GetPixelAt(0.1f, 0.1f));
        Assert.Equal(Color.FromBytes(128, 102, 77), surface.Texture.GetPixelAt(0.9f, 0.1f));
        Assert.Same(surface.Texture, surface.Renderer!.EffectiveTexture);

        surface.Renderer.SharedMaterial = new Material("another colour");
        surface.Refresh();
        Assert.Same(surface.Texture, surface.Renderer.EffectiveTexture);
    }

    [Fact]
    public void OnlyThePaintedRegionIsMarkedForUpload()
    {
        var surface = Surface(Square(), 256);
        surface.Clear(null, Color.White);
        // Emptying the dirty region after Clear leaves only the dab to be measured.
        surface.Texture.ClearDirty();
        surface.Paint(new Vector2(0.25f, 0.75f), 0.05f, Color.Green);
        var (x, y, w, h) = surface.Texture.DirtyRegion;
        // A radius of 0.05 on 256 pixels is 12.8, so the region is about 26 wide, centred near 64
        // and 192.
        Assert.InRange(w, 20, 30);
        Assert.InRange(h, 20, 30);
        Assert.InRange(x + w / 2, 60, 68);
        Assert.InRange(y + h / 2, 188, 196);
    }

    [Fact]
    public void PainterPaintsTheSurfaceOfTheHitObjectOrItsParent()
    {
        var surface = Surface(Square());
        surface.Clear(null, Color.White);
        var part = new SceneObject("part");
        part.SetParent(surface.SceneObject);
        var painter = new SceneObject("sponge").AddComponent<SurfacePainter>();
        painter.Radius = 0.2f;
        painter.Color = Color.Black;
        Assert.False(painter.Paint(new SceneObject("elsewhere"), new Vector2(0.5f, 0.5f)));
        Assert.True(painter.Paint(part, new Vector2(0.5f, 0.5f)));
        // A 0.2 radius on a 2 x 2 square is a tenth of the texture.
        Assert.InRange(surface.PaintedShare, 0.015f, 0.035f);
        Assert.Equal(0.1f, surface.WorldToUvRadius(0.2f, triangleIndex: 1), 4);
        // Doubling the scale makes the side 4 units long, so the same world radius covers 0.2 / 4
        // = 0.05 of the texture.
        surface.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        Assert.Equal(0.05f, surface.WorldToUvRadius(0.2f, triangleIndex: 0), 4);
    }
}
