/*
 * Checks the Get and Dispose cycle of the pooled list, dictionary and hash set. Dispose empties a
 * collection and puts it on a static free list kept per closed generic type; Get takes the one put
 * back last. The tests compare references, so what they see depends on what is already in that
 * type's free list. ReuseItem is shared by three tests, which hold whether or not its list starts
 * empty.
 */
using Ovra.Core.Utility;

namespace Ovra.Game.Tests.Core;

public class PooledCollectionTests
{
    // Each test uses element types of its own so the process-wide free lists start empty.
    private sealed class ReuseItem;

    private sealed class OrderItem;

    private sealed class TwiceItem;

    private sealed class OtherItem;

    private sealed class ClearItem;

    private sealed class DictionaryKey;

    private sealed class SetItem;

    [Fact]
    public void Given_back_list_comes_out_again_empty_with_its_capacity()
    {
        var list = PooledList<ReuseItem>.Get();
        for (int i = 0; i < 20; i++)
        {
            list.Add(new ReuseItem());
        }

        // Read after the adds, when the list has grown to hold 20, so the later comparison shows
        // that emptying kept the capacity.
        int capacity = list.Capacity;
        list.Dispose();

        var again = PooledList<ReuseItem>.Get();
        Assert.Same(list, again);
        Assert.Empty(again);
        Assert.Equal(capacity, again.Capacity);
        again.Dispose();
    }

    [Fact]
    public void Free_list_is_a_stack()
    {
        var a = PooledList<OrderItem>.Get();
        var b = PooledList<OrderItem>.Get();
        a.Dispose();
        b.Dispose();

        // b went back last, so it comes out first. These lists are not given back, so the third
        // Get finds nothing pooled and must create one.
        Assert.Same(b, PooledList<OrderItem>.Get());
        Assert.Same(a, PooledList<OrderItem>.Get());
        var third = PooledList<OrderItem>.Get();
        Assert.NotSame(a, third);
        Assert.NotSame(b, third);
    }

    [Fact]
    public void Second_dispose_does_not_pool_twice()
    {
        var list = PooledList<TwiceItem>.Get();
        list.Dispose();
        list.Dispose();

        Assert.Same(list, PooledList<TwiceItem>.Get());
        // Had the second Dispose pooled the list again, this Get would hand the same instance to a
        // second owner.
        Assert.NotSame(list, PooledList<TwiceItem>.Get());
    }

    [Fact]
    public void Each_closed_type_has_its_own_free_list()
    {
        var list = PooledList<OtherItem>.Get();
        list.Dispose();

        var other = PooledList<ReuseItem>.Get();
        Assert.NotSame((object)list, other);
        other.Dispose();
    }

    [Fact]
    public void After_ClearPool_a_disposed_collection_is_dropped()
    {
        var list = PooledList<ClearItem>.Get();
        // The list is out when the pool is cleared, so its later Dispose must not put it back. A
        // list taken after the clear is pooled as usual.
        PooledList<ClearItem>.ClearPool();
        list.Dispose();

        var next = PooledList<ClearItem>.Get();
        Assert.NotSame(list, next);
        next.Dispose();
        Assert.Same(next, PooledList<ClearItem>.Get());
    }

    [Fact]
    public void Disposed_list_no_longer_refers_to_its_elements()
    {
        var list = PooledList<ReuseItem>.Get();
        var weak = AddUnreachable(list);
        list.Dispose();

        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The pool still holds the list, so the item can only die if Dispose removed it from the
        // list's storage.
        Assert.False(weak.IsAlive);
    }

    [Fact]
    public void Dictionaries_and_sets_pool_the_same_way()
    {
        var dictionary = PooledDictionary<DictionaryKey, int>.Get();
        dictionary.Add(new DictionaryKey(), 1);
        dictionary.Dispose();
        dictionary.Dispose();
        Assert.Same(dictionary, PooledDictionary<DictionaryKey, int>.Get());
        Assert.Empty(dictionary);
        Assert.NotSame(dictionary, PooledDictionary<DictionaryKey, int>.Get());

        var set = PooledHashset<SetItem>.Get();
        set.Add(new SetItem());
        using (set)
        {
        }

        Assert.Same(set, PooledHashset<SetItem>.Get());
        Assert.Empty(set);
    }

    /// <summary>
    /// Creates the item in its own method so that no local of the calling test keeps it alive
    /// during the collection.
    /// </summary>
    private static WeakReference AddUnreachable(PooledList<ReuseItem> list)
    {
        var item = new ReuseItem();
        list.Add(item);
        return new WeakReference(item);
    }
}
