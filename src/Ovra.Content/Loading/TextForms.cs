/*
 * Converts vectors, colours, ids, ranges and curves to and from short strings, and is reached from
 * the serializer through TextFormConverters. The float pair at the top underlies the vector, curve
 * and rgba forms, while ParseComponents splits comma lists and TryParseHexBytes reads hex colours.
 * Parsers throw FormatException on bad text, which TextFormConverter turns into a JSON error.
 * Formatters leave out parts that equal the parser's defaults, such as full alpha, zero tangents
 * and Clamp wrapping, so a default must change on both sides together. There is no mutable shared
 * state.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Ovra.Core.AssetManagement;
using Ovra.Core.Utility;
using Range = Ovra.Core.Utility.Range;
using Ovra.Engine;
using Ovra.Engine.Assets;

namespace Ovra.Content.Loading;

/// <summary>
/// The compact text forms of values in content files. Every Format result parses back to the same value.
/// Vectors: "x, y, z". Colours: "#rrggbb", "#rrggbbaa", or "rgba(r, g, b, a)" when a channel is not a whole byte.
/// Curves: keys "time, value[, in, out]" separated by ';', then optional "pre=Mode" and "post=Mode".
/// Ids: 32 lowercase hexadecimal digits.
/// </summary>
public static class TextForms
{
    /// <summary>
    /// Indexed by a four-bit value when writing bytes, and also the set of characters ParseGuid
    /// accepts, so its order and its lowercase both matter.
    /// </summary>
    private const string HEX_DIGITS = "0123456789abcdef";
    private const int GUID_LENGTH = 32;
    /// <summary>
    /// A culture with a decimal comma would write 0.5 as "0,5", which the parsers would split into
    /// two numbers.
    /// </summary>
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// "R" writes enough digits for the text to parse back to the same float.
    /// </summary>
    public static string Format(float value) => value.ToString("R", Invariant);

    public static float ParseFloat(ReadOnlySpan<char> text)
    {
        var trimmed = text.Trim();
        // Accepts a sign, a decimal point and an exponent, but no thousands separators. "NaN" and
        // "Infinity" also parse, so a caller that needs a finite number must check for it. Blank
        // text fails.
        if (!float.TryParse(trimmed, NumberStyles.Float, Invariant, out var value))
        {
            throw new FormatException($"'{trimmed}' is not a number.");
        }

        return value;
    }

    public static string Format(Vector2 v) => $"{Format(v.X)}, {Format(v.Y)}";

    public static string Format(Vector3 v) => $"{Format(v.X)}, {Format(v.Y)}, {Format(v.Z)}";

    public static string Format(Vector4 v) => $"{Format(v.X)}, {Format(v.Y)}, {Format(v.Z)}, {Format(v.W)}";

    public static Vector2 ParseVector2(string text)
    {
        Span<float> c = stackalloc float[2];
        ParseComponents(text, c, "2D vector");
        return new Vector2(c[0], c[1]);
    }

    public static Vector3 ParseVector3(string text)
    {
        Span<float> c = stackalloc float[3];
        ParseComponents(text, c, "3D vector");
        return new Vector3(c[0], c[1], c[2]);
    }

    public static Vector4 ParseVector4(string text)
    {
        Span<float> c = stackalloc float[4];
        ParseComponents(text, c, "4D vector");
        return new Vector4(c[0], c[1], c[2], c[3]);
    }

    public static string Format(MinMax m) => $"{Format(m.Min)}, {Format(m.Max)}";

    public static MinMax ParseMinMax(string text)
    {
        Span<float> c = stackalloc float[2];
        ParseComponents(text, c, "range of two numbers");
        return new MinMax(c[0], c[1]);
    }

    public static string Format(Range r) => $"{r.StartIndex.ToString(Invariant)}, {r.EndIndex.ToString(Invariant)}";

    /// <summary>
    /// Needs exactly two whole numbers: "2, 5" gives StartIndex 2 and EndIndex 5, while "2.0, 5" is
    /// refused. The two are not compared with each other.
    /// </summary>
    public static Range ParseRange(string text)
    {
        var parts = text.Split(',');
        if (parts.Length != 2
            || !int.TryParse(parts[0].Trim(), NumberStyles.Integer, Invariant, out var start)
            || !int.TryParse(parts[1].Trim(), NumberStyles.Integer, Invariant, out var end))
        {
            throw new FormatException($"'{text}' is not an index range (expected 'start, end' as whole numbers).");
        }

        return new Range { StartIndex = start, EndIndex = end };
    }

    public static string Format(Color32 c)
    {
        var sb = new StringBuilder(9);
        sb.Append('#');
        AppendHexByte(sb, c.R);
        AppendHexByte(sb, c.G);
        AppendHexByte(sb, c.B);
        // Opaque alpha is left out because TryParseHexBytes fills in 255: red is "#ff0000" when
        // opaque and "#ff000080" at alpha 128.
        if (c.A != 255)
        {
            AppendHexByte(sb, c.A);
        }

        return sb.ToString();
    }

    public static Color32 ParseColor32(string text)
    {
        if (!TryParseHexBytes(text.AsSpan().Trim(), out var c))
        {
            throw new FormatException($"'{text}' is not a colour (expected #rrggbb or #rrggbbaa).");
        }

        return c;
    }

    /// <summary>Hex when every channel is a whole byte in [0, 1] (so parsing gives back the same floats), else the float form.</summary>
    public static string Format(Color c)
    {
        // One channel that is not a whole byte sends the whole colour to the float form, since hex
        // would round it.
        if (IsWholeByte(c.R) && IsWholeByte(c.G) && IsWholeByte(c.B) && IsWholeByte(c.A))
        {
            return Format(c.ToColor32());
        }

        return $"rgba({Format(c.R)}, {Format(c.G)}, {Format(c.B)}, {Format(c.A)})";
    }

    public static Color ParseColor(string text)
    {
        var s = text.AsSpan().Trim();
        if (s.StartsWith("rgba(", StringComparison.Ordinal) && s.EndsWith(")"))
        {
            Span<float> c = stackalloc float[4];
            // Cuts the five characters of "rgba(" and the closing bracket, leaving "1, 0.5, 0, 1"
            // from "rgba(1, 0.5, 0, 1)". All four numbers are required, alpha included.
            ParseComponents(s[5..^1], c, "rgba colour");
            return new Color(c[0], c[1], c[2], c[3]);
        }

        if (!TryParseHexBytes(s, out var bytes))
        {
            throw new FormatException($"'{text}' is not a colour (expected #rrggbb, #rrggbbaa or rgba(r, g, b, a)).");
        }

        return bytes.ToColor();
    }

    public static string Format(AssetGuid guid) => guid.ToString();

    /// <summary>Stricter than <see cref="AssetGuid.Parse"/>: content must carry exactly the 32 lowercase digits.</summary>
    public static AssetGuid ParseGuid(string text)
    {
        // The text is not trimmed, so an id with a space around it is refused here, unlike the
        // other forms.
        if (text.Length != GUID_LENGTH)
        {
            throw new FormatException($"'{text}' is not an asset id (expected 32 lowercase hexadecimal digits).");
        }

        foreach (var ch in text)
        {
            if (HEX_DIGITS.IndexOf(ch) < 0)
            {
                throw new FormatException($"'{text}' is not an asset id (expected 32 lowercase hexadecimal digits).");
            }
        }

        return AssetGuid.Parse(text);
    }

    public static string Format(Curve curve)
    {
        var sb = new StringBuilder();
        foreach (var k in curve.Keys)
        {
            if (sb.Length > 0)
            {
                sb.Append("; ");
            }

            sb.Append(Format(k.Time)).Append(", ").Append(Format(k.Value));
            // Tangents are dropped only when both are positive zero, the value ParseCurve
            // supplies. Negative zero compares equal to 0, so the sign tests are what keep it in
            // the text.
            if (k.InTangent != 0f || k.OutTangent != 0f || float.IsNegative(k.InTangent) || float.IsNegative(k.OutTangent))
            {
                sb.Append(", ").Append(Format(k.InTangent)).Append(", ").Append(Format(k.OutTangent));
            }
        }

        AppendWrap(sb, "pre", curve.PreWrapMode);
        AppendWrap(sb, "post", curve.PostWrapMode);
        return sb.ToString();
    }

    /// <summary>
    /// "0, 0; 1, 1, 0.5, 0; post=Loop" gives two keys, the first with zero tangents, a Clamp start
    /// and a Loop end. Empty parts are skipped, so a trailing ';' is harmless and empty text gives
    /// a curve without keys. Wrap parts may stand anywhere, and the last of a kind wins.
    /// </summary>
    public static Curve ParseCurve(string text)
    {
        var keys = new List<Keyframe>();
        var pre = CurveWrapMode.Clamp;
        var post = CurveWrapMode.Clamp;
        foreach (var rawPart in text.Split(';'))
        {
            var part = rawPart.Trim();
            if (part.Length == 0)
            {
                continue;
            }

            if (part.StartsWith("pre=", StringComparison.Ordinal))
            {
                pre = ParseWrap(part[4..], text);
                continue;
            }

            if (part.StartsWith("post=", StringComparison.Ordinal))
            {
                post = ParseWrap(part[5..], text);
                continue;
            }

            var numbers = part.Split(',');
            // Three numbers are refused because a lone tangent would not say which side it belongs
            // to.
            if (numbers.Length != 2 && numbers.Length != 4)
            {
                throw new FormatException($"Curve key '{part}' needs 'time, value' or 'time, value, in, out'.");
            }

            var time = ParseFloat(numbers[0]);
            var value = ParseFloat(numbers[1]);
            var inTangent = numbers.Length == 4 ? ParseFloat(numbers[2]) : 0f;
            var outTangent = numbers.Length == 4 ? ParseFloat(numbers[3]) : 0f;
            keys.Add(new Keyframe(time, value, inTangent, outTangent));
        }

        return new Curve(keys.ToArray()) { PreWrapMode = pre, PostWrapMode = post };
    }

    private static void AppendWrap(StringBuilder sb, string label, CurveWrapMode mode)
    {
        // Clamp is where ParseCurve starts, so leaving it out loses nothing.
        if (mode == CurveWrapMode.Clamp)
        {
            return;
        }

        // A curve without keys has nothing to separate from, and gives "pre=Loop" rather than ";
        // pre=Loop".
        if (sb.Length > 0)
        {
            sb.Append("; ");
        }

        sb.Append(label).Append('=').Append(mode.ToString());
    }

    /// <summary>
    /// The names must match what AppendWrap writes through ToString, case included; a further wrap
    /// mode needs its own arm here to be readable.
    /// </summary>
    private static CurveWrapMode ParseWrap(string text, string whole) => text.Trim() switch
    {
        "Clamp" => CurveWrapMode.Clamp,
        "Loop" => CurveWrapMode.Loop,
        "PingPong" => CurveWrapMode.PingPong,
        _ => throw new FormatException($"'{text.Trim()}' in curve '{whole}' is not a wrap mode (Clamp, Loop or PingPong)."),
    };

    /// <summary>
    /// Fills the caller's buffer, whose length sets how many numbers are required. A trailing comma
    /// leaves an empty last piece: with two expected, "1," fails in ParseFloat.
    /// </summary>
    private static void ParseComponents(ReadOnlySpan<char> text, Span<float> components, string what)
    {
        var count = 0;
        var rest = text;
        while (true)
        {
            var comma = rest.IndexOf(',');
            var piece = comma < 0 ? rest : rest[..comma];
            // Tested before storing, so a surplus number gives the format error instead of an
            // index past the buffer: with two expected, "1, 2, 3" stops at the third piece.
            if (count == components.Length)
            {
                throw new FormatException($"'{text}' is not a {what} ({components.Length} numbers separated by commas).");
            }

            components[count++] = ParseFloat(piece);
            if (comma < 0)
            {
                break;
            }

            rest = rest[(comma + 1)..];
        }

        // Only too few numbers can get here, such as "1" for a 2D vector.
        if (count != components.Length)
        {
            throw new FormatException($"'{text}' is not a {what} ({components.Length} numbers separated by commas).");
        }
    }

    private static bool IsWholeByte(float channel)
    {
        // Written as a negated range test so that NaN, which fails both comparisons, is refused
        // too.
        if (!(channel >= 0f && channel <= 1f))
        {
            return false;
        }

        // Rounds to the nearest byte and checks that it divides back to the same float. 1 gives
        // 255 and passes; 0.5 gives 127.5, rounds to 128, and 128 / 255 is about 0.502, so it
        // fails.
        var b = (byte)MathF.Round(channel * 255f);
        return b / 255f == channel;
    }

    private static bool TryParseHexBytes(ReadOnlySpan<char> s, out Color32 color)
    {
        color = default;
        if (s.Length == 0 || s[0] != '#')
        {
            return false;
        }

        s = s[1..];
        if (s.Length != 6 && s.Length != 8)
        {
            return false;
        }

        Span<byte> bytes = stackalloc byte[4];
        // Six digits fill only the first three bytes, so alpha stays opaque unless a fourth pair
        // overwrites it.
        bytes[3] = 255;
        for (var i = 0; i < s.Length / 2; i++)
        {
            var hi = HexValue(s[i * 2]);
            var lo = HexValue(s[(i * 2) + 1]);
            if (hi < 0 || lo < 0)
            {
                return false;
            }

            // The first digit is the high half: "7f" gives 7 and 15, so 112 + 15 = 127.
            bytes[i] = (byte)((hi << 4) | lo);
        }

        color = new Color32(bytes[0], bytes[1], bytes[2], bytes[3]);
        return true;
    }

    /// <summary>
    /// Takes both letter cases, so hand-written colours may use capitals although Format writes
    /// lowercase. -1 marks any other character, since 0 is a valid digit.
    /// </summary>
    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    /// <summary>
    /// Always two digits, high half first, so 10 becomes "0a" and the parser's pairs stay aligned.
    /// </summary>
    private static void AppendHexByte(StringBuilder sb, byte b) => sb.Append(HEX_DIGITS[b >> 4]).Append(HEX_DIGITS[b & 0xF]);
}
