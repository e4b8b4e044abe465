namespace Ovra.EndToEnd.Tests.Rendering;

/// <summary>
/// The interface's letters in a real window: the game's text check draws "H", "日" and "한" at one font size, white on
/// black, each in a column of its own with the same top; the rasteriser's ink must stand at one height on one line.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class TextSizeWindowTests : IClassFixture<TextSizeWindowTests.TextCheckRun>
{
    // As the check draws them: columns 240 pixels apart from x = 40, letters of 96 pixels.
    private const int COLUMN_LEFT = 40;
    private const int COLUMN_WIDTH = 240;
    private const float FONT_SIZE = 96f;

    private readonly TextCheckRun _run;
    private readonly VirtualDisplay _display;

    public TextSizeWindowTests(VirtualDisplay display, TextCheckRun run)
    {
        _display = display;
        _run = run;
    }

    [WindowFact]
    public void Ideographs_and_hangul_stand_as_high_as_a_latin_capital_on_its_line()
    {
        var picture = _run.Load(_display, "text.png");
        var latin = Ink(picture, 0);
        var han = Ink(picture, 1);
        var hangul = Ink(picture, 2);
        var found = $"H {latin}, 日 {han}, 한 {hangul}";

        // A capital of DejaVu Sans stands 0.61 of the font size.
        Assert.InRange(latin.Height, FONT_SIZE * 0.55f, FONT_SIZE * 0.67f);
        Assert.True(Math.Abs((han.Height / (double)latin.Height) - 1) <= 0.1, found);
        Assert.True(Math.Abs((hangul.Height / (double)latin.Height) - 1) <= 0.1, found);

        // On one baseline their middles are level (an ideograph reaches a little below the baseline).
        Assert.True(Math.Abs(han.Middle - latin.Middle) <= FONT_SIZE * 0.05f, found);
        Assert.True(Math.Abs(hangul.Middle - latin.Middle) <= FONT_SIZE * 0.05f, found);
    }

    // The rows of a column that hold lit pixels.
    private static InkRows Ink(PngImage picture, int column)
    {
        int top = -1, bottom = -1;
        for (var y = 0; y < picture.Height; y++)
        {
            for (var x = COLUMN_LEFT + (column * COLUMN_WIDTH); x < COLUMN_LEFT + ((column + 1) * COLUMN_WIDTH) - 20; x++)
            {
                if (picture.Pixel(x, y).G > 128)
                {
                    top = top < 0 ? y : top;
                    bottom = y;
                    break;
                }
            }
        }

        Assert.True(top >= 0, "column " + column + " is empty");
        return new InkRows(top, bottom);
    }

    private readonly record struct InkRows(int Top, int Bottom)
    {
        public int Height => Bottom - Top + 1;

        public float Middle => (Top + Bottom) / 2f;
    }

    public sealed class TextCheckRun : GameCheckRun
    {
        public TextCheckRun()
            : base("--text-check", "text")
        {
        }
    }
}
