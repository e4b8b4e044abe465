/*
 * Stores a colour as four bytes and compares it by value: both operators and the object overload
 * defer to the typed Equals.
 */
namespace Ovra.Engine;

/// <summary>An RGBA colour with byte channels, as stored in vertex colours and images.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R;
    public byte G;
    public byte B;
    public byte A;

    public Color32(byte r, byte g, byte b, byte a = 255)
    {
        R = r;
        G = g;
        B = b;
        A = a;
    }

    /// <summary>
    /// Dividing by 255f maps 0 to 0 and 255 to exactly 1; 128 becomes about 0.502.
    /// </summary>
    public readonly Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);

    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);

    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);

    public readonly bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;

    public override readonly bool Equals(object? obj) => obj is Color32 c && Equals(c);

    /// <summary>
    /// Hashes the same four channels that Equals compares, so equal colours share a hash.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(R, G, B, A);

    public override readonly string ToString() => $"RGBA32({R}, {G}, {B}, {A})";
}
