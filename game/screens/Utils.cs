/*
 * Shortens an amount to the largest unit it reaches, with one decimal and the current culture's
 * separator.
 */
using System.Globalization;

namespace Game.Screens;

/// <summary>The short number form used for coins and prices: 750, 1.5K, 100.0M, ...</summary>
public static class Utils
{
    public static void SetAsKMB(Text text, float value) => text.Value = ToKMB(value);

    public static string ToKMB(float value)
    {
        var culture = CultureInfo.CurrentCulture;
        string s = Math.Round(value).ToString("0", culture);
        // Each later test overwrites the result, so thresholds must ascend: 1,500,000 becomes
        // 1500.0K, then 1.5M. Units are chosen before rounding, so 999,960 gives 1000.0K.
        if (value >= 1_000f) s = (value / 1_000f).ToString("0.0", culture) + "K";
        if (value >= 1_000_000f) s = (value / 1_000_000f).ToString("0.0", culture) + "M";
        if (value >= 1_000_000_000f) s = (value / 1_000_000_000f).ToString("0.0", culture) + "B";
        if (value >= 1e12f) s = (value / 1e12f).ToString("0.0", culture) + "T";
        return s;
    }
}
