using System.Globalization;
using System.Text;

namespace Utilities.Collections;

/// <summary>Merging and cutting key-value maps. Keys compare by the maps' own equality; "in
/// order" is the maps' enumeration order.</summary>
public static class DictionaryUtilities
{
    public enum ConflictMode
    {
        /// <summary>Keep the destination's value.</summary>
        SKIP = 0,

        /// <summary>Take the source's value.</summary>
        OVERWRITE = 1,
    }

    /// <summary>Copies every pair of <paramref name="source"/> into <paramref name="dest"/>, in
    /// the source's order; a key already present is kept or overwritten as <paramref name="mode"/> says.</summary>
    public static void AddRange<TKey, TValue>(this IDictionary<TKey, TValue> dest,
        IEnumerable<KeyValuePair<TKey, TValue>> source, ConflictMode mode)
    {
        ArgumentNullException.ThrowIfNull(dest);
        ArgumentNullException.ThrowIfNull(source);
        foreach (var (key, value) in source)
        {
            if (mode == ConflictMode.OVERWRITE) dest[key] = value;
            else dest.TryAdd(key, value);
        }
    }

    /// <summary>A new map with the pairs of <paramref name="dict1"/>, then those of
    /// <paramref name="dict2"/>; a key in both gets onConflict(value of dict2, value of dict1).</summary>
    public static Dictionary<TKey, TValue> MergeDictionariesIntoNewOne<TKey, TValue>(
        IReadOnlyDictionary<TKey, TValue> dict1, IReadOnlyDictionary<TKey, TValue> dict2,
        Func<TValue, TValue, TValue> onConflict) where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(onConflict);
        return MergeDictionariesIntoNewOne(dict1, dict2, (_, fromDict2, fromDict1) => onConflict(fromDict2, fromDict1));
    }

    /// <summary>As the other form, with the key handed to <paramref name="onConflict"/> first.</summary>
    public static Dictionary<TKey, TValue> MergeDictionariesIntoNewOne<TKey, TValue>(
        IReadOnlyDictionary<TKey, TValue> dict1, IReadOnlyDictionary<TKey, TValue> dict2,
        Func<TKey, TValue, TValue, TValue> onConflict) where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(dict1);
        ArgumentNullException.ThrowIfNull(dict2);
        ArgumentNullException.ThrowIfNull(onConflict);
        var merged = new Dictionary<TKey, TValue>(dict1.Count + dict2.Count, ComparerOf(dict1));
        foreach (var (key, value) in dict1) merged[key] = value;
        foreach (var (key, value) in dict2)
        {
            if (merged.TryGetValue(key, out var existing)) merged[key] = onConflict(key, value, existing);
            else merged.Add(key, value);
        }
        return merged;
    }

    /// <summary>A new map with the pairs of <paramref name="dest"/> whose keys are among
    /// <paramref name="keys"/>, in the order of the keys; absent keys are skipped. A key
    /// repeated in <paramref name="keys"/> is the caller's fault and throws.</summary>
    public static Dictionary<TKey, TValue> GetSubDictionary<TKey, TValue>(this IReadOnlyDictionary<TKey, TValue> dest,
        IEnumerable<TKey> keys) where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(dest);
        ArgumentNullException.ThrowIfNull(keys);
        var sub = new Dictionary<TKey, TValue>(ComparerOf(dest));
        foreach (var key in keys)
            if (dest.TryGetValue(key, out var value)) sub.Add(key, value);
        return sub;
    }

    /// <summary>One "key : value" line per pair, joined by "\n" with no break after the last.</summary>
    public static string ToPairedString<TKey, TValue>(this IEnumerable<KeyValuePair<TKey, TValue>> dict)
    {
        ArgumentNullException.ThrowIfNull(dict);
        var text = new StringBuilder();
        foreach (var (key, value) in dict)
        {
            if (text.Length > 0) text.Append('\n');
            text.Append(CultureInfo.InvariantCulture, $"{key} : {value}");
        }
        return text.ToString();
    }

    /// <summary>The keys joined by "," with no spaces and no trailing comma.</summary>
    public static string LogKeys<TKey, TValue>(this IEnumerable<KeyValuePair<TKey, TValue>> dict)
    {
        ArgumentNullException.ThrowIfNull(dict);
        return string.Join(",", dict.Select(static pair => Convert.ToString(pair.Key, CultureInfo.InvariantCulture)));
    }

    private static IEqualityComparer<TKey>? ComparerOf<TKey, TValue>(IReadOnlyDictionary<TKey, TValue> map) where TKey : notnull =>
        map is Dictionary<TKey, TValue> d ? d.Comparer : null;
}
