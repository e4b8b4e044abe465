namespace Ovra.EndToEnd.Tests.Rendering;

/// <summary>
/// Interface sprites whose atlas pages live in GL alone, in a real window: the game's atlas check draws a sprite of a
/// page that filled up before anything drew it, one of the open page, and one added to that page after its pixels
/// were dropped, each a square of its own colour on black.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class AtlasWindowTests : IClassFixture<AtlasWindowTests.AtlasCheckRun>
{
    // As the check draws them: squares of 100 pixels, 160 apart from x = 40, 100 down from the top.
    private const int SIZE = 100;
    private const int LEFT = 40;
    private const int STEP = 160;
    private const int TOP = 100;

    private readonly AtlasCheckRun _run;
    private readonly VirtualDisplay _display;

    public AtlasWindowTests(VirtualDisplay display, AtlasCheckRun run)
    {
        _display = display;
        _run = run;
    }

    [WindowFact]
    public void Sprites_of_a_sealed_page_the_open_page_and_one_added_after_upload_draw_in_their_colours()
    {
        var picture = _run.Load(_display, "atlas.png");
        var squares = new[] { (Name: "red", Channel: 0), (Name: "green", Channel: 1), (Name: "blue", Channel: 2) };
        for (var i = 0; i < squares.Length; i++)
        {
            var left = LEFT + (i * STEP);
            var (r, g, b) = Mean(picture, left + 10, TOP + 10, left + SIZE - 10, TOP + SIZE - 10);
            double[] channels = [r, g, b];
            var found = $"{squares[i].Name} square: mean {r:0}, {g:0}, {b:0}";
            Assert.True(channels[squares[i].Channel] > 150, found);
            for (var c = 0; c < 3; c++)
            {
                if (c != squares[i].Channel)
                {
                    Assert.True(channels[c] < 80, found);
                }
            }
        }

        // Between the squares the black background shows: nothing of a page was drawn outside its sprite.
        var (gr, gg, gb) = Mean(picture, LEFT + SIZE + 10, TOP + 10, LEFT + STEP - 10, TOP + SIZE - 10);
        Assert.True(gr + gg + gb < 30, $"gap between the squares: {gr:0}, {gg:0}, {gb:0}");
    }

    private static (double R, double G, double B) Mean(PngImage picture, int left, int top, int right, int bottom) =>
        picture.Mean(left / (double)picture.Width, top / (double)picture.Height, right / (double)picture.Width, bottom / (double)picture.Height);

    public sealed class AtlasCheckRun : GameCheckRun
    {
        public AtlasCheckRun()
            : base("--atlas-check", "atlas")
        {
        }
    }
}
