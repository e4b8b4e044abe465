/*
 * Turns a list of parsed items into positioned glyphs and line widths in one forward pass, with a
 * second pass to measure. Build replaces the results of the previous call, and the other members
 * read what it left. While placing, it remembers the latest spot where the line may break; when an
 * item overflows, the glyphs after that spot move down to the next line. Line breaks produce no
 * glyph, so a glyph refers back to its item by index.
 */
namespace Ovra.Engine.UI;

/// <summary>
/// Places parsed text with the faces' advances and pair kerning and breaks it into lines at a font size and width: at
/// spaces, between Chinese and Japanese characters (never before closing punctuation), never inside nobr.
/// </summary>
internal sealed class TextLayout
{
    // Characters a Chinese or Japanese line must not begin with.
    private const string CLOSING = "、。，．,.!?！？:;：；)]}）］｝〕〉》」』】〙〗〟’”»ー～…‥・ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ々";

    private readonly List<PlacedGlyph> _glyphs = new();
    private readonly List<float> _lineWidths = new();

    public IReadOnlyList<PlacedGlyph> Glyphs => _glyphs;

    public int LineCount => _lineWidths.Count;

    public float Size { get; private set; }

    public float LineWidth(int line) => _lineWidths[line];

    public float Width
    {
        get
        {
            var w = 0f;
            for (var i = 0; i < _lineWidths.Count; i++)
            {
                w = MathF.Max(w, _lineWidths[i]);
            }

            return w;
        }
    }

    /// <summary>
    /// Taken from face 0 for all lines, whatever fallback faces or sprites a line holds.
    /// </summary>
    public float LineHeight => FontLibrary.Metrics.LineHeight(0) * Size;

    public float Height => LineCount * LineHeight;

    public void Build(List<TextItem> items, float size, float maxWidth, bool wrap)
    {
        var metrics = FontLibrary.Metrics;
        Size = size;
        _glyphs.Clear();
        _lineWidths.Clear();
        var line = 0;
        // lineStart is the index of the current line's first glyph, breakAt the glyph index at
        // which a next line could begin (-1 for none), and x the pen position within the line.
        var lineStart = 0;
        var breakAt = -1;
        var x = 0f;
        for (var k = 0; k < items.Count; k++)
        {
            var item = items[k];
            if (item.IsLineBreak)
            {
                line++;
                lineStart = _glyphs.Count;
                breakAt = -1;
                x = 0f;
                continue;
            }

            var face = item.Sprite != null ? 0 : metrics.FindFace(item.Codepoint, item.Weight);
            // A sprite is scaled to the font size in height and keeps its proportions: 32 by 16
            // pixels at size 20 advances 40.
            var advance = item.Sprite != null
                ? size * item.Sprite.Size.X / MathF.Max(item.Sprite.Size.Y, 1f)
                : metrics.Advance(face, item.Codepoint) * size;
            var isSpace = item.Sprite == null && item.Codepoint == ' ';
            // Chinese and Japanese break between characters, but never before closing punctuation or a small kana;
            // Korean breaks at spaces like the Latin scripts.
            var breaksAround = !item.NoBreak && item.Sprite == null && IsCjk(item.Codepoint) && !IsHangul(item.Codepoint);
            // In "字。" no break is noted after the first character, because the next one is
            // closing, nor before the stop itself; one is noted after the stop.
            var breaksAfter = breaksAround && !(k + 1 < items.Count && items[k + 1].Sprite == null && IsClosing(items[k + 1].Codepoint));
            if (breaksAround && !IsClosing(item.Codepoint) && _glyphs.Count > lineStart)
            {
                breakAt = _glyphs.Count;
            }

            var kerning = 0f;
            if (item.Sprite == null && _glyphs.Count > lineStart)
            {
                var previous = _glyphs[^1];
                var before = items[previous.Item];
                // Sprites carry face 0 too, so comparing faces alone would kern a character
                // against a sprite.
                kerning = before.Sprite == null && previous.Face == face ? metrics.Kerning(face, before.Codepoint, item.Codepoint) * size : 0f;
            }

            // Spaces may hang past the edge instead of wrapping, and a line's first glyph stays
            // however wide it is. The 0.01 absorbs float rounding.
            if (wrap && !isSpace && x + kerning + advance > maxWidth + 0.01f && _glyphs.Count > lineStart)
            {
                // The break falls right before this item, so no placed glyph has to move.
                if (breakAt == _glyphs.Count)
                {
                    line++;
                    lineStart = breakAt;
                    breakAt = -1;
                    x = 0f;
                }
                else if (breakAt > lineStart)
                {
                    // With advances of 10 and a width of 45, the second b of "aa bbb" would end at
                    // 50. The first b, at 30, moves to 0 on the next line, x drops from 40 to 10,
                    // and the second b lands there.
                    var shift = _glyphs[breakAt].X;
                    for (var g = breakAt; g < _glyphs.Count; g++)
                    {
                        var moved = _glyphs[g];
                        moved.X -= shift;
                        moved.Line = line + 1;
                        _glyphs[g] = moved;
                    }

                    x -= shift;
                    line++;
                    lineStart = breakAt;
                    // With no break point on the line, a long word is split between characters,
                    // unless this item or the one before it is NoBreak; then the text overflows.
                    breakAt = -1;
                }
                else if (!item.NoBreak && !items[_glyphs[^1].Item].NoBreak)
                {
                    line++;
                    lineStart = _glyphs.Count;
                    x = 0f;
                }
            }

            // A pair split by the wrap is no pair.
            if (_glyphs.Count > lineStart)
            {
                x += kerning;
            }

            _glyphs.Add(new PlacedGlyph { Item = k, Line = line, X = x, Advance = advance, Face = face });
            x += advance;
            if ((isSpace && !item.NoBreak) || breaksAfter)
            {
                breakAt = _glyphs.Count;
            }
        }

        // Runs to line inclusive, so empty text still counts one line and a trailing line break
        // adds an empty one.
        for (var l = 0; l <= line; l++)
        {
            _lineWidths.Add(0f);
        }

        for (var g = 0; g < _glyphs.Count; g++)
        {
            var glyph = _glyphs[g];
            var item = items[glyph.Item];
            // Trailing spaces add no width; inner ones still count through the X of the glyphs
            // after them.
            if (item.Sprite == null && item.Codepoint == ' ')
            {
                continue;
            }

            _lineWidths[glyph.Line] = MathF.Max(_lineWidths[glyph.Line], glyph.X + glyph.Advance);
        }
    }

    private static bool IsHangul(int cp) => cp is >= 0xAC00 and <= 0xD7AF or >= 0x1100 and <= 0x11FF or >= 0x3130 and <= 0x318F;

    /// <summary>
    /// The range check comes before the cast, which would cut 0x1FF01 down to 0xFF01, a closing
    /// mark.
    /// </summary>
    private static bool IsClosing(int cp) => cp <= 0xFFFF && CLOSING.Contains((char)cp, StringComparison.Ordinal);

    /// <summary>
    /// Overlaps IsHangul in places, so Build tests both to keep Korean from breaking between
    /// characters.
    /// </summary>
    private static bool IsCjk(int cp) =>
        cp is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;
}
