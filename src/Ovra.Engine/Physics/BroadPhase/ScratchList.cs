namespace Ovra.Engine.Physics;

/// <summary>A growable array reused between queries, so that queries allocate only while it is still growing.</summary>
internal sealed class ScratchList<T>
{
    private T[] _items;

    public ScratchList(int capacity)
    {
        _items = new T[capacity];
    }

    public int Count { get; private set; }

    public Span<T> Span => _items.AsSpan(0, Count);

    public ref T this[int index] => ref _items[index];

    public void Clear() => Count = 0;

    public void RemoveLast() => Count--;

    public void Add(in T item)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[Count++] = item;
    }
}
