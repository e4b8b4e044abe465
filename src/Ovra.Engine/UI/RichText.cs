/*
 * Turns a label string into a flat list of items in one left-to-right scan, each character or
 * sprite carrying its resolved style. Parse keeps the open tags in two stacks (colours, weights)
 * and two counters (bold, no-break) that live only for the call. ApplyTag changes that state or
 * adds an item, and Current snapshots it for the next character. A tag ApplyTag rejects is not
 * skipped: its '<' goes down the ordinary character path and the rest follows as text.
 */
using System.Globalization;
using System.Text;

namespace Ovra.Engine.UI;

/// <summary>
/// The label markup: <c>&lt;color=name&gt;</c>, <c>&lt;color=#RRGGBB&gt;</c> or <c>#RRGGBBAA</c>, <c>&lt;b&gt;</c>,
/// <c>&lt;nobr&gt;</c>, <c>&lt;style=name&gt;</c>, <c>&lt;sprite name="…"&gt;</c> and <c>&lt;br&gt;</c>; closing tags
/// without an opening one are ignored and unknown tags show as written. Texts from outside the game's own tables
/// (player and save names) go through <see cref="Escape"/> so they cannot inject markup.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Looked up ignoring case, so "Red" and "RED" match too.
    /// </summary>
    private static readonly Dictionary<string, Color> NamedColors = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = new Color(0f, 0f, 0f),
        ["blue"] = new Color(0f, 0f, 1f),
        ["green"] = new Color(0f, 0.5f, 0f),
        ["orange"] = new Color(1f, 0.5f, 0f),
        ["purple"] = new Color(0.63f, 0.13f, 0.94f),
        ["red"] = new Color(1f, 0f, 0f),
        ["white"] = new Color(1f, 1f, 1f),
        ["yellow"] = new Color(1f, 1f, 0f),
    };

    /// <summary>Makes a text show literally: '&amp;' and '&lt;' become entities the parser turns back into characters.</summary>
    public static string Escape(string text)
    {
        // Text without either character is returned as the same instance, with no allocation. A
        // lone '>' needs no entity because only '<' opens a tag.
        if (text.AsSpan().IndexOfAny('<', '&') < 0)
        {
            return text;
        }

        // The 8 spare characters hold two entities, since "&lt;" adds three characters and "&amp;"
        // four; more only makes the builder grow.
        var sb = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            sb.Append(c switch
            {
                '<' => "&lt;",
                '&' => "&amp;",
                _ => c.ToString(),
            });
        }

        return sb.ToString();
    }

    public static bool TryParseColor(string value, out Color color)
    {
        // Tag values arrive with their spaces and quotes, so " \"red\" " becomes "red" here.
        value = value.Trim().Trim('"');
        if (NamedColors.TryGetValue(value, out color))
        {
            return true;
        }

        // The length counts the '#': 7 is RGB, 9 is RGB with alpha. Other lengths, such as the
        // short "#FFF", are refused.
        if (value.Length is 7 or 9 && value[0] == '#'
            && uint.TryParse(value.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var hex))
        {
            if (value.Length == 7)
            {
                // Moves RGB up to make room for an opaque alpha byte, so both forms unpack alike:
                // #FF8000 becomes 0xFF8000FF, giving red 1, green 128/255, blue 0, alpha 1.
                hex = (hex << 8) | 0xFF;
            }

            color = new Color(((hex >> 24) & 0xFF) / 255f, ((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f);
            return true;
        }

        // The lookup above left the colour at its default, so failure sets white explicitly.
        color = Color.White;
        return false;
    }

    /// <summary>Parses a text into items (markup applied when <paramref name="rich"/>).</summary>
    internal static void Parse(string text, bool rich, FontWeight baseWeight, SpriteAtlas atlas, List<TextItem> items)
    {
        // The caller's list is refilled, so items from an earlier parse do not survive.
        items.Clear();
        var colors = new List<Color>();
        var weights = new List<FontWeight>();
        var bold = 0;
        var noBreak = 0;
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (rich && c == '<')
            {
                // Without a '>' this is -1, the test below fails and the '<' is shown as a
                // character.
                var close = text.IndexOf('>', i + 1);
                // Current is evaluated before the tag acts, so a sprite takes the style in force
                // where it stands.
                if (close > i && ApplyTag(text.AsSpan(i + 1, close - i - 1), colors, weights, ref bold, ref noBreak, atlas, items, Current(colors, weights, baseWeight, bold, noBreak)))
                {
                    i = close + 1;
                    continue;
                }
            }

            if (rich && c == '&')
            {
                // Entities are decoded once and not rescanned: "&amp;lt;" gives '&' followed by
                // the plain text "lt;", which is what lets escaped text come back exactly.
                var entity = text.AsSpan(i);
                var decoded = entity.StartsWith("&lt;") ? '<' : entity.StartsWith("&gt;") ? '>' : entity.StartsWith("&amp;") ? '&' : '\0';
                if (decoded != '\0')
                {
                    AddChar(items, decoded, Current(colors, weights, baseWeight, bold, noBreak));
                    // Steps over the whole entity: five characters for "&amp;", four for "&lt;"
                    // and "&gt;".
                    i += decoded == '&' ? 5 : 4;
                    continue;
                }
            }

            if (c == '\n')
            {
                items.Add(new TextItem { IsLineBreak = true });
                i++;
                continue;
            }

            // Dropped so that "\r\n" yields one line break, from the '\n' alone.
            if (c == '\r')
            {
                i++;
                continue;
            }

            var cp = (int)c;
            // A surrogate pair becomes one item with its full code point, and the extra step skips
            // the second half. An unpaired surrogate is added as it is.
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(c, text[i + 1]);
                i++;
            }

            AddChar(items, cp, Current(colors, weights, baseWeight, bold, noBreak));
            i++;
        }
    }

    /// <summary>
    /// Builds a fresh item from the innermost open tags, so callers may write into the result
    /// without affecting other items.
    /// </summary>
    private static TextItem Current(List<Color> colors, List<FontWeight> weights, FontWeight baseWeight, int bold, int noBreak)
    {
        var weight = weights.Count > 0 ? weights[^1] : baseWeight;
        // Bold only lifts Regular; any other weight, from a style tag or the base, stays as it is.
        if (bold > 0 && weight == FontWeight.Regular)
        {
            weight = FontWeight.Bold;
        }

        // With no colour tag open, HasColor is false and the white is only a filler.
        return new TextItem
        {
            HasColor = colors.Count > 0,
            Color = colors.Count > 0 ? colors[^1] : Color.White,
            Weight = weight,
            NoBreak = noBreak > 0,
        };
    }

    private static void AddChar(List<TextItem> items, int cp, TextItem style)
    {
        style.Codepoint = cp;
        items.Add(style);
    }

    /// <summary>
    /// Returns true when the tag is consumed, even if it changed nothing, and false when it should
    /// appear as written.
    /// </summary>
    private static bool ApplyTag(ReadOnlySpan<char> tag, List<Color> colors, List<FontWeight> weights, ref int bold, ref int noBreak, SpriteAtlas atlas, List<TextItem> items, TextItem style)
    {
        tag = tag.Trim();
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            // A counter rather than a flag lets bold nest: in "<b><b>x</b>y</b>" the first closing
            // tag goes from 2 to 1, so y is still bold.
            bold++;
            return true;
        }

        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            // Stops at zero, so a stray closing tag cannot cancel a later opening one.
            bold = Math.Max(0, bold - 1);
            return true;
        }

        if (tag.Equals("nobr", StringComparison.OrdinalIgnoreCase))
        {
            noBreak++;
            return true;
        }

        if (tag.Equals("/nobr", StringComparison.OrdinalIgnoreCase))
        {
            noBreak = Math.Max(0, noBreak - 1);
            return true;
        }

        if (tag.Equals("br", StringComparison.OrdinalIgnoreCase))
        {
            items.Add(new TextItem { IsLineBreak = true });
            return true;
        }

        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colors.Count > 0)
            {
                colors.RemoveAt(colors.Count - 1);
            }

            return true;
        }

        if (tag.Equals("/style", StringComparison.OrdinalIgnoreCase))
        {
            if (weights.Count > 0)
            {
                weights.RemoveAt(weights.Count - 1);
            }

            return true;
        }

        if (TryValue(tag, "color", out var colorValue))
        {
            if (!TryParseColor(colorValue.ToString(), out var color))
            {
                // An unreadable colour leaves the stack untouched and shows the tag as text; its
                // closing tag is still consumed, and pops an outer colour if one is open.
                return false;
            }

            colors.Add(color);
            return true;
        }

        if (TryValue(tag, "style", out var styleValue))
        {
            // A style contributes only its weight, pushed on the stack that "/style" pops.
            weights.Add(TextStyleSheet.Get(styleValue.Trim().Trim('"').ToString()).Weight);
            return true;
        }

        if (tag.StartsWith("sprite", StringComparison.OrdinalIgnoreCase))
        {
            var rest = tag[6..].Trim();
            // The word "name" is optional, so both sprite="x" and sprite name="x" are accepted.
            if (rest.StartsWith("name", StringComparison.OrdinalIgnoreCase))
            {
                rest = rest[4..].TrimStart();
            }

            if (rest.Length == 0 || rest[0] != '=')
            {
                return false;
            }

            var name = rest[1..].Trim().Trim('"').ToString();
            // A sprite missing from the atlas adds no item, yet the tag is still consumed and does
            // not show.
            if (atlas.TryGet(name, out var sprite))
            {
                style.Sprite = sprite;
                style.Codepoint = 0;
                items.Add(style);
            }

            return true;
        }

        return false;
    }

    /// <summary>
    /// Splits "name = value" and leaves the value untrimmed for the caller. The '=' must follow the
    /// name apart from spaces, so "colorful=red" is not taken for "color".
    /// </summary>
    private static bool TryValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (!tag.StartsWith(name, StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        var rest = tag[name.Length..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=')
        {
            return false;
        }

        value = rest[1..];
        return true;
    }
}
