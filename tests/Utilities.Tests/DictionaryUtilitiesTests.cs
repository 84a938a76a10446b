/*
 * Covers the dictionary helpers: adding a range under a conflict mode, merging into a new map,
 * picking a subset by keys and rendering as text. The tests build small maps inline and share no
 * state. Several assertions compare enumeration order, so the order in which a helper inserts
 * entries is part of what they hold fixed.
 */
using Utilities.Collections;

namespace Utilities.Tests;

public class DictionaryUtilitiesTests
{
    [Theory]
    [InlineData(DictionaryUtilities.ConflictMode.SKIP, "mine")]
    [InlineData(DictionaryUtilities.ConflictMode.OVERWRITE, "theirs")]
    public void AddRangeResolvesAPresentKeyByMode(DictionaryUtilities.ConflictMode mode, string expected)
    {
        var dest = new Dictionary<string, string> { ["a"] = "mine" };
        // "a" is in both maps and follows the mode; "b" is absent from dest and is added under
        // either mode.
        dest.AddRange(new Dictionary<string, string> { ["a"] = "theirs", ["b"] = "new" }, mode);
        Assert.Equal(expected, dest["a"]);
        Assert.Equal("new", dest["b"]);
    }

    [Fact]
    public void AddRangeUnderSkipIntoAFullMapChangesNothing()
    {
        var dest = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 };
        dest.AddRange(new Dictionary<string, int> { ["b"] = 20, ["a"] = 10 }, DictionaryUtilities.ConflictMode.SKIP);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1, ["b"] = 2 }, dest);
    }

    [Fact]
    public void MergeHandsTheSecondValueFirstToTheConflictRule()
    {
        var one = new Dictionary<string, string> { ["k"] = "1", ["only1"] = "x" };
        var two = new Dictionary<string, string> { ["k"] = "2", ["only2"] = "y" };

        // For "k" the rule receives "2" then "1", giving "21"; the three-argument form puts the
        // key in front, giving "k21". Keys found in one map only bypass the rule.
        var merged = DictionaryUtilities.MergeDictionariesIntoNewOne(one, two, (fromTwo, fromOne) => fromTwo + fromOne);
        var keyed = DictionaryUtilities.MergeDictionariesIntoNewOne(one, two, (key, fromTwo, fromOne) => key + fromTwo + fromOne);

        Assert.Equal(new[] { "k", "only1", "only2" }, merged.Keys);
        Assert.Equal("21", merged["k"]);
        Assert.Equal("k21", keyed["k"]);
        Assert.Equal("1", one["k"]);
    }

    [Fact]
    public void SubDictionaryFollowsTheKeysOrderAndSkipsAbsentKeys()
    {
        var source = new Dictionary<string, int> { ["a"] = 1, ["b"] = 2, ["c"] = 3 };
        var sub = source.GetSubDictionary(new[] { "c", "missing", "a" });
        Assert.Equal(new[] { new KeyValuePair<string, int>("c", 3), new KeyValuePair<string, int>("a", 1) }, sub);
        // A repeated key is refused with an exception, whereas an absent one is silently dropped.
        Assert.Throws<ArgumentException>(() => source.GetSubDictionary(new[] { "a", "a" }));
    }

    [Fact]
    public void SubDictionaryKeepsTheSourceKeyEquality()
    {
        var source = new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase) { ["Key"] = 1 };
        // The result must carry over the source's comparer: the entry is requested as "KEY" and
        // read back as "key", though stored as "Key".
        Assert.Equal(1, source.GetSubDictionary(new[] { "KEY" })["key"]);
    }

    [Fact]
    public void TextsJoinWithoutTrailingSeparators()
    {
        var one = new Dictionary<string, object> { ["level"] = 3 };
        var two = new Dictionary<string, object> { ["a"] = 1.5, ["b"] = "x" };
        var none = new Dictionary<string, object>();

        Assert.Equal("level : 3", one.ToPairedString());
        Assert.Equal("a : 1.5\nb : x", two.ToPairedString());
        Assert.Equal("", none.ToPairedString());
        Assert.Equal("a,b", two.LogKeys());
        Assert.Equal("", none.LogKeys());
    }
}
