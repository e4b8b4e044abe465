/*
 * Holds an asset's identity as two 64-bit halves and converts it to and from hexadecimal text.
 * Parse and ToString mirror each other through ReadHalf and WriteHalf, which must keep the same
 * byte order or text written earlier would name other ids. Equality and hashing use both halves,
 * so the type works as a dictionary key.
 */
namespace Ovra.Core.AssetManagement;

/// <summary>128-bit identity of an authored asset. Text form: the 16 bytes (A then B, each least significant byte first) as lowercase hex.</summary>
public readonly struct AssetGuid : IEquatable<AssetGuid>
{
    private const int TEXT_LENGTH = 32;

    private readonly long _a;
    private readonly long _b;

    public AssetGuid(long a, long b)
    {
        _a = a;
        _b = b;
    }

    public long A => _a;

    public long B => _b;

    public static AssetGuid Parse(string guid)
    {
        // Any text ending in the 32 digits of an id parses to that id; a prefix is ignored.
        if (guid.Length > TEXT_LENGTH)
        {
            guid = guid[^TEXT_LENGTH..];
        }

        // Only text that is too short gets here with a wrong length; a bad character is reported
        // later by HexValue as a FormatException.
        if (guid.Length != TEXT_LENGTH)
        {
            throw new ArgumentException("Invalid guid string. '" + guid + "'");
        }

        return new AssetGuid(ReadHalf(guid, 0), ReadHalf(guid, 16));
    }

    public override string ToString()
    {
        // The halves travel as state because the static lambda can capture nothing; the characters
        // are written straight into the new string.
        return string.Create(TEXT_LENGTH, (_a, _b), static (span, halves) =>
        {
            WriteHalf(span, halves._a);
            WriteHalf(span[16..], halves._b);
        });
    }

    public bool Equals(AssetGuid other) => _a == other._a && _b == other._b;

    public override bool Equals(object? obj) => obj is AssetGuid other && Equals(other);

    public override int GetHashCode()
    {
        // Folds 128 bits into 32 by xor. Halves 1 and 2 hash to 3 in either order, and Equals
        // tells such ids apart.
        long h = _a ^ _b;
        return (int)h ^ (int)(h >> 32);
    }

    public static bool operator ==(AssetGuid left, AssetGuid right) => left.Equals(right);

    public static bool operator !=(AssetGuid left, AssetGuid right) => !left.Equals(right);

    public static explicit operator string(AssetGuid guid) => guid.ToString();

    public static explicit operator AssetGuid(string guid) => Parse(guid);

    private static long ReadHalf(string text, int start)
    {
        ulong value = 0;
        for (int i = 0; i < 8; i++)
        {
            int high = HexValue(text[start + (i * 2)]);
            int low = HexValue(text[start + (i * 2) + 1]);
            // Pair i fills byte i from the low end, so a half starting "01" with zeros after it
            // reads as 1, and one starting "0001" reads as 256.
            value |= (ulong)((high << 4) | low) << (i * 8);
        }

        return (long)value;
    }

    private static int HexValue(char c)
    {
        if (c >= '0' && c <= '9')
        {
            return c - '0';
        }

        if (c >= 'a' && c <= 'f')
        {
            return c - 'a' + 10;
        }

        if (c >= 'A' && c <= 'F')
        {
            return c - 'A' + 10;
        }

        throw new FormatException("'" + c + "' is not a hexadecimal digit.");
    }

    private static void WriteHalf(Span<char> span, long half)
    {
        const string DIGITS = "0123456789abcdef";
        ulong value = (ulong)half;
        for (int i = 0; i < 8; i++)
        {
            int b = (int)((value >> (i * 8)) & 0xFF);
            // Within a byte the high digit comes first, matching ReadHalf: 0x1F is written as
            // "1f".
            span[i * 2] = DIGITS[b >> 4];
            span[(i * 2) + 1] = DIGITS[b & 0xF];
        }
    }
}
