using App;

namespace App.Tests;

public class OptionsTests
{
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames 0")]
    [InlineData("--frames ten")]
    [InlineData("--seed x")]
    [InlineData("--headless --screenshot out.png")]
    [InlineData("--help=yes")]
    [InlineData("--random-touches 100")]
    [InlineData("--autoplay --random-touches 0")]
    [InlineData("--window 540")]
    [InlineData("--window 10x960")]
    [InlineData("--window 540x-960")]
    [InlineData("--headless --window 540x960")]
    [InlineData("--state-lines=1")]
    public void BadCommandLinesAreRefused(string line)
    {
        Assert.Throws<OptionException>(() => AppOptions.Parse(line.Split(' ')));
    }

    [Fact]
    public void EveryOptionIsTaken()
    {
        var o = AppOptions.Parse("--headless --frames 300 --profile /tmp/p --seed -4 --device-id abc --link gleambench://x --scene=gallery".Split(' '));
        Assert.True(o.Headless);
        Assert.Equal(300, o.Frames);
        Assert.Equal("/tmp/p", o.ProfileDir);
        Assert.Equal(-4, o.Seed);
        Assert.Equal("abc", o.DeviceId);
        Assert.Equal("gleambench://x", o.Link);
        Assert.Equal("gallery", o.Scene);
    }

    [Fact]
    public void TheWindowSizeStateLinesAndRandomTouchesAreTaken()
    {
        var o = AppOptions.Parse("--window 1280X720 --state-lines --autoplay --random-touches=500".Split(' '));
        Assert.Equal((1280, 720), o.WindowSize);
        Assert.True(o.StateLines);
        Assert.Equal(500, o.RandomTouches);
        Assert.False(AppOptions.Parse(Array.Empty<string>()).StateLines);
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        string help = AppOptions.HelpText();
        foreach (var name in new[] { "--headless", "--frames", "--profile", "--screenshot", "--seed", "--device-id", "--link", "--help" })
            Assert.Contains(name, help);
    }
}
