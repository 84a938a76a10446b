/*
 * Checks how Utils.ToKMB shortens numbers with K, M, B and T, and that its decimal separator
 * follows the current culture.
 */
using System.Globalization;
using Game.Screens;

namespace Game.Tests.Screens;

public sealed class KmbFormatTests
{
    /// <summary>
    /// The culture is put back in the finally block, so a failing conversion cannot affect later
    /// tests.
    /// </summary>
    private static string InCulture(CultureInfo culture, float value)
    {
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try { return Utils.ToKMB(value); }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    /// <summary>
    /// The unit is chosen before rounding: 999.6 is under a thousand and gives 1000 without a K,
    /// and 999999 gives 1000.0K, not 1.0M.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(750f, "750")]
    [InlineData(999.6f, "1000")]
    [InlineData(1500f, "1.5K")]
    [InlineData(5000f, "5.0K")]
    [InlineData(999999f, "1000.0K")]
    [InlineData(100000000f, "100.0M")]
    [InlineData(2.5e9f, "2.5B")]
    [InlineData(3e12f, "3.0T")]
    public void ValuesTakeTheirShortForm(float value, string expected) =>
        Assert.Equal(expected, InCulture(CultureInfo.InvariantCulture, value));

    [Fact]
    public void DecimalsUseTheDevicesSeparator()
    {
        // The invariant culture is read-only, so a clone takes the changed separator.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        Assert.Equal("1,5K", InCulture(comma, 1500f));
    }
}
