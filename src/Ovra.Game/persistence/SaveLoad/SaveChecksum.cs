using System.Buffers.Binary;
using System.IO.Hashing;

namespace Ovra.Core.SaveLoad;

/// <summary>
/// The CRC-32 of a whole save buffer, kept in the metadata's checksum field and computed with that field's four
/// bytes taken as zero. It catches what the buffer check cannot: bytes appended behind the buffer and changed
/// values that still form a valid buffer. Files from before the field load unchecked.
/// </summary>
public static class SaveChecksum
{
    // The checksum's slot among the metadata's fields, after the release flag.
    private const int CHECKSUM_FIELD = 9;
    private const int META_DATA_FIELD = 0;

    // Any value but the default 0, so the builder stores the field and leaves room for the real sum.
    public const uint PLACEHOLDER = 0xFFFF_FFFF;

    // One per thread, so checking a save allocates nothing.
    [ThreadStatic]
    private static Crc32? _crc;

    /// <summary>Writes the sum into a finished buffer whose metadata holds <see cref="PLACEHOLDER"/> as its checksum.</summary>
    public static void Stamp(byte[] bytes)
    {
        int position = FieldPosition(bytes);
        if (position < 0)
        {
            throw new InvalidOperationException("The save buffer has no checksum field to stamp.");
        }

        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(position), Compute(bytes, position));
    }

    /// <summary>True when the buffer has no checksum (an older file) or its checksum matches. Call on verified buffers only.</summary>
    public static bool Matches(byte[] bytes)
    {
        int position = FieldPosition(bytes);
        return position < 0 || BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(position)) == Compute(bytes, position);
    }

    // The standard CRC-32, run over the buffer with the checksum's own four bytes read as zero.
    private static uint Compute(byte[] bytes, int skip)
    {
        Crc32 crc = _crc ??= new Crc32();
        crc.Reset();
        crc.Append(bytes.AsSpan(0, skip));
        crc.Append(stackalloc byte[sizeof(uint)] { 0, 0, 0, 0 });
        crc.Append(bytes.AsSpan(skip + sizeof(uint)));
        return crc.GetCurrentHashAsUInt32();
    }

    /// <summary>Where the metadata's checksum lies in a verified buffer, or -1 when it is not stored.</summary>
    private static int FieldPosition(byte[] bytes)
    {
        int root = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        int metaDataField = FieldOf(bytes, root, META_DATA_FIELD);
        if (metaDataField < 0)
        {
            return -1;
        }

        int metaData = metaDataField + BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(metaDataField));
        return FieldOf(bytes, metaData, CHECKSUM_FIELD);
    }

    private static int FieldOf(byte[] bytes, int table, int field)
    {
        int vtable = table - BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(table));
        int vtableSize = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(vtable));
        int slot = 4 + (2 * field);
        if (slot + 2 > vtableSize)
        {
            return -1;
        }

        int offset = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(vtable + slot));
        return offset == 0 ? -1 : table + offset;
    }
}
