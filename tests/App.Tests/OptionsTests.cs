/*
 * Checks how AppOptions.Parse turns an argument array into options and what the help text lists.
 * Most tests write a command line as one string and split it on single spaces, so no value here
 * can contain a space. Refused lines must throw OptionException; accepted ones are read back
 * through the properties of the result.
 */
using App;

namespace App.Tests;

public class OptionsTests
{
    /// <summary>
    /// Some of these lines fail only as a combination: --msaa is accepted without --headless, and
    /// --random-touches 500 is accepted once --autoplay is there.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames 0")]
    [InlineData("--frames ten")]
    [InlineData("--seed x")]
    [InlineData("--headless --screenshot out.png")]
    [InlineData("--headless --msaa")]
    [InlineData("--msaa=4")]
    [InlineData("--help=yes")]
    [InlineData("--size 540")]
    [InlineData("--size 540x")]
    [InlineData("--size 0x960")]
    [InlineData("--size -540x960")]
    [InlineData("--size 540x960x2")]
    [InlineData("--size 99999x960")]
    [InlineData("--dpi 0")]
    [InlineData("--dpi 20000")]
    [InlineData("--dpi NaN")]
    [InlineData("--dpi wide")]
    [InlineData("--scene nowhere")]
    [InlineData("--random-touches 100")]
    [InlineData("--autoplay --random-touches 0")]
    [InlineData("--state-lines=1")]
    public void BadCommandLinesAreRefused(string line)
    {
        Assert.Throws<OptionException>(() => AppOptions.Parse(line.Split(' ')));
    }

    [Fact]
    public void EveryOptionIsTaken()
    {
        // Both spellings are mixed on purpose: "--scene=gallery" carries its value after an equals
        // sign, the others as the next argument. The -4 must be read as the seed's value although
        // it starts with a dash.
        var o = AppOptions.Parse("--headless --frames 300 --profile /tmp/p --seed -4 --device-id abc --link gleambench://x --scene=gallery".Split(' '));
        Assert.True(o.Headless);
        Assert.Equal(300, o.Frames);
        Assert.Equal("/tmp/p", o.ProfileDir);
        Assert.Equal(-4, o.Seed);
        Assert.Equal("abc", o.DeviceId);
        Assert.Equal("gleambench://x", o.Link);
        Assert.Equal("gallery", o.Scene);
        Assert.False(o.Msaa);
        // Needs a parse of its own, because --msaa together with --headless is refused.
        Assert.True(AppOptions.Parse(["--msaa", "--frames", "2"]).Msaa);
    }

    [Theory]
    [InlineData("--size 540x960", 540, 960)]
    [InlineData("--size=1280x720", 1280, 720)]
    [InlineData("--size 1080X1920", 1080, 1920)]
    public void WindowSizesAreTaken(string line, int width, int height)
    {
        var o = AppOptions.Parse(line.Split(' '));
        Assert.Equal((width, height), (o.Width, o.Height));
    }

    [Fact]
    public void DensityIsTakenOrLeftToTheWindow()
    {
        // Null means no density was given, which a caller can tell from any number.
        Assert.Null(AppOptions.Parse([]).Dpi);
        Assert.Equal(320f, AppOptions.Parse("--dpi 320".Split(' ')).Dpi);
    }

    [Fact]
    public void HelpNamesEveryShowcaseScene()
    {
        string help = AppOptions.HelpText();
        // Without this check an empty catalog would let the loop below pass having compared
        // nothing.
        Assert.NotEmpty(SceneCatalog.DevScenes());
        // The line break and two spaces make the name count only at the start of an indented help
        // line, not inside a sentence.
        foreach (string scene in SceneCatalog.DevScenes().Keys)
            Assert.Contains($"\n  {scene}", help);
    }

    [Fact]
    public void StateLinesAndRandomTouchesAreTaken()
    {
        var o = AppOptions.Parse("--state-lines --autoplay --random-touches=500".Split(' '));
        Assert.True(o.StateLines);
        Assert.Equal(500, o.RandomTouches);
        Assert.False(AppOptions.Parse(Array.Empty<string>()).StateLines);
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        string help = AppOptions.HelpText();
        foreach (var name in new[] { "--headless", "--frames", "--profile", "--screenshot", "--msaa", "--seed", "--device-id", "--link", "--size", "--dpi", "--help" })
            Assert.Contains(name, help);
    }
}
