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
    [InlineData("--headless --msaa")]
    [InlineData("--msaa=4")]
    [InlineData("--help=yes")]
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
        Assert.False(o.Msaa);
        Assert.True(AppOptions.Parse(["--msaa", "--frames", "2"]).Msaa);
    }

    [Fact]
    public void HelpListsEveryOption()
    {
        string help = AppOptions.HelpText();
        foreach (var name in new[] { "--headless", "--frames", "--profile", "--screenshot", "--msaa", "--seed", "--device-id", "--link", "--help" })
            Assert.Contains(name, help);
    }
}
