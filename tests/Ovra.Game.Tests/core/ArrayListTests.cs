/*
 * Pins down the exact behaviour of a growable list that exposes its array and its count. Slots
 * past the count remain readable and writable as long as the array holds them, and several cases
 * depend on that. The list is a value: assigning it copies the count and the array reference, so
 * two copies share slots until one of them moves to a larger array. The cases also fix growth
 * sizes and exception types, so changing either counts as a change in behaviour.
 */
namespace Ovra.Game.Tests.Core;

public class ArrayListTests
{
    /// <summary>
    /// Reserves the capacity before appending, so tests can have spare slots past the count.
    /// Without items it yields an array with a count of 0.
    /// </summary>
    private static ArrayList<string> Of(int capacity, params string[] items)
    {
        var list = new ArrayList<string>();
        list.EnsureLength(capacity);
        list.Append(items);
        return list;
    }

    [Fact]
    public void Default_list_has_no_array_until_the_first_add()
    {
        var list = new ArrayList<int>();

        Assert.Null(list.Elements);
        Assert.Throws<NullReferenceException>(() => list[0]);
        // Add returns the index it wrote to. Growing from a count of 0 gives 2 x 0 + 2 = 2 slots.
        Assert.Equal(0, list.Add(7));
        Assert.Equal(2, list.Elements!.Length);
    }

    [Fact]
    public void Single_adds_grow_to_twice_the_count_plus_two()
    {
        var list = new ArrayList<int>();
        var capacities = new List<int>();
        for (int i = 0; i < 30; i++)
        {
            Assert.Equal(i, list.Add(i));
            if (capacities.Count == 0 || capacities[^1] != list.Elements!.Length)
            {
                capacities.Add(list.Elements!.Length);
            }
        }

        // Each regrowth happens when the array is full: 2 x 2 + 2 = 6, 2 x 6 + 2 = 14, 2 x 14 + 2
        // = 30. The thirtieth add fills the last slot without growing again.
        Assert.Equal(new[] { 2, 6, 14, 30 }, capacities);
    }

    [Fact]
    public void Block_appends_grow_to_exactly_the_size_needed()
    {
        var built = new ArrayList<int>(new[] { 1, 2, 3, 4, 5 });
        Assert.Equal(5, built.Elements!.Length);
        // The array of 5 is full, so a single add applies the doubling rule: 2 x 5 + 2 = 12.
        built.Add(6);
        Assert.Equal(12, built.Elements!.Length);

        var exact = new ArrayList<int>();
        exact.EnsureLength(4);
        exact.Append(new[] { 1, 2 });
        int[] array = exact.Elements!;
        exact.Append(new List<int> { 3, 4 });
        // 2 + 2 items just fit in 4 slots, so the array is kept. Three more need 7 and get exactly
        // 7, not the 10 that the single-add rule would give.
        Assert.Same(array, exact.Elements);

        exact.Append(new ArrayList<int>(new[] { 5, 6, 7 }));
        Assert.Equal(7, exact.Elements!.Length);
        Assert.Equal(7, exact.Count);
        Assert.Equal(7, exact[6]);
    }

    [Fact]
    public void Constructor_copies_its_argument()
    {
        var source = new[] { "a", "b" };
        var list = new ArrayList<string>(source);
        source[0] = "changed";

        Assert.NotSame(source, list.Elements);
        Assert.Equal("a", list[0]);
    }

    [Fact]
    public void Empty_appends_change_nothing()
    {
        var list = new ArrayList<int>();
        list.Append(new ArrayList<int>());
        list.Append(new int[0]);
        list.Append((int[]?)null);
        list.Append(new List<int>());
        // Has an array but nothing in use: the count decides whether there is anything to append,
        // not the array's length.
        list.Append(new ArrayList<int> { Elements = new int[4], Count = 0 });

        Assert.Null(list.Elements);
        Assert.Equal(0, list.Count);
    }

    /// <summary>
    /// A position past the count leaves no gap: 9 in a list of two still lands at index 2.
    /// </summary>
    [Theory]
    [InlineData(0, "v,x,y")]
    [InlineData(1, "x,v,y")]
    [InlineData(2, "x,y,v")]
    [InlineData(9, "x,y,v")]
    public void AddAt_inserts_below_count_and_appends_otherwise(int position, string expected)
    {
        var list = Of(2, "x", "y");
        list.AddAt("v", position);

        Assert.Equal(expected, string.Join(",", list.Elements!.Take(list.Count)));
    }

    [Fact]
    public void AddAt_a_negative_position_fails_after_growing()
    {
        var list = Of(2, "x", "y");

        // The full array grows to 2 x 2 + 2 = 6 before the position is refused. The failed call
        // thus leaves a larger array but the same count.
        Assert.Throws<ArgumentOutOfRangeException>(() => list.AddAt("v", -1));
        Assert.Equal(2, list.Count);
        Assert.Equal(6, list.Elements!.Length);
    }

    /// <summary>
    /// The fast removal moves the last item into the hole, so x,y,z becomes z,y; the stable one
    /// shifts the rest down and gives y,z. Neither clears the freed slot, which still reads z.
    /// </summary>
    [Theory]
    [InlineData(true, 0, "z,y", "z")]
    [InlineData(true, 2, "x,y", "z")]
    [InlineData(false, 0, "y,z", "z")]
    [InlineData(false, 1, "x,z", "z")]
    [InlineData(false, 2, "x,y", "z")]
    public void Removals_keep_the_old_last_slot(bool fast, int position, string expected, string lastSlot)
    {
        var list = Of(6, "x", "y", "z");
        if (fast)
        {
            list.RemoveFast(position);
        }
        else
        {
            list.RemoveStable(position);
        }

        Assert.Equal(2, list.Count);
        Assert.Equal(expected, string.Join(",", list.Elements!.Take(2)));
        Assert.Equal(lastSlot, list[2]);
    }

    /// <summary>
    /// With three items in six slots, 3 and 5 lie inside the array but past the count, and 6 lies
    /// outside both. The two removals throw different exceptions and leave the items untouched.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(-1)]
    public void Removals_reject_positions_outside_the_elements_in_use(int position)
    {
        var list = Of(6, "x", "y", "z");

        Assert.Throws<IndexOutOfRangeException>(() => list.RemoveFast(position));
        Assert.Throws<ArgumentOutOfRangeException>(() => list.RemoveStable(position));
        Assert.Equal(3, list.Count);
        Assert.Equal("x,y,z", string.Join(",", list.Elements!.Take(3)));
    }

    [Fact]
    public void Removals_without_an_array_fail()
    {
        var list = new ArrayList<int>();

        Assert.Throws<NullReferenceException>(() => list.RemoveFast(0));
        Assert.Throws<ArgumentNullException>(() => list.RemoveStable(0));
    }

    [Fact]
    public void Index_from_the_end_counts_back_from_count()
    {
        var list = Of(6, "x", "y", "z");

        Assert.Equal("z", list[^1]);
        Assert.Equal("x", list[^3]);
        // An index from the end is taken from the count, so ^0 is slot 3. The write succeeds
        // because the array has six slots, and the count stays at 3. ^4 would be -1 and throws.
        list[^0] = "past";
        Assert.Equal("past", list.Elements![3]);
        Assert.Throws<IndexOutOfRangeException>(() => list[^4]);
        Assert.Throws<IndexOutOfRangeException>(() => list[6]);
    }

    [Fact]
    public void Item_hands_out_the_slot_by_reference()
    {
        var list = new ArrayList<(int A, int B)>(new[] { (1, 2) });
        // Assigning to a field of a tuple works only because the indexer returns a reference; a
        // returned copy could not change the slot.
        list[0].B = 5;

        Assert.Equal((1, 5), list.Elements![0]);
    }

    [Fact]
    public void Copy_holds_exactly_the_elements_in_use()
    {
        // Nothing in use gives a copy without an array, even though the source has six slots.
        Assert.Null(Of(6).Copy().Elements);

        var source = Of(6, "x", "y");
        var copy = source.Copy();
        Assert.Equal(2, copy.Elements!.Length);
        Assert.Equal(2, copy.Count);
        Assert.NotSame(source.Elements, copy.Elements);
    }

    [Fact]
    public void SetAll_writes_every_slot()
    {
        var list = new ArrayList<int>();
        Assert.Throws<ArgumentNullException>(() => list.SetAll(1));

        list.EnsureLength(6);
        list.Append(new[] { 1, 2 });
        list.SetAll(9);
        // The four slots past the count are overwritten as well, while the count stays at 2.
        Assert.All(list.Elements!, value => Assert.Equal(9, value));
        Assert.Equal(2, list.Count);
    }

    [Fact]
    public void EnsureLength_never_shrinks()
    {
        var list = Of(6, "x");
        // A request below the current length does nothing; a larger one gives exactly the length
        // asked for and keeps the items.
        list.EnsureLength(3);
        Assert.Equal(6, list.Elements!.Length);
        list.EnsureLength(8);
        Assert.Equal(8, list.Elements!.Length);
        Assert.Equal("x", list[0]);
    }

    [Fact]
    public void Enumerator_stays_on_the_array_and_count_it_started_with()
    {
        var list = Of(2, "x", "y");
        var enumerator = list.GetEnumerator();
        // The array of 2 is full, so this add moves the list to a new one. The enumerator keeps
        // the old array and count and does not see z.
        list.Add("z");

        var seen = new List<string>();
        while (enumerator.MoveNext())
        {
            seen.Add(enumerator.Current);
        }

        Assert.Equal(new[] { "x", "y" }, seen);

        // Iterating by reference writes straight into the list's slots.
        foreach (ref string item in list)
        {
            item += "!";
        }

        Assert.Equal("x!,y!,z!", string.Join(",", list.Elements!.Take(list.Count)));
    }

    [Fact]
    public void Copies_share_the_array_until_one_regrows()
    {
        var first = Of(3, "x", "y");
        var second = first;

        // One slot is free, so z goes into the shared array. The second copy keeps its count of 2
        // but can read z at index 2.
        first.Add("z");
        Assert.Equal(2, second.Count);
        Assert.Equal("z", second[2]);

        // Now the array is full, so only the first list moves to a new one; the second keeps the
        // old array of 3.
        first.Add("w");
        Assert.NotSame(first.Elements, second.Elements);
        Assert.Equal(3, second.Elements!.Length);
    }
}
