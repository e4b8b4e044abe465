/*
 * Turns a face's binary tables into advances and kerning in font units. The constructor reads the
 * sizes, the advances and the character map once and lists the pair-kerning subtables, so only a
 * pair's kerning is still worked out later, on first request, and then cached. Kerning maps both
 * characters to glyphs and tries the listed subtables through PairAdjustment, which finds the left
 * glyph with CoverageIndex and, in class-based subtables, both glyphs' classes with GlyphClass.
 * Table reads go through Read16 and Read32, which give zero for a position outside the table.
 */
using System.Numerics;

namespace Ovra.Engine.UI;

/// <summary>
/// One face's horizontal metrics in font units, read from its tables: the em, the ascender and descender a
/// rasteriser sizes the face by, each glyph's advance, and the pair kerning of the face's "kern" feature (first glyph's
/// advance adjustment of pair-adjustment lookups). A table that is missing or cut short reads as zero, never throws.
/// </summary>
public sealed class FontFaceMetrics
{
    /// <summary>
    /// A table tag is its four ASCII letters read as one big-endian number: 0x68 0x65 0x61 0x64
    /// spells "head".
    /// </summary>
    private const uint HEAD_TAG = 0x68656164;
    private const uint HHEA_TAG = 0x68686561;
    private const uint HMTX_TAG = 0x686D7478;
    private const uint GPOS_TAG = 0x47504F53;
    private const uint KERN_FEATURE = 0x6B65726E;
    private const int PAIR_LOOKUP = 2;
    /// <summary>
    /// An extension lookup only wraps another type, so that its subtable can lie further away than
    /// a 16-bit offset reaches.
    /// </summary>
    private const int EXTENSION_LOOKUP = 9;

    private readonly byte[] _gpos;
    /// <summary>
    /// Flat pairs: even entries hold a subtable's offset in _gpos, odd ones its lookup's index.
    /// Entries of one lookup stand next to each other, which the skip in Kerning relies on.
    /// </summary>
    private readonly int[] _pairSubtables;
    /// <summary>
    /// Indexed by glyph, not by character; it may be shorter than the face's glyph count.
    /// </summary>
    private readonly ushort[] _advances;
    private readonly Dictionary<int, int> _glyphs;
    /// <summary>
    /// Filled by Kerning, zero results included, so a query can change this object's state.
    /// </summary>
    private readonly Dictionary<long, int> _kerning = new();

    public FontFaceMetrics(FontFile file, int face)
    {
        var head = file.Table(face, HEAD_TAG);
        var hhea = file.Table(face, HHEA_TAG);
        // At least 1, because FontChainFace divides by it.
        UnitsPerEm = Math.Max(1, Read16(head, 18));
        // The cast to short restores the sign: 0xFF38 reads as 65336 and becomes -200.
        Ascender = (short)Read16(hhea, 4);
        Descender = (short)Read16(hhea, 6);
        var hmtx = file.Table(face, HMTX_TAG);
        // Each full record takes four bytes with the advance in the first two. The smaller count
        // keeps a shortened table from adding zero advances at the end, which Advance would then
        // hand to the later glyphs.
        var count = Math.Min(Read16(hhea, 34), hmtx.Length / 4);
        _advances = new ushort[count];
        for (var i = 0; i < count; i++)
        {
            _advances[i] = (ushort)Read16(hmtx, i * 4);
        }

        _glyphs = file.GlyphMap(face);
        // Copied because a span can't be kept in a field, and Kerning needs the table later.
        _gpos = file.Table(face, GPOS_TAG).ToArray();
        _pairSubtables = PairSubtables(_gpos);
    }

    public int UnitsPerEm { get; }

    public int Ascender { get; }

    /// <summary>Below the baseline, so negative.</summary>
    public int Descender { get; }

    public IReadOnlyDictionary<int, int> Glyphs => _glyphs;

    public bool Has(int codepoint) => _glyphs.ContainsKey(codepoint);

    /// <summary>The character's advance in font units; one the face lacks takes its missing-character box's.</summary>
    public int Advance(int codepoint)
    {
        if (_advances.Length == 0)
        {
            return 0;
        }

        // A failed lookup leaves glyph at 0, the missing-character box. Glyphs past the last
        // record share its advance, as fixed-width faces store it once: with 3 records, glyph 10
        // takes record 2.
        _glyphs.TryGetValue(codepoint, out var glyph);
        return _advances[Math.Min(glyph, _advances.Length - 1)];
    }

    /// <summary>The change of the left character's advance when the right one follows it, in font units.</summary>
    public int Kerning(int left, int right)
    {
        if (_pairSubtables.Length == 0 || !_glyphs.TryGetValue(left, out var first) || !_glyphs.TryGetValue(right, out var second))
        {
            return 0;
        }

        // Left glyph in the high half, right glyph in the low half, so (3, 5) and (5, 3) get
        // different keys.
        var key = ((long)first << 32) | (uint)second;
        if (!_kerning.TryGetValue(key, out var value))
        {
            value = 0;
            for (var i = 0; i < _pairSubtables.Length; i += 2)
            {
                // Subtables of one lookup: the first that covers the pair applies; the lookups add up.
                var lookup = _pairSubtables[i + 1];
                if (PairAdjustment(_gpos, _pairSubtables[i], first, second, out var adjustment))
                {
                    value += adjustment;
                    // Steps over the rest of the lookup that just applied. With [100, 4, 180, 4,
                    // 300, 7] a hit at 100 moves i to 2, and the loop's own step then reaches 300
                    // of lookup 7.
                    while (i + 2 < _pairSubtables.Length && _pairSubtables[i + 3] == lookup)
                    {
                        i += 2;
                    }
                }
            }

            _kerning[key] = value;
        }

        return value;
    }

    /// <summary>The pair-adjustment subtables of the kern feature's lookups, as (offset in the table, lookup index) pairs.</summary>
    private static int[] PairSubtables(ReadOnlySpan<byte> gpos)
    {
        var featureList = Read16(gpos, 6);
        var lookupList = Read16(gpos, 8);
        // The two offsets may be read before the length check, since Read16 gives zero past the
        // end.
        if (gpos.Length < 10 || featureList == 0 || lookupList == 0)
        {
            return [];
        }

        // Several scripts' kern features often name the same lookup; the set keeps it from being
        // added twice and puts the lookups in ascending order.
        var lookups = new SortedSet<int>();
        var features = Read16(gpos, featureList);
        for (var f = 0; f < features; f++)
        {
            var record = featureList + 2 + (f * 6);
            if (Read32(gpos, record) != KERN_FEATURE)
            {
                continue;
            }

            // The record's offset counts from the feature list; within the feature, the lookup
            // count stands at 2 and the indices from 4.
            var feature = featureList + Read16(gpos, record + 4);
            var indices = Read16(gpos, feature + 2);
            for (var k = 0; k < indices; k++)
            {
                lookups.Add(Read16(gpos, feature + 4 + (k * 2)));
            }
        }

        var result = new List<int>();
        var lookupCount = Read16(gpos, lookupList);
        foreach (var index in lookups)
        {
            if (index >= lookupCount)
            {
                continue;
            }

            var lookup = lookupList + Read16(gpos, lookupList + 2 + (index * 2));
            var type = Read16(gpos, lookup);
            var subtables = Read16(gpos, lookup + 4);
            for (var s = 0; s < subtables; s++)
            {
                var subtable = lookup + Read16(gpos, lookup + 6 + (s * 2));
                if (type == EXTENSION_LOOKUP && Read16(gpos, subtable + 2) == PAIR_LOOKUP)
                {
                    // The wrapped subtable's 32-bit offset counts from the extension subtable
                    // itself, not from the lookup.
                    result.Add(subtable + (int)Read32(gpos, subtable + 4));
                    result.Add(index);
                }
                else if (type == PAIR_LOOKUP)
                {
                    result.Add(subtable);
                    result.Add(index);
                }
            }
        }

        return result.ToArray();
    }

    /// <summary>
    /// True means the subtable settles the pair, even with an adjustment of zero, and Kerning then
    /// skips the lookup's other subtables. False lets the next one try.
    /// </summary>
    private static bool PairAdjustment(ReadOnlySpan<byte> gpos, int subtable, int first, int second, out int adjustment)
    {
        adjustment = 0;
        var covered = CoverageIndex(gpos, subtable + Read16(gpos, subtable + 2), first);
        if (covered < 0)
        {
            return false;
        }

        var format = Read16(gpos, subtable);
        var format1 = Read16(gpos, subtable + 4);
        var format2 = Read16(gpos, subtable + 6);
        var size1 = ValueRecordSize(format1);
        var advanceAt = AdvanceOffset(format1);
        // Format 1 lists single pairs: each covered left glyph has a set of records sorted by
        // right glyph, hence the binary search. A record is the right glyph plus both value
        // records, so with formats 4 and 0 it takes 2 + 2 + 0 = 4 bytes.
        if (format == 1)
        {
            var set = subtable + Read16(gpos, subtable + 10 + (covered * 2));
            var recordSize = 2 + size1 + ValueRecordSize(format2);
            int low = 0, high = Read16(gpos, set) - 1;
            while (low <= high)
            {
                var mid = (low + high) / 2;
                var record = set + 2 + (mid * recordSize);
                var glyph = Read16(gpos, record);
                if (glyph == second)
                {
                    adjustment = advanceAt < 0 ? 0 : (short)Read16(gpos, record + 2 + advanceAt);
                    return true;
                }

                if (glyph < second)
                {
                    low = mid + 1;
                }
                else
                {
                    high = mid - 1;
                }
            }

            return false;
        }

        if (format != 2)
        {
            return false;
        }

        var class1 = GlyphClass(gpos, subtable + Read16(gpos, subtable + 8), first);
        var class2 = GlyphClass(gpos, subtable + Read16(gpos, subtable + 10), second);
        var class1Count = Read16(gpos, subtable + 12);
        var class2Count = Read16(gpos, subtable + 14);
        // Keeps a class outside the matrix from reading another cell or the bytes behind it.
        if (class1 >= class1Count || class2 >= class2Count)
        {
            return false;
        }

        // A matrix with a row per left class and a column per right class. With class1 2, class2
        // 3, class2Count 5 and 2-byte cells, the cell is number 13, at subtable + 16 + 26.
        var at = subtable + 16 + (((class1 * class2Count) + class2) * (size1 + ValueRecordSize(format2)));
        adjustment = advanceAt < 0 ? 0 : (short)Read16(gpos, at + advanceAt);
        return true;
    }

    /// <summary>
    /// Binary search for the glyph's position in the sorted coverage, which selects its pair set in
    /// format 1; -1 when the glyph isn't covered or the format is unknown.
    /// </summary>
    private static int CoverageIndex(ReadOnlySpan<byte> gpos, int coverage, int glyph)
    {
        var format = Read16(gpos, coverage);
        var count = Read16(gpos, coverage + 2);
        int low = 0, high = count - 1;
        while (low <= high)
        {
            var mid = (low + high) / 2;
            if (format == 1)
            {
                var g = Read16(gpos, coverage + 4 + (mid * 2));
                if (g == glyph)
                {
                    return mid;
                }

                if (g < glyph)
                {
                    low = mid + 1;
                }
                else
                {
                    high = mid - 1;
                }
            }
            else if (format == 2)
            {
                var range = coverage + 4 + (mid * 6);
                var start = Read16(gpos, range);
                if (glyph < start)
                {
                    high = mid - 1;
                }
                else if (glyph > Read16(gpos, range + 2))
                {
                    low = mid + 1;
                }
                else
                {
                    // A range stores the index of its first glyph: for glyphs 40 to 50 starting at
                    // index 7, glyph 43 gets 7 + 43 - 40 = 10.
                    return Read16(gpos, range + 4) + glyph - start;
                }
            }
            else
            {
                return -1;
            }
        }

        return -1;
    }

    /// <summary>
    /// A glyph the table doesn't list belongs to class 0, which is a real row or column of the
    /// matrix and not a failure.
    /// </summary>
    private static int GlyphClass(ReadOnlySpan<byte> gpos, int classDef, int glyph)
    {
        var format = Read16(gpos, classDef);
        if (format == 1)
        {
            var start = Read16(gpos, classDef + 2);
            var count = Read16(gpos, classDef + 4);
            return glyph >= start && glyph < start + count ? Read16(gpos, classDef + 6 + ((glyph - start) * 2)) : 0;
        }

        if (format != 2)
        {
            return 0;
        }

        int low = 0, high = Read16(gpos, classDef + 2) - 1;
        while (low <= high)
        {
            var mid = (low + high) / 2;
            var range = classDef + 4 + (mid * 6);
            if (glyph < Read16(gpos, range))
            {
                high = mid - 1;
            }
            else if (glyph > Read16(gpos, range + 2))
            {
                low = mid + 1;
            }
            else
            {
                return Read16(gpos, range + 4);
            }
        }

        return 0;
    }

    /// <summary>
    /// Each set bit in the low byte stands for one 16-bit field, so format 0x5 takes 4 bytes.
    /// </summary>
    private static int ValueRecordSize(int format) => 2 * BitOperations.PopCount((uint)format & 0xFF);

    // The x advance comes after the x and y placements, when the record has them.
    private static int AdvanceOffset(int format) => (format & 0x4) == 0 ? -1 : 2 * BitOperations.PopCount((uint)format & 0x3);

    /// <summary>
    /// The lower bound matters too: a large 32-bit offset cast to int turns negative.
    /// </summary>
    private static int Read16(ReadOnlySpan<byte> d, int at) => at >= 0 && at + 2 <= d.Length ? FontFile.U16(d, at) : 0;

    private static uint Read32(ReadOnlySpan<byte> d, int at) => at >= 0 && at + 4 <= d.Length ? FontFile.U32(d, at) : 0;
}
