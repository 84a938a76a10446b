namespace Utilities.Collections;

/// <summary>Unions of arrays without duplicates, in order of first occurrence.</summary>
public static class ArrayUtilities
{
    /// <summary>A new array with each distinct element of <paramref name="thisArray"/>, then each
    /// element of <paramref name="otherArray"/> not already taken.</summary>
    public static T[] MergeDistinctAsNew<T>(this T[] thisArray, T[] otherArray)
    {
        ArgumentNullException.ThrowIfNull(thisArray);
        ArgumentNullException.ThrowIfNull(otherArray);
        return DistinctInOrder(thisArray, otherArray).ToArray();
    }

    /// <summary>The same union, written back into the caller's array, resized to fit.</summary>
    public static void MergeDistinct<T>(ref T[] thisArray, T[] newValueSet)
    {
        ArgumentNullException.ThrowIfNull(thisArray);
        ArgumentNullException.ThrowIfNull(newValueSet);
        var merged = DistinctInOrder(thisArray, newValueSet);
        Array.Resize(ref thisArray, merged.Count);
        merged.CopyTo(thisArray);
    }

    private static List<T> DistinctInOrder<T>(T[] first, T[] second)
    {
        var seen = new HashSet<T>();
        var ordered = new List<T>(first.Length + second.Length);
        foreach (var item in first)
            if (seen.Add(item)) ordered.Add(item);
        foreach (var item in second)
            if (seen.Add(item)) ordered.Add(item);
        return ordered;
    }
}
