/*
 * Plays one scripted session in the game window that rebinds a camera key through the settings,
 * then judges it purely from the log, where a regex picks out how far the camera moved during each
 * hold.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Ovra.EndToEnd.Tests;

[Collection(WindowCollection.NAME)]
public sealed partial class RebindWindowTests(VirtualDisplay display)
{
    [WindowFact]
    public void A_camera_key_rebound_in_the_settings_moves_the_camera_and_the_old_key_no_longer_does()
    {
        // Short holds, each forward one after a step back: slow frames move the camera far, and at the island's bounds a
        // key that works moves nothing.
        using var run = new ScriptedRun(display, "rebind");
        var log = run.Play(false,
            "--wait-playing",
            "--hold", "S:10@+5",
            "--hold", "W:10@+5",
            "--press", "Escape@+10",
            "--click", "Settings@+10",
            "--click", "Tab settings_tab_controls@+10",
            "--click", "Remap Button Move Vertical positive@+10",
            "--press", "I@+10",
            "--click", "Back@+20",
            "--press", "Escape@+20",
            "--wait-playing",
            "--hold", "S:10@+10",
            "--hold", "W:10@+10",
            "--hold", "I:10@+10");
        var text = string.Join("\n", log);

        var moves = log.Select(l => HoldLine().Match(l)).Where(m => m.Success)
            .Select(m => (Key: m.Groups["key"].Value, Moved: float.Parse(m.Groups["moved"].Value, CultureInfo.InvariantCulture))).ToList();
        // Checked before indexing, so a missing hold fails with the whole log instead of an
        // out-of-range exception.
        Assert.True(moves.Count == 5, text);
        Assert.True(moves[1] is ("W", > 1f), "W moves the camera before the rebind.\n" + text);
        Assert.True(moves[3] is ("W", < 0.01f), "W no longer moves the camera once its binding went to I.\n" + text);
        Assert.True(moves[4] is ("I", > 1f), "I moves the camera after the rebind.\n" + text);
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    /// <summary>
    /// Accepts only digits and points as the distance; a minus sign or an exponent such as 1E-05
    /// would not match, and the count of five would fail.
    /// </summary>
    [GeneratedRegex(@"Scripted hold of (?<key>\w+) for \d+ frames from frame \d+; the camera moved by (?<moved>[\d.]+) units")]
    private static partial Regex HoldLine();
}
