/*
 * Checks that two longs survive the trip to 32 hex digits and back, and that equality, hashing and
 * the typed wrapper take both longs into account. The rows of TextForms drive one theory that
 * prints, casts and parses the same value, so both directions are held to one text. The remaining
 * tests cover longer, shorter and non-hex input.
 */
using Ovra.Core.AssetManagement;

namespace Ovra.Game.Tests.Core;

public class AssetGuidTests
{
    /// <summary>
    /// Each long takes 16 digits, lowest byte first: 1 becomes 01 and fourteen zeros, and -2
    /// becomes fe followed by seven ff.
    /// </summary>
    public static TheoryData<long, long, string> TextForms => new()
    {
        { 1, 0, "01" + new string('0', 30) },
        { 0, 1, new string('0', 16) + "01" + new string('0', 14) },
        { 0x0123456789ABCDEF, 0, "efcdab8967452301" + new string('0', 16) },
        { -1, -2, "ffffffffffffffff" + "feffffffffffffff" },
        { long.MinValue, long.MaxValue, "0000000000000080" + "ffffffffffffff7f" },
    };

    [Theory]
    [MemberData(nameof(TextForms))]
    public void Text_form_is_the_bytes_low_first_and_parses_back(long a, long b, string text)
    {
        var guid = new AssetGuid(a, b);

        Assert.Equal(text, guid.ToString());
        Assert.Equal(text, (string)guid);
        Assert.Equal(guid, AssetGuid.Parse(text));
        Assert.Equal(guid, AssetGuid.Parse(text.ToUpperInvariant()));
        Assert.Equal(guid, (AssetGuid)text);
    }

    [Fact]
    public void Parse_keeps_the_last_32_characters_of_a_longer_text()
    {
        var guid = new AssetGuid(-123456789, 987654321);

        // The prefix adds 8 characters, so the digits are found only by counting 32 back from the
        // end.
        Assert.Equal(guid, AssetGuid.Parse("prefix::" + guid));
    }

    [Theory]
    [InlineData("0123456789abcdef0123456789abcde")]
    [InlineData("")]
    public void Parse_of_a_short_text_fails_naming_the_text(string text)
    {
        var error = Assert.ThrowsAny<Exception>(() => AssetGuid.Parse(text));

        Assert.Equal("Invalid guid string. '" + text + "'", error.Message);
    }

    [Theory]
    [InlineData("0x23456789abcdef0123456789abcdef")]
    [InlineData(" 123456789abcdef0123456789abcdef")]
    [InlineData("0123456789abcdef0123456789abcdeg")]
    public void Parse_rejects_anything_but_hex_digits(string text)
    {
        // At exactly 32 characters the rows get past the length failure, so the FormatException
        // must come from the digits.
        Assert.Equal(32, text.Length);
        Assert.Throws<FormatException>(() => AssetGuid.Parse(text));
    }

    [Fact]
    public void Equality_and_hash_follow_both_halves()
    {
        var guid = new AssetGuid(0x0000_0001_0000_0010, 0x0000_0100_0000_1000);

        Assert.True(guid == new AssetGuid(guid.A, guid.B));
        Assert.True(guid != new AssetGuid(guid.A, 0));
        Assert.True(guid != new AssetGuid(0, guid.B));
        Assert.False(guid.Equals(null));
        Assert.False(guid.Equals("x"));
        Assert.True(guid.Equals((object)new AssetGuid(guid.A, guid.B)));

        // Here h is 0x0000_0101_0000_1010, and folding its upper 32 bits onto the lower ones gives
        // 0x1111.
        long h = guid.A ^ guid.B;
        Assert.Equal((int)h ^ (int)(h >> 32), guid.GetHashCode());
        Assert.Equal(0x0000_1010 ^ 0x0000_0101, guid.GetHashCode());
    }

    [Fact]
    public void Typed_guid_wraps_an_id()
    {
        var id = new AssetGuid(5, 6);
        Guid<string> typed = id;
        AssetGuid back = typed;

        Assert.Equal(id, back);
        Assert.False(typed.IsDefault);
        Assert.True(default(Guid<string>).IsDefault);
        Assert.True(typed.Equals((Guid<string>)new AssetGuid(5, 6)));
    }
}
