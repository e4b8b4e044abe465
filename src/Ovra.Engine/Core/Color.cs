/*
 * Holds four float channels that the constructor and the arithmetic leave unclamped, so sums and
 * products may go beyond 1. Values are limited to 0..1 only on the way out, when ToColor32 makes
 * bytes. Hex text comes in through TryParseHex, which packs both accepted lengths into one RGBA
 * integer before splitting it. Equality compares the floats exactly, so results of arithmetic may
 * differ by rounding.
 */
using System.Numerics;

namespace Ovra.Engine;

/// <summary>A linear RGBA colour with float channels.</summary>
public struct Color : IEquatable<Color>
{
    public float R;
    public float G;
    public float B;
    public float A;

    public Color(float r, float g, float b, float a = 1f)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    public static Color White => new(1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f);
    public static Color Green => new(0f, 1f, 0f);
    public static Color Blue => new(0f, 0f, 1f);
    public static Color Gray => new(0.5f, 0.5f, 0.5f);

    public readonly Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Mathf.Clamp01(t);
        return LerpUnclamped(a, b, t);
    }

    /// <summary>
    /// A t outside 0..1 extrapolates: from 0 to 1 with t 1.5 a channel becomes 1.5. Lerp clamps t
    /// before it calls this.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    public readonly Color WithAlpha(float alpha) => new(R, G, B, alpha);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Alpha is scaled with the rest, so White * 0.5 is also half transparent; WithAlpha sets the
    /// alpha back when only brightness should change.
    /// </summary>
    public static Color operator *(Color a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    public static bool operator ==(Color a, Color b) => a.Equals(b);

    public static bool operator !=(Color a, Color b) => !a.Equals(b);

    public readonly bool Equals(Color other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);

    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override readonly string ToString() => $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})";

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static bool TryParseHex(string text, out Color color)
    {
        // Failing paths return with this value, so a caller that ignores the result gets
        // transparent black.
        color = default;
        // Null text becomes an empty span here and is turned down by the length check instead of
        // throwing.
        var s = text.AsSpan().Trim();
        if (s.Length > 0 && s[0] == '#')
        {
            s = s[1..];
        }

        if (s.Length != 6 && s.Length != 8)
        {
            return false;
        }

        if (!uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var v))
        {
            return false;
        }

        if (s.Length == 6)
        {
            // Six digits lack alpha, so they move up a byte and get an opaque one: "FF8000" parses
            // to 0x00FF8000, becomes 0xFF8000FF and yields R 1, G 128/255, B 0, A 1.
            v = (v << 8) | 0xFF;
        }

        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>
    /// Clamping comes before the cast so that a channel of 1.5 gives 255 and not an out-of-range
    /// byte. Rounding, where a cast alone would truncate, brings a channel made from byte / 255
    /// back to the same byte.
    /// </summary>
    public readonly Color32 ToColor32() => new(
        (byte)MathF.Round(Mathf.Clamp01(R) * 255f),
        (byte)MathF.Round(Mathf.Clamp01(G) * 255f),
        (byte)MathF.Round(Mathf.Clamp01(B) * 255f),
        (byte)MathF.Round(Mathf.Clamp01(A) * 255f));
}
