/*
 * Checks the bounds and the repeatability of the shared random generator, seeding it through
 * InitState before drawing so that a run gives the same result each time.
 */
namespace Ovra.Engine.Tests.Core;

public sealed class GlobalRandomTests
{
    [Fact]
    public void IntRangeExcludesTheTopAndFloatRangeIncludesBothEnds()
    {
        GlobalRandom.InitState(42);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = GlobalRandom.Range(3, 7);
            Assert.InRange(v, 3, 6);
            seen.Add(v);
            var f = GlobalRandom.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
            Assert.InRange(GlobalRandom.Value, 0f, 1f);
        }

        // The four values are 3, 4, 5 and 6; 2000 draws make missing one practically impossible.
        // An empty range such as (5, 5) returns its lower bound.
        Assert.Equal(4, seen.Count);
        Assert.Equal(5, GlobalRandom.Range(5, 5));
    }

    [Fact]
    public void TheSameSeedGivesTheSameSequence()
    {
        GlobalRandom.InitState(7);
        // ToArray forces the draws now; a lazy sequence would run after the next InitState and
        // compare the wrong numbers.
        var first = Enumerable.Range(0, 16).Select(_ => GlobalRandom.Range(0, 1000)).ToArray();
        GlobalRandom.InitState(7);
        var second = Enumerable.Range(0, 16).Select(_ => GlobalRandom.Range(0, 1000)).ToArray();
        GlobalRandom.InitState(8);
        var other = Enumerable.Range(0, 16).Select(_ => GlobalRandom.Range(0, 1000)).ToArray();
        Assert.Equal(first, second);
        Assert.NotEqual(first, other);
    }
}
