using System.Globalization;

namespace Services.Analytics;

/// <summary>Invariant texts of numbers, remembered for the values last formatted: an ad's response
/// time and value are formatted when it loads and again, by several reports, when it is shown.
/// Each form keeps a few values in slots chosen by the value's bits; a slot holds one value and its
/// text, read and replaced whole, so any thread gets the text of exactly the value it asked for.</summary>
internal static class NumberTexts
{
    private const int SlotBits = 5;
    private const int Slots = 1 << SlotBits;

    private static readonly Entry?[] ShortestFloats = new Entry?[Slots];
    private static readonly Entry?[] ShortestDoubles = new Entry?[Slots];
    private static readonly Entry?[] TwoDecimalFloats = new Entry?[Slots];

    /// <summary>The shortest text that reads back as <paramref name="value"/>, as <c>ToString(null, invariant)</c> gives it.</summary>
    public static string Shortest(float value) =>
        Lookup(ShortestFloats, BitConverter.SingleToInt32Bits(value)) ?? Keep(ShortestFloats, BitConverter.SingleToInt32Bits(value), value.ToString(null, CultureInfo.InvariantCulture));

    public static string Shortest(double value) =>
        Lookup(ShortestDoubles, BitConverter.DoubleToInt64Bits(value)) ?? Keep(ShortestDoubles, BitConverter.DoubleToInt64Bits(value), value.ToString(null, CultureInfo.InvariantCulture));

    /// <summary><paramref name="value"/> with two decimals ("0.00").</summary>
    public static string TwoDecimals(float value) =>
        Lookup(TwoDecimalFloats, BitConverter.SingleToInt32Bits(value)) ?? Keep(TwoDecimalFloats, BitConverter.SingleToInt32Bits(value), value.ToString("0.00", CultureInfo.InvariantCulture));

    private static string? Lookup(Entry?[] slots, long bits) =>
        slots[SlotOf(bits)] is { } entry && entry.Bits == bits ? entry.Text : null;

    private static string Keep(Entry?[] slots, long bits, string text)
    {
        slots[SlotOf(bits)] = new Entry(bits, text);
        return text;
    }

    /// <summary>The slot of a value's bits: a multiplicative hash, so nearby values spread out.</summary>
    private static int SlotOf(long bits) => (int)((ulong)(bits * -7046029254386353131L) >> (64 - SlotBits));

    private sealed record Entry(long Bits, string Text);
}
