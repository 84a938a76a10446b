/*
 * Merging drops repeats, even within one input, and keeps first-seen order.
 */
using Utilities.Collections;

namespace Utilities.Tests;

public class ArrayUtilitiesTests
{
    [Fact]
    public void MergeKeepsFirstOccurrencesInOrder()
    {
        string[] mine = ["a", "b", "a"];
        Assert.Equal(new[] { "a", "b", "c" }, mine.MergeDistinctAsNew(["b", "c"]));
        Assert.Equal(new[] { "a", "b", "a" }, mine);
    }

    [Fact]
    public void MergeByReferenceResizesTheCallersArray()
    {
        int[] values = [3, 3, 1];
        // [3, 3, 1] shrinks to 3, 1, then only 2 and 4 are new.
        ArrayUtilities.MergeDistinct(ref values, [1, 2, 2, 4]);
        Assert.Equal(new[] { 3, 1, 2, 4 }, values);
    }
}
