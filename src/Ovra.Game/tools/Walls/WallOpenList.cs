using System.Runtime.CompilerServices;

namespace Ovra.Tools.BuildingToolValidators;

/// <summary>
/// The wall path finder's open list: node ids from the largest f score to the smallest, popped at the smallest end.
/// A new entry goes before the first entry whose current f is smaller, so behind entries of equal f; an id may stand
/// in the list several times, every entry compared by its id's current f, which only falls. The entries are kept in
/// blocks, each with a bound at or below its entries' f scores, so an insertion skips whole blocks and shifts entries
/// only within one.
/// </summary>
public struct WallOpenList
{
    private const int BLOCK_SIZE = 32;
    private const int HALF_BLOCK = BLOCK_SIZE / 2;

    // Blocks recorded per id; an id with more entries than this is looked for in every block.
    private const int TRACKED = 4;

    // Slot s holds its entries at [s * BLOCK_SIZE, s * BLOCK_SIZE + _counts[s]); _order lists the used slots in list order.
    private int[]? _entries;
    private int[]? _counts;
    private float[]? _lowest;
    private int[]? _order;
    private int[]? _freeSlots;
    private int _blockCount;
    private int _freeCount;
    private int _slotCount;
    private int[]? _entriesOfId;

    // Per id, the slots of up to TRACKED of its entries (a slot once for each entry in it). Each recorded slot holds
    // an entry of the id, so when as many are recorded as the id has entries, they are all of them.
    private int[]? _slotsOfId;
    private int[]? _trackedOfId;

    public int Count { get; private set; }

    /// <summary>Empties the list for a search over node ids below <paramref name="nodeCount"/>.</summary>
    public void Clear(int nodeCount)
    {
        Count = 0;
        _blockCount = 0;
        _freeCount = 0;
        _slotCount = 0;
        if (_entriesOfId == null || _entriesOfId.Length < nodeCount)
        {
            _entriesOfId = new int[nodeCount];
            _trackedOfId = new int[nodeCount];
            _slotsOfId = new int[nodeCount * TRACKED];
        }
        else
        {
            Array.Clear(_entriesOfId, 0, nodeCount);
            Array.Clear(_trackedOfId!, 0, nodeCount);
        }
    }

    /// <summary>Inserts the id, whose current f (already in <paramref name="fScores"/>) is <paramref name="f"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Insert(int id, float f, float[] fScores)
    {
        if (_entriesOfId![id] > 0)
        {
            LowerBlocksHolding(id, f);
        }

        int block = -1;
        int index = -1;
        for (int b = 0; b < _blockCount && index < 0; b++)
        {
            int slot = _order![b];
            if (_lowest![slot] >= f)
            {
                continue;
            }

            int start = slot * BLOCK_SIZE;
            int end = start + _counts![slot];
            for (int e = start; e < end; e++)
            {
                if (fScores[_entries![e]] < f)
                {
                    block = b;
                    index = e - start;
                    break;
                }
            }
        }

        if (index < 0)
        {
            if (_blockCount == 0)
            {
                AddBlock(0);
            }

            block = _blockCount - 1;
            index = _counts![_order![block]];
        }

        int slotUsed = InsertAt(block, index, id, f, fScores);
        if (_trackedOfId![id] < TRACKED)
        {
            _slotsOfId![(id * TRACKED) + _trackedOfId[id]++] = slotUsed;
        }

        _entriesOfId[id]++;
        Count++;
    }

    /// <summary>Removes and returns the last entry: the smallest f, and among equal f the latest inserted.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int Pop()
    {
        int slot = _order![_blockCount - 1];
        int count = --_counts![slot];
        int id = _entries![(slot * BLOCK_SIZE) + count];
        if (count == 0)
        {
            _blockCount--;
            _freeSlots![_freeCount++] = slot;
        }

        Retrack(id, slot, -1);
        _entriesOfId![id]--;
        Count--;
        return id;
    }

    // The id's f has fallen: every block holding one of its entries may now hold a smaller f than its bound says.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private readonly void LowerBlocksHolding(int id, float f)
    {
        int remaining = _entriesOfId![id];
        if (_trackedOfId![id] == remaining)
        {
            for (int i = 0; i < remaining; i++)
            {
                int tracked = _slotsOfId![(id * TRACKED) + i];
                _lowest![tracked] = MathF.Min(_lowest[tracked], f);
            }

            return;
        }

        for (int b = 0; b < _blockCount && remaining > 0; b++)
        {
            int slot = _order![b];
            int found = _entries.AsSpan(slot * BLOCK_SIZE, _counts![slot]).Count(id);
            if (found > 0)
            {
                remaining -= found;
                _lowest![slot] = MathF.Min(_lowest[slot], f);
            }
        }
    }

    /// <summary>Puts the id at that place of that block, splitting a full block first; the slot it went into.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int InsertAt(int block, int index, int id, float f, float[] fScores)
    {
        int slot = _order![block];
        if (_counts![slot] == BLOCK_SIZE)
        {
            // The upper half moves to a new block after this one.
            int next = AddBlock(block + 1);
            slot = _order[block];
            Array.Copy(_entries!, (slot * BLOCK_SIZE) + HALF_BLOCK, _entries!, next * BLOCK_SIZE, HALF_BLOCK);
            for (int e = next * BLOCK_SIZE; e < (next * BLOCK_SIZE) + HALF_BLOCK; e++)
            {
                Retrack(_entries![e], slot, next);
            }

            _counts[slot] = HALF_BLOCK;
            _counts[next] = HALF_BLOCK;
            _lowest![slot] = Lowest(slot, fScores);
            _lowest[next] = Lowest(next, fScores);
            if (index > HALF_BLOCK)
            {
                slot = next;
                index -= HALF_BLOCK;
            }
        }

        int start = slot * BLOCK_SIZE;
        int count = _counts[slot];
        if (index < count)
        {
            Array.Copy(_entries!, start + index, _entries!, start + index + 1, count - index);
        }

        _entries![start + index] = id;
        _counts[slot] = count + 1;
        _lowest![slot] = MathF.Min(_lowest[slot], f);
        return slot;
    }

    /// <summary>One recorded entry of the id has moved from one slot to another, or left the list (-1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private readonly void Retrack(int id, int from, int to)
    {
        int start = id * TRACKED;
        int count = _trackedOfId![id];
        for (int i = start; i < start + count; i++)
        {
            if (_slotsOfId![i] != from)
            {
                continue;
            }

            if (to >= 0)
            {
                _slotsOfId[i] = to;
            }
            else
            {
                _slotsOfId[i] = _slotsOfId[start + count - 1];
                _trackedOfId[id] = count - 1;
            }

            return;
        }
    }

    private readonly float Lowest(int slot, float[] fScores)
    {
        float lowest = float.PositiveInfinity;
        int start = slot * BLOCK_SIZE;
        for (int e = start; e < start + _counts![slot]; e++)
        {
            lowest = MathF.Min(lowest, fScores[_entries![e]]);
        }

        return lowest;
    }

    /// <summary>An empty block at that place in the order; its slot.</summary>
    private int AddBlock(int position)
    {
        int slot;
        if (_freeCount > 0)
        {
            slot = _freeSlots![--_freeCount];
        }
        else
        {
            slot = _slotCount++;
            EnsureSlots(_slotCount);
        }

        Array.Copy(_order!, position, _order!, position + 1, _blockCount - position);
        _order![position] = slot;
        _blockCount++;
        _counts![slot] = 0;
        _lowest![slot] = float.PositiveInfinity;
        return slot;
    }

    private void EnsureSlots(int slots)
    {
        if (_counts != null && _counts.Length >= slots)
        {
            return;
        }

        int capacity = Math.Max(8, slots * 2);
        Array.Resize(ref _entries, capacity * BLOCK_SIZE);
        Array.Resize(ref _counts, capacity);
        Array.Resize(ref _lowest, capacity);
        Array.Resize(ref _order, capacity);
        Array.Resize(ref _freeSlots, capacity);
    }
}
