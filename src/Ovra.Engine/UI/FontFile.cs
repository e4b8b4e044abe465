/*
 * Loads a font file whole and finds its tables by face and tag. TryLoad is the only way to get an
 * instance: it reads the bytes, and ReadFaceOffsets checks a collection's face directories before
 * the object exists. FamilyName, GlyphMap and FontFaceMetrics then fetch tables through Table,
 * which returns views into the one shared byte array. SingleFace relies on the checks made while
 * loading when it moves a collection face's directory to the front.
 */
using System.Buffers.Binary;
using System.Text;

namespace Ovra.Engine.UI;

/// <summary>
/// A TrueType or OpenType font file, or a collection of faces (.ttc), read far enough to know each face's family
/// name, the characters it covers and its metrics, and to hand a single face to a rasteriser that reads only single-face files.
/// </summary>
public sealed class FontFile
{
    /// <summary>
    /// Stands at the start of a collection, where a single font has its version number.
    /// </summary>
    private const uint COLLECTION_TAG = 0x74746366; // "ttcf"
    private const uint CMAP_TAG = 0x636D6170;
    private const uint NAME_TAG = 0x6E616D65;
    private const int FAMILY_NAME_ID = 1;

    private readonly byte[] _data;
    /// <summary>
    /// Where each face's table directory starts. A plain font has the single entry 0; a
    /// collection's entries are above 0, and SingleFace tells the two apart by that.
    /// </summary>
    private readonly int[] _faceOffsets;

    private FontFile(string path, byte[] data, int[] faceOffsets)
    {
        Path = path;
        _data = data;
        _faceOffsets = faceOffsets;
    }

    public string Path { get; }

    public int FaceCount => _faceOffsets.Length;

    /// <summary>Reads the file; null with the reason when it is missing, unreadable or no font.</summary>
    public static FontFile? TryLoad(string path, out string error)
    {
        try
        {
            var data = File.ReadAllBytes(path);
            error = string.Empty;
            // Reads past the end of a short file throw ArgumentOutOfRangeException, which the
            // filter below turns into a null result along with the file errors.
            return new FontFile(path, data, ReadFaceOffsets(data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentOutOfRangeException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The index of the first face whose family name contains the text (0 when none does).</summary>
    public int FindFace(string familyPart)
    {
        for (var i = 0; i < _faceOffsets.Length; i++)
        {
            // Ordinal, so case counts. A result of 0 may be a match or the lack of one.
            if (FamilyName(i).Contains(familyPart, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>
    /// Takes the first Unicode family name, in whatever language it is; without one, the last
    /// family name of another platform, or an empty string.
    /// </summary>
    public string FamilyName(int face)
    {
        var name = Table(face, NAME_TAG);
        if (name.Length < 6)
        {
            return string.Empty;
        }

        int count = U16(name, 2);
        int strings = U16(name, 4);
        var fallback = string.Empty;
        for (var i = 0; i < count; i++)
        {
            var r = 6 + (i * 12);
            // A 12-byte name record holds the platform at 0, the name id at 6, the length at 8 and
            // the offset within the string area at 10.
            if (r + 12 > name.Length || U16(name, r + 6) != FAMILY_NAME_ID)
            {
                continue;
            }

            int platform = U16(name, r);
            int length = U16(name, r + 8);
            int offset = strings + U16(name, r + 10);
            if (offset + length > name.Length)
            {
                continue;
            }

            var bytes = name.Slice(offset, length);
            // Platforms 0 (Unicode) and 3 (Windows) store names as big-endian UTF-16. Others are
            // read byte by byte and kept only until a Unicode name turns up.
            if (platform == 3 || platform == 0)
            {
                return Encoding.BigEndianUnicode.GetString(bytes);
            }

            fallback = Encoding.Latin1.GetString(bytes);
        }

        return fallback;
    }

    /// <summary>Every character the face maps to a glyph, with the glyph's index.</summary>
    public Dictionary<int, int> GlyphMap(int face)
    {
        var result = new Dictionary<int, int>();
        var cmap = Table(face, CMAP_TAG);
        if (cmap.Length < 4)
        {
            return result;
        }

        int tables = U16(cmap, 2);
        var best = -1;
        var bestFormat = 0;
        for (var i = 0; i < tables; i++)
        {
            var r = 4 + (i * 8);
            if (r + 8 > cmap.Length)
            {
                break;
            }

            int platform = U16(cmap, r);
            int encoding = U16(cmap, r + 2);
            var offset = (int)U32(cmap, r + 4);
            // Other encodings, such as Windows symbol, number their characters differently, so
            // their keys wouldn't be Unicode code points.
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || offset + 2 > cmap.Length)
            {
                continue;
            }

            int format = U16(cmap, offset);
            // Format 12 wins wherever it stands, because format 4 can't reach characters above
            // 0xFFFF. Within one format the first subtable stays.
            if ((format == 12 && bestFormat != 12) || (format == 4 && bestFormat == 0))
            {
                best = offset;
                bestFormat = format;
            }
        }

        if (bestFormat == 12)
        {
            // Sliced at the subtable, so the reader's positions count from its start.
            ReadFormat12(cmap[best..], result);
        }
        else if (bestFormat == 4)
        {
            ReadFormat4(cmap[best..], result);
        }

        return result;
    }

    /// <summary>
    /// The bytes of one face as a single-face file: a collection's face has its table directory copied to the front
    /// (its table offsets count from the start of the file, so the tables stay where they are).
    /// </summary>
    public byte[] SingleFace(int face)
    {
        var start = _faceOffsets[face];
        if (start == 0)
        {
            // The file's own array, not a copy: writing to it would change what Table reads.
            return _data;
        }

        // A 12-byte header and 16 bytes per table, so 10 tables take 172 bytes.
        var directory = 12 + (16 * U16(_data, start + 4));
        var copy = (byte[])_data.Clone();
        // Overwrites the front of the copy, the collection header included. No table of this face
        // starts there, as ReadFaceOffsets has checked.
        Buffer.BlockCopy(_data, start, copy, 0, directory);
        return copy;
    }

    private static int[] ReadFaceOffsets(byte[] data)
    {
        if (data.Length < 12)
        {
            throw new InvalidDataException("too short for a font");
        }

        if (U32(data, 0) != COLLECTION_TAG)
        {
            return [0];
        }

        var count = (int)U32(data, 8);
        if (count <= 0 || 12 + (count * 4) > data.Length)
        {
            throw new InvalidDataException("a font collection without faces");
        }

        var offsets = new int[count];
        for (var i = 0; i < count; i++)
        {
            offsets[i] = (int)U32(data, 12 + (i * 4));
            // Runs before the range check; an offset that points outside the data throws here, and
            // TryLoad catches that as well.
            var directoryEnd = offsets[i] + 12 + (16 * U16(data, offsets[i] + 4));
            if (offsets[i] <= 0 || directoryEnd > data.Length)
            {
                throw new InvalidDataException("a font collection face lies outside the file");
            }

            // The face's directory moves to the front; that only works while every table lies behind it.
            if (MinTableOffset(data, offsets[i]) < directoryEnd - offsets[i])
            {
                throw new InvalidDataException("a font collection face whose tables overlap its directory");
            }
        }

        return offsets;
    }

    /// <summary>
    /// The offset stands 8 bytes into each 16-byte record. Long holds the full unsigned range, and
    /// a face without tables gives long.MaxValue, which passes the caller's check.
    /// </summary>
    private static long MinTableOffset(byte[] data, int start)
    {
        var min = long.MaxValue;
        int tables = U16(data, start + 4);
        for (var i = 0; i < tables; i++)
        {
            min = Math.Min(min, U32(data, start + 12 + (i * 16) + 8));
        }

        return min;
    }

    /// <summary>A table of a face by its tag (empty when the face has none or it lies outside the file).</summary>
    internal ReadOnlySpan<byte> Table(int face, uint tag)
    {
        // The face must be from 0 to FaceCount - 1. The result is a view into the file's bytes,
        // and the first record with the tag decides.
        var start = _faceOffsets[face];
        int tables = U16(_data, start + 4);
        for (var i = 0; i < tables; i++)
        {
            var r = start + 12 + (i * 16);
            if (r + 16 > _data.Length || U32(_data, r) != tag)
            {
                continue;
            }

            var offset = U32(_data, r + 8);
            var length = U32(_data, r + 12);
            return offset + length <= (uint)_data.Length ? _data.AsSpan((int)offset, (int)length) : ReadOnlySpan<byte>.Empty;
        }

        return ReadOnlySpan<byte>.Empty;
    }

    /// <summary>
    /// Adds the characters of a segment table, which covers code points up to 0xFFFE here; one too
    /// short for its four arrays adds nothing.
    /// </summary>
    private static void ReadFormat4(ReadOnlySpan<byte> t, Dictionary<int, int> result)
    {
        int segments = U16(t, 6) / 2;
        var ends = 14;
        // Two padding bytes separate the end codes from the start codes.
        var starts = ends + (segments * 2) + 2;
        var deltas = starts + (segments * 2);
        var ranges = deltas + (segments * 2);
        if (ranges + (segments * 2) > t.Length)
        {
            return;
        }

        for (var s = 0; s < segments; s++)
        {
            int end = U16(t, ends + (s * 2));
            int first = U16(t, starts + (s * 2));
            int delta = U16(t, deltas + (s * 2));
            int range = U16(t, ranges + (s * 2));
            // 0xFFFF is left out, as the format's closing segment uses it only as an end mark.
            for (var c = first; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0)
                {
                    // The delta wraps at 16 bits, which is how it lowers a number: character 65
                    // with delta 65500 gives 65565, so glyph 29.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts from its own entry in the array. For segment 2 with
                    // range 10 and the fourth character, that is ranges + 4 + 10 + 6.
                    var at = ranges + (s * 2) + range + ((c - first) * 2);
                    glyph = at + 2 <= t.Length ? U16(t, at) : 0;
                    // Zero means no glyph and must stay zero; adding the delta would map the
                    // character to an unrelated one.
                    glyph = glyph == 0 ? 0 : (glyph + delta) & 0xFFFF;
                }

                if (glyph != 0)
                {
                    result[c] = glyph;
                }
            }
        }
    }

    private static void ReadFormat12(ReadOnlySpan<byte> t, Dictionary<int, int> result)
    {
        if (t.Length < 16)
        {
            return;
        }

        var groups = U32(t, 12);
        // The counter is a long because the group count can be any 32-bit value; the length test
        // ends the loop where the table does.
        for (var g = 0L; g < groups && 16 + ((g + 1) * 12) <= t.Length; g++)
        {
            var r = 16 + (int)(g * 12);
            var first = U32(t, r);
            // The cap at the last Unicode code point bounds the loop and keeps c within int. A
            // group from 0x1F600 with glyph 900 gives 0x1F602 glyph 902.
            var last = Math.Min(U32(t, r + 4), 0x10FFFF);
            var glyph = U32(t, r + 8);
            for (var c = first; c <= last; c++, glyph++)
            {
                if (glyph != 0)
                {
                    result[(int)c] = (int)glyph;
                }
            }
        }
    }

    /// <summary>
    /// Fonts are big-endian. A position outside the span throws, unlike FontFaceMetrics.Read16, so
    /// callers check lengths first or rely on TryLoad's catch.
    /// </summary>
    internal static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);

    internal static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d[at..]);
}
