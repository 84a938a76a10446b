/*
 * Checks the geometry and text fitting of the test ads without a real screen. Banner rectangles
 * are computed directly from a screen size, while text and the close icon go through RulerBackend,
 * which gives text a predictable width and records circle centres. Expected sizes can therefore be
 * worked out by hand.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Sdk.Mediation;

namespace Sdk.Tests.Mediation;

public class TestAdArtTests
{
    /// <summary>Measures every character as half its size wide, and keeps what is drawn.</summary>
    private sealed class RulerBackend : IGraphicsBackend
    {
        public readonly List<Vector2> Dabs = new();
        public void FillRect(float x, float y, float width, float height, Color color) { }
        public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color) { }
        public void FillCircle(Vector2 center, float radius, Color color) => Dabs.Add(center);
        public void DrawText(string text, float x, float y, float size, Color color) { }
        public float MeasureText(string text, float size) => text.Length * size * 0.5f;
        public void DrawTexture(Texture texture, float x, float y, float width, float height, Color tint) { }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void TheBannerIsAsWideAsTheScreenAndSitsOnItsEdge(int width, int height)
    {
        var bottom = BannerView.Rect(BannerPosition.BottomCenter, width, height);
        Assert.Equal((0f, (float)width), (bottom.X, bottom.Width));
        Assert.Equal(height, bottom.Y + bottom.Height, 0.01f);
        // The height must stay usable on small screens yet modest on large ones: at a screen
        // height of 720 it may be 30 to 86.4.
        Assert.InRange(bottom.Height, 30f, height * 0.12f);
        Assert.Equal(0f, BannerView.Rect(BannerPosition.TopCenter, width, height).Y);
    }

    [Theory]
    [InlineData("Test banner - Demo", 20f, 400f, 20f, "Test banner - Demo")]
    [InlineData("Test banner - Sandbox Exchange", 20f, 200f, 13f, "Test banner - Sandbox Exchange")]
    [InlineData("Test banner - Sandbox Exchange", 20f, 100f, 10f, "Test banner - San...")]
    public void TextShrinksToFitBeforeItIsShortened(string text, float size, float room, float expectedAtMost, string expected)
    {
        var g = new RulerBackend();
        // The smallest size allowed is 10. Thirty characters at size 20 measure 300, so a room of
        // 200 needs size 13 (195). For a room of 100 even size 10 gives 150, so the text is cut to
        // 20 characters, dots included, which measure exactly 100.
        var (fitted, fittedSize) = TestAdArt.Fit(g, text, size, 10f, room);
        Assert.Equal(expected, fitted);
        Assert.True(fittedSize <= expectedAtMost + 1e-3f, $"size {fittedSize}");
        Assert.True(g.MeasureText(fitted, fittedSize) <= room);
    }

    [Fact]
    public void TheCloseIconIsACrossInsideItsButton()
    {
        var g = new RulerBackend();
        var r = new ScreenRect(100, 100, 40, 40);
        TestAdArt.CloseIcon(g, r);
        Assert.True(g.Dabs.Count > 10);
        // The icon is drawn as a row of circles, and this checks their centres, not their edges.
        // The button spans 100 to 140 with its centre at 120, hence the limits of 115 and 125
        // below.
        Assert.All(g.Dabs, d => Assert.True(r.Contains(d.X, d.Y)));
        // Both diagonals: dabs left-above and right-above the centre.
        Assert.Contains(g.Dabs, d => d.X < 115 && d.Y < 115);
        Assert.Contains(g.Dabs, d => d.X > 125 && d.Y < 115);
    }
}
