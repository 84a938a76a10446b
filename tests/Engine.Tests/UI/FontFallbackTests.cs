/*
 * Checks which face Font.FindFirst picks from a list of family names, and that it warns only when
 * it had to pass over the first one. Find wraps the lookup in a temporary log listener and returns
 * the font with the warnings it caused. The tests need the DejaVu Sans regular and bold faces
 * installed on the machine.
 */
using Engine.Platform;
using Engine.UI.Text;

namespace Engine.Tests.UI;

[Collection("Static state")]
public class FontFallbackTests
{
    private static (Font Font, List<string> Warnings) Find(params string[] families)
    {
        var warnings = new List<string>();
        // The lock lets warnings arrive from more than one thread without damaging the list.
        LogMessageHandler h = (m, _, t) => { if (t == LogType.Warning) lock (warnings) warnings.Add(m); };
        AppLog.MessageLogged += h;
        // The finally block unsubscribes before the caller sees the list, so it holds only what
        // was logged during this lookup.
        try { return (Font.FindFirst("test", families), warnings); }
        finally { AppLog.MessageLogged -= h; }
    }

    [Fact]
    public void FallingBackToAnotherFaceSaysSoOnce()
    {
        // fc-match answers an unknown family with the system's default face, which is not taken for it.
        var (font, warnings) = Find("No Such Rounded Face", "DejaVu Sans");
        Assert.Contains("DejaVu", font.Regular.Family);
        // Assert.Single fails on zero or on two warnings, then hands back the one to inspect: it
        // must name both the missing family and the face used instead.
        var warning = Assert.Single(warnings);
        Assert.Contains("No Such Rounded Face", warning);
        Assert.Contains(font.Regular.Family, warning);
    }

    [Theory]
    [InlineData(false, "DejaVuSans")]
    [InlineData(true, "DejaVuSans-Bold")]
    public void EachStyleGetsItsOwnFace(bool bold, string file)
    {
        var (font, _) = Find("DejaVu Sans");
        var face = font.Face(bold, italic: false);
        Assert.Contains("DejaVu", face.Family);
        // The family name is shared by both styles, so the file name is what tells the bold face
        // from the regular one.
        Assert.Equal(file, Path.GetFileNameWithoutExtension(face.FilePath));
    }

    [Fact]
    public void TheFirstChoiceFoundLogsNothing()
    {
        var (font, warnings) = Find("DejaVu Sans");
        Assert.Contains("DejaVu", font.Regular.Family);
        Assert.Empty(warnings);
    }
}
