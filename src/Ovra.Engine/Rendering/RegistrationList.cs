using System.Collections;

namespace Ovra.Engine.Rendering;

/// <summary>
/// Items in the order they were added, each added and removed in constant time whatever the count: a removal
/// leaves a hole that walks over the slots skip, and the holes are closed in one ordered pass once they are half
/// the slots. Reading it as a list closes the holes first.
/// </summary>
internal sealed class RegistrationList<T> : IReadOnlyList<T>
    where T : class
{
    // Below this many holes closing them is not worth a pass.
    private const int MIN_HOLES_TO_CLOSE = 32;

    private readonly Dictionary<T, int> _slots = new(ReferenceEqualityComparer.Instance);
    private readonly Action<T, int>? _slotChanged;
    private T?[] _items = new T?[64];
    private int _used;

    /// <summary>A list whose items, when given, are told the slot they move to (on adding and when holes close).</summary>
    public RegistrationList(Action<T, int>? slotChanged = null) => _slotChanged = slotChanged;

    public int Count => _slots.Count;

    /// <summary>Slots in use, holes included.</summary>
    public int SlotCount => _used;

    public T this[int index]
    {
        get
        {
            CloseHoles();
            ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)_used, nameof(index));
            return _items[index]!;
        }
    }

    /// <summary>The item in a slot, or null for a hole.</summary>
    public T? Slot(int slot) => _items[slot];

    /// <summary>Appends the item; false when it is already held.</summary>
    public bool Add(T item)
    {
        if (!_slots.TryAdd(item, _used))
        {
            return false;
        }

        if (_used == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _slotChanged?.Invoke(item, _used);
        _items[_used++] = item;
        return true;
    }

    /// <summary>Removes the item; false when it is not held.</summary>
    public bool Remove(T item)
    {
        if (!_slots.Remove(item, out var slot))
        {
            return false;
        }

        _items[slot] = null;
        while (_used > 0 && _items[_used - 1] == null)
        {
            _used--;
        }

        var holes = _used - _slots.Count;
        if (holes >= MIN_HOLES_TO_CLOSE && holes * 2 >= _used)
        {
            CloseHoles();
        }

        return true;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _used);
        _slots.Clear();
        _used = 0;
    }

    public IEnumerator<T> GetEnumerator()
    {
        CloseHoles();
        for (var i = 0; i < _used; i++)
        {
            yield return _items[i]!;
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private void CloseHoles()
    {
        if (_used == _slots.Count)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < _used; i++)
        {
            var item = _items[i];
            if (item == null)
            {
                continue;
            }

            if (kept != i)
            {
                _items[kept] = item;
                _slots[item] = kept;
                _slotChanged?.Invoke(item, kept);
            }

            kept++;
        }

        Array.Clear(_items, kept, _used - kept);
        _used = kept;
    }
}
