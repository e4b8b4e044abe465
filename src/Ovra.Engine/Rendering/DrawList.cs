/*
 * Holds draw items in a growing array of which the indexer, the span and the sort see only the
 * first Count.
 */
namespace Ovra.Engine.Rendering;

/// <summary>A reusable list of draws; clearing keeps its storage so steady frames allocate nothing.</summary>
public sealed class DrawList
{
    private static readonly Comparison<DrawItem> FarToNear = static (x, y) => y.SortKey.CompareTo(x.SortKey);

    private DrawItem[] _items = new DrawItem[64];

    public int Count { get; private set; }

    public ref readonly DrawItem this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            return ref _items[index];
        }
    }

    public void Clear()
    {
        // Releases the renderers, meshes and materials that the kept array would otherwise hold
        // alive.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    public void Add(in DrawItem item)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, (_items.Length * 2) + 2);
        }

        _items[Count++] = item;
    }

    /// <summary>
    /// An Add that outgrows the storage moves to a new array, which a span taken earlier does not
    /// see.
    /// </summary>
    public ReadOnlySpan<DrawItem> AsSpan() => new(_items, 0, Count);

    internal void SortFarToNear() => _items.AsSpan(0, Count).Sort(FarToNear);
}
