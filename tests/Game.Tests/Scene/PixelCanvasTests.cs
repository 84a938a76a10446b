/*
 * Holds the fast polygon fill of PixelCanvas to a slow but simple reference. For each set of
 * contours one canvas is filled by FillPolygons and another by asking EvenOdd about each sample,
 * and the two pixel buffers must be equal. The contour builders below supply shapes with holes,
 * thin parts and parts beyond the canvas edge.
 */
using System.Numerics;
using Engine.Core;
using Game.Scene;

namespace Game.Tests.Scene;

public sealed class PixelCanvasTests
{
    /// <summary>
    /// Each name selects a case in Contours; "level outlines" has no case of its own and takes the
    /// default branch.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "square with a hole", "star", "ring of two circles", "thin sliver", "off the canvas", "level outlines" };

    /// <summary>The scanline fill paints exactly what testing every sample against every edge
    /// paints: same coverage at every pixel, holes included.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void PolygonFillMatchesTheEvenOddTestAtEverySample(string shape)
    {
        foreach (var contours in Contours(shape))
        {
            var fast = new PixelCanvas(64, 64);
            var slow = new PixelCanvas(64, 64);
            // The colour changes with position, so a fill that covers the right pixels but asks
            // for the colour at the wrong point still fails.
            fast.FillPolygons(contours, p => new Color(p.X / 64f, p.Y / 64f, 0.5f, 0.8f));
            slow.Fill(p => PixelCanvas.EvenOdd(contours, p), p => new Color(p.X / 64f, p.Y / 64f, 0.5f, 0.8f));
            Assert.Equal(slow.Pixels, fast.Pixels);
            // Two blank canvases would be equal too, so something must have been painted.
            Assert.Contains(fast.Pixels, b => b != 0);
        }
    }

    private static IEnumerable<IReadOnlyList<Vector2[]>> Contours(string shape)
    {
        switch (shape)
        {
            case "square with a hole":
                // Both squares run the same way round, so only the even-odd rule leaves the hole:
                // (28, 28) lies in both and stays empty, (10, 10) lies in one and is filled.
                yield return [Rect(8, 8, 48, 48), Rect(20, 20, 16, 16)];
                break;
            case "star":
                yield return [Enumerable.Range(0, 10).Select(i => new Vector2(32, 32) + Polar(i * MathF.PI / 5, i % 2 == 0 ? 28 : 11)).ToArray()];
                break;
            case "ring of two circles":
                yield return [Circle(new(32, 32), 27.3f, 41), Circle(new(33, 31), 12.1f, 29)];
                break;
            case "thin sliver":
                // This triangle is nowhere half a pixel tall (about 0.48 at x = 60), so it covers
                // pixels only in part.
                yield return [[new(3, 10.5f), new(60, 11.1f), new(61, 11.6f)]];
                break;
            case "off the canvas":
                // The rectangle runs from x = -20 to 180 and down to y = 80 on a 64-pixel canvas,
                // and the circle enters from the right, so spans must be clipped on several sides.
                yield return [Rect(-20, 40, 200, 40), Circle(new(70, 10), 20, 17)];
                break;
            default:
                // The fixed seed repeats the same eight outlines on every run. Radii from 8 to 30
                // around (32, 32) keep all points on the canvas.
                var rng = new Random(5);
                for (int n = 0; n < 8; n++)
                    yield return [Enumerable.Range(0, 24).Select(i => new Vector2(32, 32) + Polar(i * MathF.Tau / 24, 8 + (float)rng.NextDouble() * 22)).ToArray()];
                break;
        }
    }

    private static Vector2 Polar(float angle, float r) => new(MathF.Cos(angle) * r, MathF.Sin(angle) * r);

    private static Vector2[] Rect(float x, float y, float w, float h) => [new(x, y), new(x + w, y), new(x + w, y + h), new(x, y + h)];

    private static Vector2[] Circle(Vector2 c, float r, int n) => Enumerable.Range(0, n).Select(i => c + Polar(i * MathF.Tau / n, r)).ToArray();
}
