/*
 * Compares NumberTexts, which remembers the texts it has made, with the framework's invariant
 * formatting, so that a remembered text can never be returned for a different value.
 */
using System.Globalization;
using Services.Analytics;

namespace Services.Tests.Analytics;

public sealed class NumberTextsTests
{
    [Fact]
    public void Remembered_texts_are_always_those_of_the_value_asked_for()
    {
        var c = CultureInfo.InvariantCulture;
        var values = new List<double> { 0, -0.0, -1, 0.02, 1.25, 2.005, 1e-7, 123456.789, double.NaN, double.PositiveInfinity };
        var random = new Random(5);
        // The fixed seed makes every run use the same 300 values, between -5 and 35 with zero to
        // five decimals.
        for (int i = 0; i < 300; i++) values.Add(Math.Round(random.NextDouble() * 40 - 5, random.Next(0, 6)));

        // Twice over, so that the second round reads what the first remembered, amid values that share slots.
        for (int round = 0; round < 2; round++)
            foreach (double d in values)
            {
                float f = (float)d;
                Assert.Equal(d.ToString(null, c), NumberTexts.Shortest(d));
                Assert.Equal(f.ToString(null, c), NumberTexts.Shortest(f));
                Assert.Equal(f.ToString("0.00", c), NumberTexts.TwoDecimals(f));
            }
    }
}
