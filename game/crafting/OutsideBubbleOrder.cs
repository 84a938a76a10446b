namespace Game.Crafting;

/// <summary>Orders the bubbles that fell outside the mould for the trowel's sweep.</summary>
public static class OutsideBubbleOrder
{
    /// <summary>A new list in descending x: each bubble goes just before the first entry with a
    /// smaller x, or at the end; bubbles with equal x keep their drop order.</summary>
    public static List<T> SortListDescendingPosX<T>(List<T> bubbles, Func<T, float> x)
    {
        var sorted = new List<T>(bubbles.Count);
        foreach (var bubble in bubbles)
        {
            float bx = x(bubble);
            int at = sorted.FindIndex(e => x(e) < bx);
            if (at < 0) sorted.Add(bubble);
            else sorted.Insert(at, bubble);
        }
        return sorted;
    }
}
