/*
 * Checks a dictionary of dictionaries that can be indexed by the first key alone or by both keys.
 * Indexing by the first key creates a missing inner dictionary, whereas lookups with both keys
 * leave the outer one unchanged.
 */
using Sonavera.Engine;

namespace Sonavera.Engine.Tests.Scene;

public class MultiKeyDictionaryTests
{
    [Fact]
    public void Indexing_by_the_first_key_makes_the_inner_dictionary()
    {
        var d = new MultiKeyDictionary<string, int, string>();

        var inner = d["grid"];
        inner[3] = "line 3";

        Assert.Single(d);
        // The created inner dictionary is stored, so writes through it are visible to later
        // two-key reads.
        Assert.Same(inner, d["grid"]);
        Assert.Equal("line 3", d["grid", 3]);
        d["other", 1] = "one";
        Assert.Equal(2, d.Count);
        Assert.True(d.TryGetValue("other", 1, out var v) && v == "one");
        Assert.True(d.Remove("other", 1));
        Assert.False(d.ContainsKey("other", 1));
    }

    [Theory]
    [InlineData("missing", 1, false)]
    [InlineData("grid", 2, false)]
    [InlineData("grid", 1, true)]
    public void ContainsKey_needs_both_levels(string k1, int k2, bool expected)
    {
        var d = new MultiKeyDictionary<string, int, bool>();
        d["grid", 1] = true;

        Assert.Equal(expected, d.ContainsKey(k1, k2));
        Assert.Single(d);                                // asking does not add
        Assert.False(d.TryGetValue("missing", 1, out _));
        // Reading with both keys throws for a missing first key instead of creating it.
        Assert.Throws<KeyNotFoundException>(() => d["missing", 1]);
    }
}
