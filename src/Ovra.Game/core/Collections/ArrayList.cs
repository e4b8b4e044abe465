using System.Runtime.CompilerServices;

namespace Ovra;

/// <summary>
/// Growable array for per-frame code: a value of the backing array and a count, handing out elements by reference.
/// Copies share the array. Slots at and past Count are never cleared; a list is emptied by setting Count to 0.
/// </summary>
public struct ArrayList<T>
{
    public T[]? Elements;
    public int Count;

    public ArrayList(T[]? array)
    {
        Elements = null;
        Count = 0;
        Append(array);
    }

    /// <summary>The slot at the position, tested against the array's length rather than Count.</summary>
    public readonly ref T this[int index] => ref Elements![index];

    /// <summary>From the end, k is position Count - k: ^1 is the last element, ^0 the slot just past it.</summary>
    public readonly ref T this[Index index] => ref Elements![index.IsFromEnd ? Count - index.Value : index.Value];

    public readonly void SetAll(T value)
    {
        ArgumentNullException.ThrowIfNull(Elements);
        Array.Fill(Elements, value);
    }

    public int Add(T value)
    {
        GrowForOne();
        Elements![Count] = value;
        return Count++;
    }

    public void AddAt(T value, int position)
    {
        GrowForOne();
        ArgumentOutOfRangeException.ThrowIfNegative(position);
        if (position < Count)
        {
            Array.Copy(Elements!, position, Elements!, position + 1, Count - position);
            Elements![position] = value;
        }
        else
        {
            Elements![Count] = value;
        }

        Count++;
    }

    public void Append(ArrayList<T> other)
    {
        if (other.Elements == null || other.Count == 0)
        {
            return;
        }

        int n = other.Count;
        EnsureRoomFor(n);
        Array.Copy(other.Elements, 0, Elements!, Count, n);
        Count += n;
    }

    public void Append(List<T>? list)
    {
        if (list == null || list.Count == 0)
        {
            return;
        }

        int n = list.Count;
        EnsureRoomFor(n);
        list.CopyTo(0, Elements!, Count, n);
        Count += n;
    }

    public void Append(T[]? array)
    {
        if (array == null || array.Length == 0)
        {
            return;
        }

        int n = array.Length;
        EnsureRoomFor(n);
        Array.Copy(array, 0, Elements!, Count, n);
        Count += n;
    }

    /// <summary>Moves the last element into the gap; order is not kept and the old last slot keeps its value.</summary>
    public void RemoveFast(int position)
    {
        T[] elements = Elements ?? throw new NullReferenceException();

        // Positions past Count would otherwise silently drop the last element.
        if ((uint)position >= (uint)Count)
        {
            throw new IndexOutOfRangeException();
        }

        Count--;
        elements[position] = elements[Count];
    }

    /// <summary>Shifts every later element down by one; the old last slot keeps its value.</summary>
    public void RemoveStable(int position)
    {
        ArgumentNullException.ThrowIfNull(Elements);
        ArgumentOutOfRangeException.ThrowIfNegative(position);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(position, Count);
        Array.Copy(Elements, position + 1, Elements, position, Count - position - 1);
        Count--;
    }

    public void EnsureLength(int length)
    {
        if (Elements == null || Elements.Length < length)
        {
            Resize(length);
        }
    }

    public readonly ArrayList<T> Copy()
    {
        if (Count <= 0)
        {
            return default;
        }

        var copy = new ArrayList<T> { Elements = new T[Count], Count = Count };
        Array.Copy(Elements!, copy.Elements, Count);
        return copy;
    }

    public readonly ArrayListEnumerator GetEnumerator() => new(this);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void GrowForOne()
    {
        if (Elements == null || Count >= Elements.Length)
        {
            Resize((2 * Count) + 2);
        }
    }

    private void EnsureRoomFor(int n)
    {
        if (Elements == null || Elements.Length < Count + n)
        {
            Resize(Count + n);
        }
    }

    private void Resize(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        Array.Resize(ref Elements, length);
    }

    public struct ArrayListEnumerator
    {
        private readonly T[]? _elements;
        private readonly int _count;
        private int _index;

        public ArrayListEnumerator(ArrayList<T> list)
        {
            _elements = list.Elements;
            _count = list.Count;
            _index = -1;
        }

        public bool MoveNext() => ++_index < _count;

        public readonly ref T Current => ref _elements![_index];
    }
}
