/*
 * Plays scripted key presses in the game's window and judges the console by what the run leaves
 * behind: log lines for the commands and the camera, captured frames for the drawing. Both tests
 * take one reading with the console shown and one with it hidden and set them against each other,
 * so the order of the script's steps gives each reading its meaning.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Ovra.EndToEnd.Tests;

[Collection(WindowCollection.NAME)]
public sealed partial class DeveloperConsoleWindowTests(VirtualDisplay display)
{
    [WindowFact]
    public void F1_opens_the_console_a_typed_command_acts_and_the_camera_keys_are_held_while_it_is_shown()
    {
        // F1 toggles the console: the first hold of W falls while it is shown, the second after
        // the other F1 has hidden it.
        using var run = new ScriptedRun(display, "console");
        var log = run.Play(true,
            "--wait-playing",
            "--press", "F1@+5",
            "--hold", "W:10@+5",
            "--type", "Zzz\\n@+5",
            "--type", "AddSc 7\\n@+5",
            "--press", "F1@+5",
            "--hold", "W:10@+5");
        var text = string.Join("\n", log);

        // The space after the typed "AddSc" takes the suggested command.
        Assert.Contains(log, l => l.EndsWith("Developer console: Command with name 'Zzz' not found.", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("Developer console: Added 7 points; the score is ", StringComparison.Ordinal));
        var moves = log.Select(l => HoldLine().Match(l)).Where(m => m.Success)
            .Select(m => float.Parse(m.Groups["moved"].Value, CultureInfo.InvariantCulture)).ToList();
        // Lines that do not match the pattern are dropped above, so the exact count catches a
        // changed log format as well as a missing hold, before the two are read by position.
        Assert.True(moves.Count == 2, text);
        Assert.True(moves[0] < 0.01f, "W typed into the console does not move the camera.\n" + text);
        Assert.True(moves[1] > 1f, "W moves the camera once the console is hidden.\n" + text);
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [WindowFact]
    public void The_open_console_is_drawn_over_the_score_bar()
    {
        using var run = new ScriptedRun(display, "console-over");
        var closed = run.File("closed.png");
        var open = run.File("open.png");
        run.Play(true,
            "--wait-playing",
            "--capture-at", closed + "@+10",
            "--press", "F1@+5",
            "--type", new string('q', 120) + "\\n@+5",
            "--capture-at", open + "@+10");

        // The score coin lies under the console's top rows; the console's black panel darkens it.
        var shown = CoinPixels(PngImage.Load(closed));
        // Without coin pixels in the closed frame, a count of zero in the open one would prove
        // nothing.
        Assert.True(shown > 0, "the score coin is not under the console's rows");
        Assert.True(CoinPixels(PngImage.Load(open)) == 0, $"the score coin is drawn over the console ({shown} coin pixels without it)");
    }

    // The coin's yellow in the band the console's panel covers (two log lines above the input line).
    private static int CoinPixels(PngImage image)
    {
        var count = 0;
        // The rows are fixed pixels, the columns the middle half of the width: 320 to 959 in a
        // frame 1280 wide.
        for (var y = 2; y < 56; y++)
        {
            for (var x = image.Width / 4; x < image.Width * 3 / 4; x++)
            {
                var (r, g, b) = image.Pixel(x, y);
                // Low blue separates yellow from white: (230, 180, 60) counts, (255, 255, 255)
                // does not.
                if (r > 200 && g > 150 && b < 120)
                {
                    count++;
                }
            }
        }

        return count;
    }

    [GeneratedRegex(@"Scripted hold of (?<key>\w+) for \d+ frames from frame \d+; the camera moved by (?<moved>[\d.]+) units")]
    private static partial Regex HoldLine();
}
