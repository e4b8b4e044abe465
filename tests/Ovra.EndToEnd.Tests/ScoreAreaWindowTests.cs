using System.Globalization;
using System.Text.RegularExpressions;

namespace Ovra.EndToEnd.Tests;

/// <summary>The development build's key 1 holds a house: its score area shows as a bright-rimmed disc around it on the ground.</summary>
[Collection(WindowCollection.NAME)]
public sealed partial class ScoreAreaWindowTests(VirtualDisplay display)
{
    private const string TOOLBAR_KEYBOARD_SHORTCUTS = "toolbar_keyboard_shortcuts";

    // The rim of a house's disc at 1280×720 is well over a thousand pixels; the house itself, left out, stands within
    // this box around its ground point.
    private const int MIN_RIM_PIXELS = 300;
    private const int HOUSE_HALF_WIDTH = 40;
    private const int HOUSE_HEIGHT = 70;
    private const int HOUSE_FOOT = 15;

    [WindowFact]
    public void Holding_a_house_draws_its_score_area_disc_around_it()
    {
        using var run = new ScriptedRun(display, "area");
        string before = run.File("before.png"), during = run.File("during.png");

        // Without the toolbar's number keys, key 1 only takes the house, and no building tooltip covers it.
        TestDataFolder.StorePlayerInts(Path.Combine(run.Folder, "data"), new Dictionary<string, int> { [TOOLBAR_KEYBOARD_SHORTCUTS] = 0 });
        var log = run.Play(true,
            "--wait-playing",
            "--capture-at", before + "@+5",
            "--press", "Digit1@+2",
            "--drag", "Left:preview:ground@+10",
            "--capture-at", during + "@+5");
        var text = string.Join("\n", log);
        Assert.DoesNotContain(log, l => l.StartsWith("Warning: Shader", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));

        var held = HeldAt().Match(text);
        Assert.True(held.Success, "The house was not carried to ground.\n" + text);
        var (x, y) = (int.Parse(held.Groups["x"].Value, CultureInfo.InvariantCulture), int.Parse(held.Groups["y"].Value, CultureInfo.InvariantCulture));
        var rim = NewCreamPixels(PngImage.Load(before), PngImage.Load(during), x, y);
        Assert.True(rim > MIN_RIM_PIXELS, $"No score-area disc around the held house: {rim} pixels turned rim-coloured near it.\n{text}");
    }

    [GeneratedRegex(@"Scripted ground for \w+ at \([^)]*\), on screen \((?<x>-?\d+), (?<y>-?\d+)\)")]
    private static partial Regex HeldAt();

    /// <summary>
    /// Pixels that turned the disc's rim colour (warm and light: cream, not the outline's white) in a box around the
    /// screen point, leaving out the held house itself, whose pale walls and straw roof are as warm; sand and pale
    /// buildings already in the view do not count.
    /// </summary>
    private static int NewCreamPixels(PngImage before, PngImage during, int screenX, int screenY)
    {
        var count = 0;
        var row = during.Height - 1 - screenY;
        for (var py = Math.Max(0, row - (int)(during.Height * 0.3)); py < Math.Min(during.Height, row + (during.Height * 0.3)); py++)
        {
            for (var px = Math.Max(0, screenX - (int)(during.Width * 0.2)); px < Math.Min(during.Width, screenX + (during.Width * 0.2)); px++)
            {
                bool house = Math.Abs(px - screenX) < HOUSE_HALF_WIDTH && py > row - HOUSE_HEIGHT && py < row + HOUSE_FOOT;
                if (!house && IsCream(during.Pixel(px, py)) && !IsCream(before.Pixel(px, py)))
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static bool IsCream((int R, int G, int B) c) => c.R >= 200 && c.G >= 190 && c.B < 225 && c.R - c.B >= 25;
}
