using Ovra.Content.Scenes;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Ovra.EndToEnd.Tests;

/// <summary>
/// Mouse play in the window of the development build: the scripted steps wait for the game to be played and for the
/// preview to be there, so slow or fast frames only change how long a run takes.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed partial class ScriptedPlayWindowTests : IDisposable
{
    private readonly ScriptedRun _run;

    public ScriptedPlayWindowTests(VirtualDisplay display) => _run = new ScriptedRun(display, "play");

    [WindowFact]
    public void A_house_dragged_with_the_mouse_and_tapped_is_placed_and_shows_where_the_preview_was()
    {
        var before = _run.File("before.png");
        var after = _run.File("after.png");

        // The first pack is taken from the pack window; its house's tooltip starts the tool with the house at the
        // middle of the view; the drag grabs the house and carries it to ground
        // near the island's start point where it may stand, whatever the island; a tap on it confirms.
        var log = _run.Play(true,
            "--wait-playing",
            "--capture-at", before + "@+5",
            "--click", "Building Pack Button@+2",
            "--click", BuildingPackWindowBuilder.SLOT_NAME + "0@+20",
            "--click", "Building Button@+40",
            "--click", "Place Button@+10",
            "--drag", "Left:preview:ground@+10",
            "--tap", "Left:here@+5",
            "--capture-at", after + "@+20");

        var text = string.Join("\n", log);
        Assert.Single(log, l => l.Contains("Scripted ground for Cottage", StringComparison.Ordinal));
        var drag = Assert.Single(log, l => l.Contains("Scripted drag with the Left button", StringComparison.Ordinal));
        var placed = ScriptedRun.PlacedLine().Match(text);
        Assert.True(placed.Success, "No building was placed.\n" + text);
        Assert.Equal("Cottage", placed.Groups["type"].Value);
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));

        // The house stands where the drag left the preview, not where the tool showed it first.
        var dragged = DragLine().Match(drag);
        var (fromX, fromY) = (Number(dragged, "fx"), Number(dragged, "fy"));
        var (toX, toY) = (Number(dragged, "tx"), Number(dragged, "ty"));
        var (x, y) = (Number(placed, "sx"), Number(placed, "sy"));
        Assert.True(Math.Abs(x - toX) < 40 && Math.Abs(y - toY) < 40, $"Placed at ({x}, {y}), the drag ended at ({toX}, {toY}).\n{text}");
        Assert.True(Math.Abs(x - fromX) + Math.Abs(y - fromY) > 40, $"Placed at ({x}, {y}), where the preview started.\n{text}");

        // Against the frame before the tool opened, the house changes the picture where it stands.
        var first = PngImage.Load(before);
        var last = PngImage.Load(after);
        WorldFrame.AssertShowsTheWorld(last);
        var change = PngImage.MeanDifference(first, last, (int)x, last.Height - 1 - (int)y, 4);
        Assert.True(change > 15, $"The picture hardly changed where the house was placed (mean difference {change:0.0}).\n{text}");
    }

    [WindowFact]
    public void Dragging_with_the_right_mouse_button_turns_the_camera_the_way_the_pointer_moved()
    {
        var log = _run.Play(true,
            "--wait-playing",
            "--drag", "Right:0.45,0.5:+0.1,0@+5",
            "--drag", "Right:0.55,0.5:0.45,0.5@+5");

        var text = string.Join("\n", log);
        var turns = log.Where(l => l.Contains("Scripted drag with the Right button", StringComparison.Ordinal))
            .Select(l => Number(DragLine().Match(l), "turn"))
            .ToList();
        Assert.True(turns.Count == 2, text);
        Assert.True(turns[0] > 5, $"A drag to the right turned the camera by {turns[0]} degrees.\n{text}");
        Assert.True(turns[1] < -5, $"A drag to the left turned the camera by {turns[1]} degrees.\n{text}");
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));
    }

    [GeneratedRegex(@"from \((?<fx>-?\d+), (?<fy>-?\d+)\) to \((?<tx>-?\d+), (?<ty>-?\d+)\).*turned by (?<turn>-?\d+(\.\d+)?) degrees")]
    private static partial Regex DragLine();

    private static double Number(Match match, string group)
    {
        Assert.True(match.Success, "A scripted line did not read as expected: " + match.Value);
        return double.Parse(match.Groups[group].Value, CultureInfo.InvariantCulture);
    }

    public void Dispose() => _run.Dispose();
}
