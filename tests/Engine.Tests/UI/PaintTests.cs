/*
 * Checks the geometry that images emit and the pixels that shape sprites produce. ImageAt places
 * an image with its lower-left corner at the origin, and RecordingPainter stands where a real
 * painter would, storing quads and triangles so that tests can compare coordinates directly. The
 * last test bypasses painting and rasterizes a sprite's source into a byte buffer.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Engine.UI.Sprites;
using Engine.UI.Text;

namespace Engine.Tests.UI;

public class PaintTests
{
    /// <summary>Keeps the quads and triangles it is given.</summary>
    private sealed class RecordingPainter : IUiPainter
    {
        public readonly List<(Quad Quad, Vector2 UvMin, Vector2 UvMax)> Quads = new();
        public readonly List<(Vector2 A, Vector2 B, Vector2 C)> Triangles = new();
        public int Glyphs;

        public void SetClip(UiRect? screenRect) { }

        public void Sprite(Sprite? sprite, Vector2 rasterPixels, in Quad quad, Vector2 uvMin, Vector2 uvMax, Color color) => Quads.Add((quad, uvMin, uvMax));

        public void SpriteTriangle(Sprite? sprite, Vector2 rasterPixels, Vector2 p0, Vector2 uv0, Vector2 p1, Vector2 uv1, Vector2 p2, Vector2 uv2, Color color) =>
            Triangles.Add((p0, p1, p2));

        public void Glyph(FontFace face, int codepoint, float pixelSize, Vector2 origin, bool slant, Color color) => Glyphs++;
    }

    private static Image ImageAt(Vector2 size, Sprite sprite, ImageType type)
    {
        new HeadlessHost();
        var rt = Ui.Create("image");
        // The image has no parent, and its zero pivot puts the lower-left corner at (0, 0), so
        // emitted coordinates read as offsets within the image.
        rt.Set(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, Vector2.Zero, size);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = type;
        return image;
    }

    [Fact]
    public void A_sliced_image_keeps_its_corners_and_stretches_the_middle()
    {
        var sprite = UiSprites.RoundedRect(20);
        var image = ImageAt(new Vector2(300, 100), sprite, ImageType.Sliced);
        var painter = new RecordingPainter();
        image.Paint(painter, 1);
        // Slicing gives a 3 by 3 set of quads: index 0 is the lower-left corner and index 4 the
        // middle.
        Assert.Equal(9, painter.Quads.Count);
        var corner = painter.Quads[0];
        Assert.Equal(Vector2.Zero, corner.Quad.A);
        // The corner measures 21 units for a radius of 20 and is not stretched, so its texture
        // share is 21 divided by the sprite's width.
        Assert.Equal(new Vector2(21, 21), corner.Quad.C);
        Assert.Equal(21 / sprite.Size.X, corner.UvMax.X, 4);
        var middle = painter.Quads[4];
        // The middle ends one corner short of the far edges: 300 - 21 = 279 and 100 - 21 = 79.
        Assert.Equal(new Vector2(279, 79), middle.Quad.C);

        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Horizontal;
        image.FillAmount = 0.5f;
        // The earlier nine quads reach x = 300 and would break the limit checked next.
        painter.Quads.Clear();
        image.Paint(painter, 1);
        // Half of 300 is 150. No quad may pass that edge, and at least one must touch it, so an
        // underfilled image fails too.
        Assert.All(painter.Quads, q => Assert.True(q.Quad.C.X <= 150.001f));
        Assert.Contains(painter.Quads, q => MathF.Abs(q.Quad.C.X - 150) < 0.001f);
    }

    [Fact]
    public void A_radial_fill_sweeps_its_share_of_the_circle_from_its_origin()
    {
        var image = ImageAt(new Vector2(100, 100), UiSprites.Ring(), ImageType.Filled);
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigin.Top;
        image.FillAmount = 0.25f;
        var painter = new RecordingPainter();
        image.Paint(painter, 1);
        Assert.NotEmpty(painter.Triangles);
        var center = new Vector2(50, 50);
        // The triangles form a fan: each has its first point at the centre, and the other two run
        // along the sweep.
        Assert.All(painter.Triangles, t => Assert.Equal(center, t.A));
        // The sweep starts straight above the centre, at the middle of the top edge.
        Assert.Equal(50, painter.Triangles[0].B.X, 3);
        Assert.Equal(100, painter.Triangles[0].B.Y, 3);
        // Clockwise from the top, a quarter ends at the middle of the right edge.
        var last = painter.Triangles[^1].C;
        Assert.Equal(100, last.X, 3);
        Assert.Equal(50, last.Y, 3);
    }

    [Fact]
    public void Shape_sprites_paint_with_an_edge_one_pixel_wide_at_any_size()
    {
        foreach (int size in new[] { 16, 64, 256 })
        {
            var pixels = new byte[size * size * 4];
            UiSprites.Circle.Source.Rasterize(size, size, pixels);
            // Pixels take four bytes with alpha last. At size 16 the centre pixel's alpha is at (8
            // * 16 + 8) * 4 + 3 = 547 and must be opaque, while the first pixel, in a corner, must
            // be empty.
            Assert.Equal(255, pixels[((size / 2) * size + size / 2) * 4 + 3]);
            Assert.Equal(0, pixels[3]);
            int partial = 0;
            for (int i = 3; i < pixels.Length; i += 4)
                if (pixels[i] is > 8 and < 247) partial++;
            // The limit is the circumference times 1.6, about 80 pixels at size 16 and 1286 at
            // size 256. It grows with the size and not with its square, so a blurred edge that
            // scaled up with the circle would exceed it.
            Assert.InRange(partial, 1, (int)(2 * MathF.PI * size / 2 * 1.6f));
        }
    }
}
