/*
 * Pins down what the collection extensions do at their edges: missing keys, empty or null
 * collections, indexes out of range and values that must be created. The tests build small
 * collections of their own and check returned values and, where a call changes the collection,
 * what is left in it. Later assertions often build on earlier removals and insertions, so their
 * order matters.
 */
using Ovra.Core.Utility;

namespace Ovra.Game.Tests.Core;

public class CollectionExtensionsTests
{
    [Fact]
    public void Get_clamps_only_above()
    {
        var array = new[] { 1, 2, 3 };

        // An index of 10 falls back to the last element, while -1 is passed on and throws.
        Assert.Equal(3, array.Get(10));
        Assert.Equal(2, array.Get(1));
        Assert.Throws<IndexOutOfRangeException>(() => array.Get(-1));
    }

    [Fact]
    public void Counts_increment_and_decrement_and_keep_their_keys()
    {
        var counts = new Dictionary<string, int>();
        // A missing key counts from 0, so b ends at -1; a goes to 1 and back to 0 but stays in the
        // dictionary.
        counts.Increment("a");
        counts.Decrement("b");
        counts.Decrement("a");

        Assert.Equal(0, counts["a"]);
        Assert.Equal(-1, counts["b"]);
    }

    [Fact]
    public void LastIndex_of_an_empty_collection_is_minus_one()
    {
        Assert.Equal(-1, new List<int>().LastIndex());
        Assert.Equal(1, new[] { 1, 2 }.LastIndex());
    }

    [Fact]
    public void TryToFindIndex_finds_the_first_match()
    {
        var list = new List<string> { "a", "b", "a" };

        Assert.True(list.TryToFindIndex("a", out int index));
        Assert.Equal(0, index);
        // A failed search overwrites the 0 left by the previous call with -1.
        Assert.False(list.TryToFindIndex("z", out index));
        Assert.Equal(-1, index);
    }

    [Fact]
    public void Pop_of_a_dictionary_removes_and_returns_the_value()
    {
        var dictionary = new Dictionary<string, int> { ["a"] = 4 };

        Assert.Equal(0, dictionary.Pop("missing"));
        Assert.Single(dictionary);
        Assert.Equal(4, dictionary.Pop("a"));
        Assert.Empty(dictionary);
    }

    [Theory]
    [InlineData(2, "a,b")]
    [InlineData(0, "c,b")]
    [InlineData(1, "a,c")]
    public void RemoveFast_moves_the_last_element_into_the_gap(int index, string expected)
    {
        // Removing index 0 puts c in the first slot and shortens the list to c,b, so callers can't
        // rely on the order afterwards.
        var list = new List<string> { "a", "b", "c" };
        list.RemoveFast(index);

        Assert.Equal(expected, string.Join(",", list));
    }

    [Fact]
    public void RemoveFast_from_the_end()
    {
        var list = new List<string> { "a", "b", "c" };
        // In a list of three, ^3 is index 0.
        list.RemoveFast(^3);

        Assert.Equal("c,b", string.Join(",", list));
    }

    [Fact]
    public void List_pops_and_takes()
    {
        var list = new List<int> { 1, 2, 3, 4 };

        // The list shrinks from 1,2,3,4 to 1,2,3, then 2,3, then 2. Last only reads, so TryToPop
        // still finds the 2.
        Assert.Equal(4, list.Pop());
        Assert.Equal(1, list.Take(0));
        Assert.Equal(3, list.TakeLast());
        Assert.Equal(2, list.Last());
        Assert.True(list.TryToPop(out int popped));
        Assert.Equal(2, popped);
        Assert.False(list.TryToPop(out popped));
        Assert.Equal(0, popped);
        Assert.Throws<ArgumentOutOfRangeException>(() => list.Pop());
    }

    [Fact]
    public void OrEmpty_gives_one_shared_empty_collection_per_type()
    {
        List<int>? missing = null;

        // Callers share this one instance while their own list is null, so they must not add to
        // it: the items would show up in later calls.
        Assert.Same(missing.OrEmpty(), missing.OrEmpty());
        Assert.Empty(((int[]?)null).OrEmpty());
        Assert.Empty(((HashSet<int>?)null).OrEmpty());
        Assert.Empty(((Dictionary<int, int>?)null).OrEmpty());
        Assert.Empty(((IEnumerable<int>?)null).OrEmpty());
        var present = new List<int> { 1 };
        Assert.Same(present, present.OrEmpty());
    }

    [Fact]
    public void GetOrNew_adds_missing_values()
    {
        var lists = new Dictionary<string, List<int>>();
        lists.GetOrNew("a").Add(1);
        lists.GetOrNew("a").Add(2);
        Assert.Equal(new[] { 1, 2 }, lists["a"]);

        var nested = new Dictionary<string, Dictionary<int, List<int>>>();
        nested.GetOrNew("x", 3).Add(5);
        Assert.Equal(new[] { 5 }, nested["x"][3]);

        int calls = 0;
        var made = new Dictionary<int, string>();
        // The factory runs only for a missing key, so the second call returns the stored text and
        // leaves the counter at 1.
        Assert.Equal("made", made.GetOrNew(1, () => { calls++; return "made"; }));
        Assert.Equal("made", made.GetOrNew(1, () => { calls++; return "again"; }));
        Assert.Equal(1, calls);

        var stack = new Stack<List<int>>();
        // The new list is handed out without being pushed.
        Assert.Empty(stack.PopOrNew());
        Assert.Empty(stack);
    }

    [Theory]
    [InlineData(new[] { 1, 2, 3 }, "ids", "ids: [1,2,3]", "ids: [1, 2, 3]")]
    [InlineData(new[] { 7 }, "", "[7]", "[7]")]
    [InlineData(new int[0], "", "[]", "[]")]
    public void ContentToString_separates_lists_and_arrays_differently(int[] items, string name, string listText, string arrayText)
    {
        // Lists join with a bare comma and arrays with comma and space; an empty name drops the
        // prefix and its colon.
        Assert.Equal(listText, items.ToList().ContentToString(name));
        Assert.Equal(arrayText, items.ContentToString(name));
    }
}
