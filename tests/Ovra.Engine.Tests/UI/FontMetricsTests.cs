/*
 * Checks label widths and line breaks against numbers taken from the font files. MakeLabel builds
 * a canvas with one label at size 40, and the expected values are font units multiplied by a
 * per-unit constant and by that size. Tests that wrap then narrow the label and step the host so
 * that layout runs before lines or breaks are read.
 */
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.Engine.Tests.UI;

/// <summary>Headless text is measured with the shipped faces' own advances and kerning (font units from the files).</summary>
public sealed class FontMetricsTests : IDisposable
{
    /// <summary>
    /// Width of one font unit at font size 1. DejaVu divides its em into 2048 units and Noto CJK
    /// into 1000, and CJK text carries an extra scale, so the two cannot share a constant.
    /// </summary>
    private const float DEJAVU_UNIT = FontChain.EM_PER_SIZE / 2048f;
    private const float NOTO_UNIT = FontChain.EM_PER_SIZE * FontChain.CJK_SCALE / 1000f;

    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Expected widths are sums of advances plus the kerning of the pair. For "AV" that is 2 × 1401
    /// − 131 = 2671 units, while "AA" is pushed apart to 2859. The mixed "A日" adds each face's part
    /// in its own unit, with no kerning across faces.
    /// </summary>
    public static TheoryData<string, FontWeight, float> Widths() => new()
    {
        { "i", FontWeight.Regular, 569 * DEJAVU_UNIT },
        { "W", FontWeight.Regular, 2025 * DEJAVU_UNIT },
        { "A", FontWeight.Bold, 1585 * DEJAVU_UNIT },
        { "AA", FontWeight.Regular, ((2 * 1401) + 57) * DEJAVU_UNIT },
        { "AV", FontWeight.Regular, ((2 * 1401) - 131) * DEJAVU_UNIT },
        { "To", FontWeight.Regular, (1251 + 1253 - 348) * DEJAVU_UNIT },
        { "日本", FontWeight.Regular, 2000 * NOTO_UNIT },
        { "A日", FontWeight.Regular, (1401 * DEJAVU_UNIT) + (1000 * NOTO_UNIT) },
    };

    [Theory]
    [MemberData(nameof(Widths))]
    public void A_label_is_as_wide_as_its_faces_advances_and_kerning_make_it(string text, FontWeight weight, float unitsWide)
    {
        var label = MakeLabel(text, weight == FontWeight.Bold ? "<b>" + text + "</b>" : text);

        // The factor 40 must match the font size set in MakeLabel.
        Assert.Equal(unitsWide * 40f, label.PreferredWidth, 0.01f);
    }

    [Fact]
    public void A_kerned_pair_split_by_the_wrap_starts_its_new_line_unkerned()
    {
        var label = MakeLabel("AV", "AV");
        label.WordWrap = true;
        // Room for one "A" plus a pixel, so "V" has to wrap. Had the pair's −131 kerning been
        // kept, its caret would sit left of the line start.
        label.RectTransform.SizeDelta = new System.Numerics.Vector2((1401 * DEJAVU_UNIT * 40f) + 1f, 200);
        _host.Step();

        Assert.Equal(2, label.LineCount);
        Assert.Equal(label.CaretX(0), label.CaretX(1), 0.001f);
    }

    /// <summary>
    /// Each row holds the text, the label width in ideographs and the characters on either side of
    /// the sole break. At 3.5, three of the four characters in "日本語。" fit, but the mark may not
    /// begin a line, so "語" moves down with it.
    /// </summary>
    public static TheoryData<string, float, string> Wraps() => new()
    {
        // A closing mark takes the character before it to the new line.
        { "日本語。", 3.5f, "本|語" },
        { "日本、", 2.5f, "日|本" },

        // Korean breaks at its spaces, not between syllables.
        { "가나 다라마바", 4.5f, " |다" },
    };

    [Theory]
    [MemberData(nameof(Wraps))]
    public void Chinese_and_Japanese_lines_never_begin_with_closing_punctuation_and_Korean_breaks_at_spaces(string text, float ideographsWide, string expected)
    {
        var label = MakeLabel(text, text);
        label.WordWrap = true;
        label.RectTransform.SizeDelta = new System.Numerics.Vector2(ideographsWide * 1000 * NOTO_UNIT * 40f, 200);
        _host.Step();
        var breaks = new List<(int Before, int After)>();
        label.GetWrapBreaks(breaks);

        var (before, after) = Assert.Single(breaks);
        Assert.Equal(expected, char.ConvertFromUtf32(before) + "|" + char.ConvertFromUtf32(after));
    }

    private static Label MakeLabel(string name, string text)
    {
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        var obj = new SceneObject(name);
        obj.Transform.SetParent(root.Transform, false);
        // Wide enough that the short test texts stay on one line unless a test narrows it.
        obj.AddComponent<RectTransform>().SizeDelta = new System.Numerics.Vector2(2000, 200);
        var label = obj.AddComponent<Label>();
        label.FontSize = 40f;
        label.Text = text;
        return label;
    }
}
