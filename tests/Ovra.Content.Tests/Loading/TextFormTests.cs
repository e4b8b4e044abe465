/*
 * Checks the text forms of vectors, colours, ids, curves and ranges in TextForms. Most tests
 * format a value, parse the text and expect the same value back; others pin the exact text or feed
 * in malformed text, which must throw FormatException.
 */
using System.Numerics;
using Ovra.Content.Loading;
using Ovra.Core.AssetManagement;
using Ovra.Core.Utility;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Range = Ovra.Core.Utility.Range;

namespace Ovra.Content.Tests.Loading;

public class TextFormTests
{
    /// <summary>
    /// Values that lose digits easily: a third, the largest float and the smallest one above zero
    /// survive only if enough digits are written.
    /// </summary>
    public static TheoryData<Vector3> Vectors => new()
    {
        Vector3.Zero,
        new Vector3(1.5f, -2.25f, 1e-7f),
        new Vector3(0.1f, 1f / 3f, float.MaxValue),
        new Vector3(-0f, float.Epsilon, -123456.789f),
    };

    /// <summary>
    /// Covers both written forms: 0.5019608 is 128/255 and fits a byte, while 0.123 × 255 is about
    /// 31.4 and 2.5 lies above the byte range, so those need floats.
    /// </summary>
    public static TheoryData<Color> Colors => new()
    {
        new Color(1f, 0.5019608f, 0f),
        new Color(0.2f, 0.4f, 0.6f, 0.8f),
        new Color(0.123f, 0.5f, 0.75f),
        new Color(2.5f, 1f, 0f, 1f),
        new Color(0f, 0f, 0f, 0f),
    };

    public static TheoryData<AssetGuid> Guids => new()
    {
        new AssetGuid(1, 0),
        new AssetGuid(-1, long.MinValue),
        new AssetGuid(0x0123456789abcdef, -0x0123456789abcdef),
    };

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Vectors_round_trip(Vector3 v)
    {
        Assert.Equal(v, TextForms.ParseVector3(TextForms.Format(v)));
        var v2 = new Vector2(v.X, v.Y);
        Assert.Equal(v2, TextForms.ParseVector2(TextForms.Format(v2)));
        var v4 = new Vector4(v, v.X);
        Assert.Equal(v4, TextForms.ParseVector4(TextForms.Format(v4)));
    }

    [Theory]
    [MemberData(nameof(Colors))]
    public void Colors_round_trip_exactly(Color c)
    {
        Assert.Equal(c, TextForms.ParseColor(TextForms.Format(c)));
        // Color32 holds whole bytes, so its round trip starts from the converted colour and not
        // from the floats.
        var c32 = c.ToColor32();
        Assert.Equal(c32, TextForms.ParseColor32(TextForms.Format(c32)));
    }

    [Fact]
    public void Colors_use_hex_when_whole_bytes_and_floats_otherwise()
    {
        // 128/255 gives the byte 80 and 64/255 gives 40 in hex. An alpha of 1 is left out of the
        // hex form, but the rgba form writes it.
        Assert.Equal("#ff8000", TextForms.Format(new Color(1f, 128 / 255f, 0f)));
        Assert.Equal("#ff800040", TextForms.Format(new Color(1f, 128 / 255f, 0f, 64 / 255f)));
        Assert.Equal("rgba(2.5, 1, 0, 1)", TextForms.Format(new Color(2.5f, 1f, 0f)));
        Assert.Equal(new Color32(0xAB, 0xCD, 0xEF, 0x80), TextForms.ParseColor32("#ABcdEF80"));
    }

    [Theory]
    [MemberData(nameof(Guids))]
    public void Ids_round_trip(AssetGuid guid) => Assert.Equal(guid, TextForms.ParseGuid(TextForms.Format(guid)));

    [Fact]
    public void Curves_round_trip_with_tangents_steps_and_wrap_modes()
    {
        // The keys cover set tangents, no given tangents, and infinite tangents, which make a
        // step.
        var curve = new Curve(
            new Keyframe(0f, 0f, 0f, 2f),
            new Keyframe(0.5f, 1f / 3f),
            new Keyframe(1f, -4f, float.PositiveInfinity, float.NegativeInfinity))
        {
            PreWrapMode = CurveWrapMode.PingPong,
            PostWrapMode = CurveWrapMode.Loop,
        };

        var text = TextForms.Format(curve);
        var back = TextForms.ParseCurve(text);

        Assert.Equal(curve.Keys, back.Keys);
        Assert.Equal(CurveWrapMode.PingPong, back.PreWrapMode);
        Assert.Equal(CurveWrapMode.Loop, back.PostWrapMode);
        // Formatting the parsed curve must give the same text again, so saving a loaded curve
        // doesn't change it.
        Assert.Equal(text, TextForms.Format(back));
        // Loose spaces and a trailing semicolon are accepted on reading and tidied on writing;
        // empty text is a curve without keys, not an error.
        Assert.Equal("0, 0; 1, 1", TextForms.Format(TextForms.ParseCurve(" 0 , 0 ;1,1; ")));
        Assert.Empty(TextForms.ParseCurve(string.Empty).Keys);
    }

    [Fact]
    public void Ranges_round_trip()
    {
        var m = new MinMax(-0.5f, 25f);
        var back = TextForms.ParseMinMax(TextForms.Format(m));
        Assert.Equal((m.Min, m.Max), (back.Min, back.Max));

        var r = TextForms.ParseRange(TextForms.Format(new Range { StartIndex = -3, EndIndex = 12 }));
        Assert.Equal((-3, 12), (r.StartIndex, r.EndIndex));
    }

    /// <summary>
    /// Each row breaks one rule. The ids show a capital letter, 31 characters and 33 characters, so
    /// an id is exactly 32 lower-case digits, whereas colours accept capitals. A range takes whole
    /// numbers only, and a vector accepts neither a wrong count nor semicolons.
    /// </summary>
    [Theory]
    [InlineData("vector3", "1, 2")]
    [InlineData("vector3", "1, 2, 3, 4")]
    [InlineData("vector3", "1, x, 3")]
    [InlineData("vector3", "1; 2; 3")]
    [InlineData("color", "#12345")]
    [InlineData("color", "12345678")]
    [InlineData("color", "#gg0000")]
    [InlineData("color", "rgba(1, 1, 1)")]
    [InlineData("guid", "0123456789abcdef0123456789abcdeF")]
    [InlineData("guid", "0123456789abcdef0123456789abcde")]
    [InlineData("guid", "x0123456789abcdef0123456789abcdef")]
    [InlineData("curve", "0, 1, 2")]
    [InlineData("curve", "0, 1; post=Bounce")]
    [InlineData("range", "1.5, 2")]
    [InlineData("minmax", "1")]
    public void Malformed_text_is_refused(string form, string text)
    {
        // The parse is wrapped in a delegate so that it runs inside Assert.Throws; a form not
        // listed here falls through to ParseMinMax.
        Action parse = form switch
        {
            "vector3" => () => TextForms.ParseVector3(text),
            "color" => () => TextForms.ParseColor(text),
            "guid" => () => TextForms.ParseGuid(text),
            "curve" => () => TextForms.ParseCurve(text),
            "range" => () => TextForms.ParseRange(text),
            _ => () => TextForms.ParseMinMax(text),
        };

        // Assert.Throws wants exactly FormatException; a derived or different exception fails the
        // row.
        Assert.Throws<FormatException>(parse);
    }
}
