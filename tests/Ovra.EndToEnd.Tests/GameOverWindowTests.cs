using System.Text.RegularExpressions;

namespace Ovra.EndToEnd.Tests;

/// <summary>A scripted game over in the window: the menu opens on the game-over window, which counts the score up.</summary>
[Collection(WindowCollection.NAME)]
public sealed partial class GameOverWindowTests : IDisposable
{
    private const int SCORE = 340;

    // The counted score's colour and where the label sits: the window's top band, centred.
    private static readonly (int R, int G, int B) ScoreColour = (255, 214, 115);

    private readonly ScriptedRun _run;

    public GameOverWindowTests(VirtualDisplay display) => _run = new ScriptedRun(display, "gameover");

    [WindowFact]
    public void A_game_over_shows_the_window_with_the_record_headline_and_the_score_counted_up()
    {
        var shot = _run.File("gameover.png");
        var log = _run.Play(false,
            "--wait-playing",
            "--game-over", SCORE + "@+5",
            "--capture-at", shot + "@+10");

        var text = string.Join("\n", log);
        var shown = ShownLine().Match(text);
        Assert.True(shown.Success, "The game-over window never finished counting.\n" + text);
        Assert.Equal("New high score!", shown.Groups["headline"].Value);
        Assert.Equal(SCORE.ToString(System.Globalization.CultureInfo.InvariantCulture), shown.Groups["score"].Value);
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));

        // The score is drawn: its colour fills part of the band where the label stands.
        var image = PngImage.Load(shot);
        int near = 0;
        for (var y = image.Height * 16 / 100; y < image.Height * 28 / 100; y++)
        {
            for (var x = image.Width * 42 / 100; x < image.Width * 58 / 100; x++)
            {
                var (r, g, b) = image.Pixel(x, y);
                if (Math.Abs(r - ScoreColour.R) + Math.Abs(g - ScoreColour.G) + Math.Abs(b - ScoreColour.B) < 60)
                {
                    near++;
                }
            }
        }

        Assert.True(near > 100, $"Only {near} pixels of the score's colour where the counted score should be.\n{text}");
    }

    [GeneratedRegex(@"Scripted game over with \d+ points at frame \d+: by frame \d+ the window shows '(?<headline>[^']*)' and '(?<score>[^']*)'")]
    private static partial Regex ShownLine();

    public void Dispose() => _run.Dispose();
}
