namespace Ovra.Engine.Physics;

/// <summary>
/// In-place sort with a struct comparer, so that sorting query results boxes nothing. Insertion sort for short
/// runs (the usual case), quicksort with median-of-three pivots above that.
/// </summary>
internal static class Sorting
{
    private const int INSERTION_LIMIT = 16;

    public static void Sort<T, TComparer>(Span<T> items, TComparer comparer)
        where TComparer : struct, IComparer<T>
    {
        while (items.Length > INSERTION_LIMIT)
        {
            int pivot = Partition(items, comparer);

            // Recurse into the smaller side and loop on the larger, keeping the stack shallow.
            if (pivot < items.Length - pivot - 1)
            {
                Sort(items[..pivot], comparer);
                items = items[(pivot + 1)..];
            }
            else
            {
                Sort(items[(pivot + 1)..], comparer);
                items = items[..pivot];
            }
        }

        for (int i = 1; i < items.Length; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && comparer.Compare(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }

            items[j + 1] = item;
        }
    }

    /// <summary>
    /// Moves the <paramref name="count"/> smallest values to the front, in no particular order, in linear time on
    /// average (quickselect over the same partition as the sort).
    /// </summary>
    public static void SelectSmallest<T, TComparer>(Span<T> items, int count, TComparer comparer)
        where TComparer : struct, IComparer<T>
    {
        while (count > 0 && count < items.Length)
        {
            int pivot = Partition(items, comparer);
            if (pivot == count || pivot == count - 1)
            {
                return;
            }

            if (pivot > count)
            {
                items = items[..pivot];
            }
            else
            {
                items = items[(pivot + 1)..];
                count -= pivot + 1;
            }
        }
    }

    private static int Partition<T, TComparer>(Span<T> items, TComparer comparer)
        where TComparer : struct, IComparer<T>
    {
        int last = items.Length - 1;
        int middle = last / 2;
        if (comparer.Compare(items[0], items[middle]) > 0)
        {
            (items[0], items[middle]) = (items[middle], items[0]);
        }

        if (comparer.Compare(items[0], items[last]) > 0)
        {
            (items[0], items[last]) = (items[last], items[0]);
        }

        if (comparer.Compare(items[middle], items[last]) > 0)
        {
            (items[middle], items[last]) = (items[last], items[middle]);
        }

        // The median goes to the end; everything smaller gathers at the front.
        (items[middle], items[last]) = (items[last], items[middle]);
        var pivot = items[last];
        int store = 0;
        for (int i = 0; i < last; i++)
        {
            if (comparer.Compare(items[i], pivot) < 0)
            {
                (items[i], items[store]) = (items[store], items[i]);
                store++;
            }
        }

        (items[store], items[last]) = (items[last], items[store]);
        return store;
    }
}
