/*
 * Checks the fuzzy name search over three names: which ones a query matches, in what order, and
 * that removal is complete. Search appends to the caller's list.
 */
using DeveloperConsole.Internal;

namespace Ovra.Game.Tests.Services.DeveloperConsole;

public sealed class FuzzySearchCacheTests
{
    private readonly FuzzySearchCache _cache = new();

    public FuzzySearchCacheTests()
    {
        _cache.Add("bunal");
        _cache.Add("BuildAll");
        _cache.Add("Screenshot");
    }

    /// <summary>
    /// Letters must occur in order and case is ignored. "buildl" matches by skipping the A, "shot"
    /// matches in the middle of a name, and "bunx" fails on its last letter. An empty query finds
    /// nothing.
    /// </summary>
    public static TheoryData<string, string[]> Searches => new()
    {
        // The capital A of BuildAll costs nothing; two letters between b and a cost 4.
        { "ba", ["BuildAll", "bunal"] },
        { "BUI", ["BuildAll"] },
        { "buildl", ["BuildAll"] },
        { "bunx", [] },
        { "shot", ["Screenshot"] },
        { "", [] },
        { "q", [] },
    };

    [Theory]
    [MemberData(nameof(Searches))]
    public void Search_ranks_by_the_skipped_letters(string query, string[] expected)
    {
        var results = new List<string>();
        _cache.Search(query, results);

        Assert.Equal(expected, results);
    }

    [Fact]
    public void Search_appends_and_removal_clears_every_slug()
    {
        // The entry already present must survive both searches. A short and a longer query are
        // tried because either could still lead to the removed name.
        var results = new List<string> { "kept" };
        _cache.Remove("BuildAll");
        _cache.Search("b", results);
        _cache.Search("bui", results);

        Assert.Equal(["kept", "bunal"], results);
    }
}
