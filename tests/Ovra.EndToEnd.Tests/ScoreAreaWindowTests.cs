using System.Globalization;
using System.Text.RegularExpressions;

namespace Ovra.EndToEnd.Tests;

/// <summary>The development build's key 1 holds a house: its score area shows as a bright-rimmed disc around it on the ground.</summary>
[Collection(WindowCollection.NAME)]
public sealed partial class ScoreAreaWindowTests(VirtualDisplay display)
{
    private const string TOOLBAR_KEYBOARD_SHORTCUTS = "toolbar_keyboard_shortcuts";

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
        var disc = CreamPixels(PngImage.Load(during), x, y);
        var plain = CreamPixels(PngImage.Load(before), x, y);
        Assert.True(disc > plain + 40, $"No score-area disc around the held house: {disc} rim-coloured pixels near it, {plain} before.\n{text}");
    }

    [GeneratedRegex(@"Scripted ground for \w+ at \([^)]*\), on screen \((?<x>-?\d+), (?<y>-?\d+)\)")]
    private static partial Regex HeldAt();

    /// <summary>Warm, light pixels of the disc's rim (cream, not the outline's white) in a box around the screen point.</summary>
    private static int CreamPixels(PngImage image, int screenX, int screenY)
    {
        var count = 0;
        var row = image.Height - 1 - screenY;
        for (var py = Math.Max(0, row - (int)(image.Height * 0.3)); py < Math.Min(image.Height, row + (image.Height * 0.3)); py++)
        {
            for (var px = Math.Max(0, screenX - (int)(image.Width * 0.2)); px < Math.Min(image.Width, screenX + (image.Width * 0.2)); px++)
            {
                var (r, g, b) = image.Pixel(px, py);
                if (r >= 200 && g >= 190 && b < 225 && r - b >= 25)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
