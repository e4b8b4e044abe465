/*
 * Walks a FlatBuffers buffer from its root and answers whether its structure can be followed
 * without leaving the bytes. VerifyBuffer finds the root table and passes it to a callback, which
 * checks that table through the public methods; those call further callbacks for nested tables, so
 * control goes back and forth down the tree. A table must pass VerifyTableStart before its fields
 * are checked, because the field lookups rely on a vtable already found to be in bounds, and
 * VerifyTableEnd closes it. The first false is meant to end the whole run. Depth and table counts
 * add up in the instance, so each buffer needs a new one.
 */
using System.Buffers.Binary;
using Google.FlatBuffers;

namespace Ovra.Core.SaveLoad;

/// <summary>
/// Checks one table at a position already known to lie inside the buffer; false rejects the table
/// that refers to it as well.
/// </summary>
public delegate bool VerifyTableAction(SaveBufferVerifier verifier, uint tablePos);

/// <summary>
/// Like VerifyTableAction, but the type tag tells the callback which kind of table to expect.
/// </summary>
public delegate bool VerifyUnionAction(SaveBufferVerifier verifier, byte typeId, uint tablePos);

/// <summary>
/// Checks that every offset, table, vector and string of a FlatBuffers buffer lies inside it, so the generated
/// accessors can read a checked buffer without faults. The generated verifiers call it in place of the runtime's
/// own, which squeezes buffer positions into 16 bits: past 32 KB it printed an exception per field and let the
/// field through unchecked.
/// </summary>
public sealed class SaveBufferVerifier
{
    /// <summary>
    /// Bounds the recursion: 64 nested tables pass, the 65th fails, so deep or circular references
    /// cannot exhaust the stack.
    /// </summary>
    private const int MAX_DEPTH = 64;
    /// <summary>
    /// Counts visits, not distinct tables. A table shared by many references is checked once for
    /// each, and this limit bounds that work.
    /// </summary>
    private const int MAX_TABLES = 1_000_000;
    private const int OFFSET_SIZE = 4;
    private const int VTABLE_ENTRY_SIZE = 2;

    // The buffer's bytes, read directly: the runtime's reads assemble each value byte by byte.
    private readonly ArraySegment<byte> _bytes;
    /// <summary>
    /// Held as a long so that sums of positions and sizes are computed in 64 bits and do not wrap.
    /// </summary>
    private readonly long _length;
    private int _depth;
    private int _tables;

    public SaveBufferVerifier(ByteBuffer buffer)
    {
        _bytes = buffer.ToArraySegment(0, buffer.Length);
        _length = buffer.Length;
    }

    /// <summary>Checks the buffer from its root offset at byte 0. These files carry no identifier.</summary>
    public bool VerifyBuffer(string? identifier, bool sizePrefixed, VerifyTableAction verifyAction)
    {
        if (sizePrefixed || !string.IsNullOrEmpty(identifier))
        {
            throw new NotSupportedException("Save files have neither a size prefix nor a file identifier.");
        }

        // A buffer shorter than 4 bytes, an empty one included, has no readable root offset; the
        // result is then 0 and the check fails.
        long root = TargetOfOffset(0);
        return root != 0 && verifyAction(this, (uint)root);
    }

    public bool VerifyTableStart(uint tablePos)
    {
        _depth++;
        _tables++;
        if (_depth > MAX_DEPTH || _tables > MAX_TABLES || !IsAligned(tablePos, 4) || !IsInside(tablePos, OFFSET_SIZE))
        {
            return false;
        }

        // A table begins with a signed distance that is subtracted to reach its vtable, which may
        // lie before or after it: at position 20, a value of 8 leads to 12 and -8 leads to 28.
        long vtable = tablePos - (long)ReadInt(tablePos);
        if (!IsAligned(vtable, VTABLE_ENTRY_SIZE) || !IsInside(vtable, 2 * VTABLE_ENTRY_SIZE))
        {
            return false;
        }

        // The vtable's first two entries are its own size and the table's size, hence at least 4
        // bytes for it. The table needs at least 4 for the distance it starts with.
        int vtableSize = ReadUshort(vtable);
        int tableSize = ReadUshort(vtable + VTABLE_ENTRY_SIZE);
        return vtableSize >= 2 * VTABLE_ENTRY_SIZE
            && (vtableSize & 1) == 0
            && IsInside(vtable, vtableSize)
            && tableSize >= OFFSET_SIZE
            && IsInside(tablePos, tableSize);
    }

    public bool VerifyTableEnd(uint tablePos)
    {
        // Lowers only the depth, so that sibling tables do not count as nested; the table count
        // keeps growing.
        _depth--;
        return true;
    }

    public bool VerifyField(uint tablePos, short offsetId, ulong elementSize, ulong align, bool required)
    {
        // An offset of 0 means the field was not stored, which is valid unless the field is
        // required.
        int field = FieldOffset(tablePos, offsetId);
        if (field == 0)
        {
            return !required;
        }

        long position = tablePos + (long)field;
        return IsAligned(position, (long)align) && IsInside(position, (long)elementSize);
    }

    public bool VerifyString(uint tablePos, short vOffset, bool required)
    {
        // An absent field and a bad offset both give 0, so the present flag is needed to tell them
        // apart.
        long text = FieldTarget(tablePos, vOffset, out bool present);
        if (!present)
        {
            return !required;
        }

        if (text == 0 || !IsAligned(text, OFFSET_SIZE) || !IsInside(text, OFFSET_SIZE))
        {
            return false;
        }

        long length = ReadUint(text);
        long end = text + OFFSET_SIZE + length;
        // The extra byte is the closing zero. A string at 40 with length 5 has its text at 44 to
        // 48 and the zero at 49, which is read only once the range is known to be inside.
        return IsInside(text + OFFSET_SIZE, length + 1) && ReadByte(end) == 0;
    }

    public bool VerifyVectorOfData(uint tablePos, short vOffset, ulong elementSize, bool required)
    {
        long vector = FieldTarget(tablePos, vOffset, out bool present);
        if (!present)
        {
            return !required;
        }

        // Only the extent of the elements is checked, not their values.
        return vector != 0 && IsVector(vector, (long)elementSize, out _);
    }

    public bool VerifyVectorOfTables(uint tablePos, short vOffset, VerifyTableAction verifyAction, bool required)
    {
        long vector = FieldTarget(tablePos, vOffset, out bool present);
        if (!present)
        {
            return !required;
        }

        if (vector == 0 || !IsVector(vector, OFFSET_SIZE, out long count))
        {
            return false;
        }

        for (long i = 0; i < count; i++)
        {
            // Each entry is an offset counted from its own position: for a vector at 40, entry 2
            // sits at 52. An entry of 0 leads nowhere and fails the vector, while an empty vector
            // passes.
            long table = TargetOfOffset(vector + OFFSET_SIZE + (i * OFFSET_SIZE));
            if (table == 0 || !verifyAction(this, (uint)table))
            {
                return false;
            }
        }

        return true;
    }

    public bool VerifyTable(uint tablePos, short vOffset, VerifyTableAction verifyAction, bool required)
    {
        long table = FieldTarget(tablePos, vOffset, out bool present);
        if (!present)
        {
            return !required;
        }

        return table != 0 && verifyAction(this, (uint)table);
    }

    public bool VerifyUnion(uint tablePos, short typeIdVOffset, short valueVOffset, VerifyUnionAction verifyAction, bool required)
    {
        int typeField = FieldOffset(tablePos, typeIdVOffset);
        if (typeField == 0)
        {
            return !required;
        }

        // A tag without a value is a member that stores nothing.
        long value = FieldTarget(tablePos, valueVOffset, out bool present);
        // This also holds for a required union: the requirement concerns the tag alone.
        if (!present)
        {
            return true;
        }

        byte typeId = ReadByte(tablePos + (long)typeField);
        return value != 0 && verifyAction(this, typeId, (uint)value);
    }

    /// <summary>
    /// Subtracting the size instead of adding it to the position keeps the comparison from
    /// overflowing. With a length of 100, 4 bytes fit at 96 but not at 97; a size of 0 is allowed
    /// right at the end.
    /// </summary>
    private bool IsInside(long position, long size) => position >= 0 && size >= 0 && size <= _length && position <= _length - size;

    /// <summary>
    /// The mask works only for powers of two: with an align of 4, position 12 gives 0 and passes,
    /// 14 gives 2 and fails. Positions count from the start of the buffer.
    /// </summary>
    private static bool IsAligned(long position, long align) => align <= 1 || (position & (align - 1)) == 0;

    private bool IsVector(long vector, long elementSize, out long count)
    {
        count = 0;
        if (!IsAligned(vector, OFFSET_SIZE) || !IsInside(vector, OFFSET_SIZE))
        {
            return false;
        }

        count = ReadUint(vector);
        // The zero test guards the division, and the division limits the count before it is
        // multiplied: in 100 bytes, elements of 8 allow at most 12.
        return elementSize > 0 && count <= (_length / elementSize) && IsInside(vector + OFFSET_SIZE, count * elementSize);
    }

    /// <summary>The field's offset inside its table from the table's vtable, 0 when the table lacks it.</summary>
    private int FieldOffset(uint tablePos, short vOffset)
    {
        long vtable = tablePos - (long)ReadInt(tablePos);
        int vtableSize = ReadUshort(vtable);
        // A slot past the vtable's end counts as absent. With a vtable of 8 bytes, slot 6 is still
        // read, but slot 8 gives 0.
        return vOffset >= 0 && vOffset + VTABLE_ENTRY_SIZE <= vtableSize ? ReadUshort(vtable + vOffset) : 0;
    }

    /// <summary>Where an offset field points; 0 when the offset leads outside the buffer.</summary>
    private long FieldTarget(uint tablePos, short vOffset, out bool present)
    {
        int field = FieldOffset(tablePos, vOffset);
        present = field != 0;
        return present ? TargetOfOffset(tablePos + (long)field) : 0;
    }

    /// <summary>
    /// Offsets are unsigned and point forward, so a valid target is above 0 and 0 can stand for
    /// failure. Position 20 holding 12 gives 32. Just the first byte of the target is checked here;
    /// callers check the rest.
    /// </summary>
    private long TargetOfOffset(long position)
    {
        if (!IsAligned(position, OFFSET_SIZE) || !IsInside(position, OFFSET_SIZE))
        {
            return 0;
        }

        long offset = ReadUint(position);
        long target = position + offset;
        return offset != 0 && offset <= int.MaxValue && IsInside(target, 1) ? target : 0;
    }

    /// <summary>
    /// FlatBuffers stores numbers in little-endian order on every platform. The checked cast throws
    /// on a position beyond the int range instead of wrapping to another place.
    /// </summary>
    private int ReadInt(long position) => BinaryPrimitives.ReadInt32LittleEndian(_bytes.AsSpan(checked((int)position)));

    private uint ReadUint(long position) => BinaryPrimitives.ReadUInt32LittleEndian(_bytes.AsSpan(checked((int)position)));

    private ushort ReadUshort(long position) => BinaryPrimitives.ReadUInt16LittleEndian(_bytes.AsSpan(checked((int)position)));

    private byte ReadByte(long position) => _bytes[checked((int)position)];
}
