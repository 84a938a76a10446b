/*
 * Pins version comparison part by part as integers, and the refusal of malformed input by both
 * comparison methods.
 */
using Utilities.Text;

namespace Utilities.Tests;

public class StringUtilitiesTests
{
    /// <summary>
    /// 1.10 beats 1.9 because 10 &gt; 9. When shared parts are equal the longer version is greater,
    /// even if the extra part is 0; a negative part is accepted.
    /// </summary>
    [Theory]
    [InlineData("1.10", "1.9", true, false)]
    [InlineData("2.0", "10.0", false, true)]
    [InlineData("1.2", "1.2.0", false, true)]
    [InlineData("1.2.0", "1.2", true, false)]
    [InlineData("3.4.5", "3.4.5", true, true)]
    [InlineData("1.-1", "1.0", false, true)]
    public void PartsCompareAsNumbers(string version, string from, bool greaterOrEqual, bool lessOrEqual)
    {
        Assert.Equal(greaterOrEqual, StringUtilities.IsVersionGreaterThanOrEqual(version, from));
        Assert.Equal(lessOrEqual, StringUtilities.IsVersionLessThanOrEqual(version, from));
    }

    /// <summary>
    /// Empty parts fail, and so does 99999999999, too big for a 32-bit integer, with
    /// FormatException too.
    /// </summary>
    [Theory]
    [InlineData("1.a", "1.0")]
    [InlineData("1..2", "1.0")]
    [InlineData(".1", "1")]
    [InlineData("1.2.", "1.2")]
    [InlineData("1.0", "1.99999999999")]
    [InlineData("", "1")]
    public void AMalformedPartIsAnErrorNotAnAnswer(string version, string from)
    {
        Assert.Throws<FormatException>(() => StringUtilities.IsVersionGreaterThanOrEqual(version, from));
        Assert.Throws<FormatException>(() => StringUtilities.IsVersionLessThanOrEqual(version, from));
    }
}
