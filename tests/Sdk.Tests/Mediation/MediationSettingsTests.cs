/*
 * Checks how mediation settings are parsed, from override strings and from JSON. Overrides are
 * applied to fresh settings; the expected tuples therefore show the defaults wherever the text
 * names nothing.
 */
using Sdk.Mediation;

namespace Sdk.Tests.Mediation;

public sealed class MediationSettingsTests
{
    [Theory]
    [InlineData("nofill", 0.0, 0.8, 0.0, 0.0)]
    [InlineData("fill=0.5,latency=1.5", 0.5, 1.5, 0.0, 0.0)]
    [InlineData("displayfail=0.25, autoclose=2", 0.9, 0.8, 0.25, 2.0)]
    [InlineData("autoclose", 0.9, 0.8, 0.0, 1.0)]
    public void OverridesChangeOnlyWhatTheyName(string text, double fill, double latency, double displayFail, double autoClose)
    {
        // The defaults are fill 0.9, latency 0.8 and zero for the other two. The word nofill sets
        // fill to 0, a bare autoclose means 1, and a space after the comma is accepted.
        var s = new MediationSettings().WithOverrides(text);
        Assert.Equal((fill, latency, displayFail, autoClose), (s.FillRate, s.Latency, s.DisplayFailureRate, s.AutoClose));
    }

    [Theory]
    [InlineData("fill=2")]
    [InlineData("fill=x")]
    [InlineData("latency=-1")]
    [InlineData("loud")]
    [InlineData("country=Germany")]
    [InlineData("network=nobody")]
    public void BadOverridesAreRefusedWithAMessage(string text)
    {
        // The cases cover a value out of range, a non-number, an unknown word, a country that is
        // not a short code and an unknown network.
        var ex = Assert.Throws<FormatException>(() => new MediationSettings().WithOverrides(text));
        Assert.False(string.IsNullOrWhiteSpace(ex.Message));
    }

    [Fact]
    public void TheShippedFileReadsWithAnUndisclosedNetwork()
    {
        var s = MediationSettings.Load();
        Assert.Contains(s.Networks, n => !n.DisclosesRevenue);
        Assert.InRange(s.FillRate, 0, 1);
    }

    [Fact]
    public void ABrokenFileIsRefused()
    {
        // The first text is valid JSON but lists no networks; the second is cut short.
        Assert.ThrowsAny<Exception>(() => MediationSettings.FromJson("{\"networks\": []}"));
        Assert.ThrowsAny<Exception>(() => MediationSettings.FromJson("[1"));
    }
}
