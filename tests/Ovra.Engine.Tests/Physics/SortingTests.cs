/*
 * Checks that Sorting.Sort with a struct comparer orders a span as LINQ's OrderBy does, from empty
 * up to 1000 items.
 */
using Ovra.Engine.Physics;

namespace Ovra.Engine.Tests.Physics;

public class SortingTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(17)]
    [InlineData(1000)]
    public void Sorts_like_the_framework_including_many_ties(int count)
    {
        var random = new Random(count);
        // Values stay within 0 to count / 3, so 1000 items share at most 334 values.
        var items = Enumerable.Range(0, count).Select(_ => random.Next(count / 3 + 1)).ToArray();
        var expected = items.OrderBy(v => v).ToArray();
        Sorting.Sort(items.AsSpan(), default(IntOrder));
        Assert.Equal(expected, items);
    }

    private readonly struct IntOrder : IComparer<int>
    {
        public int Compare(int x, int y) => x.CompareTo(y);
    }
}
