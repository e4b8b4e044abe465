using System.Globalization;

namespace Ovra.EndToEnd.Tests;

/// <summary>A wall in the window of the release build: picked from the toolbar, dragged to ground, confirmed, and standing.</summary>
[Collection(WindowCollection.NAME)]
public sealed class WallWindowTests : IDisposable
{
    private readonly ScriptedRun _run;

    public WallWindowTests(VirtualDisplay display) => _run = new ScriptedRun(display, "wall");

    [WindowFact]
    public void A_wall_picked_from_the_toolbar_dragged_and_tapped_stands_where_it_was_dropped()
    {
        var start = _run.File("start.png");
        var placed = _run.File("placed.png");

        // One wall on the bar; its button shows the tooltip whose place button starts the tool; the drag carries the
        // preview to ground where it may stand and the tap confirms it.
        var log = _run.Play(false,
            "--wait-playing",
            "--building", "Wall@+2",
            "--capture-at", start + "@+20",
            "--click", "Building Button@+2",
            "--click", "Place Button@+10",
            "--drag", "Left:preview:ground@+10",
            "--tap", "Left:here@+5",
            "--capture-at", placed + "@+30");

        var text = string.Join("\n", log);
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("Scripted building Wall", StringComparison.Ordinal));
        var line = ScriptedRun.PlacedLine().Match(text);
        Assert.True(line.Success, "No wall was placed.\n" + text);
        Assert.Equal("Wall", line.Groups["type"].Value);

        // The wall's grey stone stands where the island showed before.
        var before = PngImage.Load(start);
        var after = PngImage.Load(placed);
        WorldFrame.AssertShowsTheWorld(after);
        var (x, y) = (int.Parse(line.Groups["sx"].Value, CultureInfo.InvariantCulture), int.Parse(line.Groups["sy"].Value, CultureInfo.InvariantCulture));
        double changed = PngImage.MeanDifference(before, after, x, after.Height - 1 - y, 4);
        Assert.True(changed > 15, $"The picture hardly changed where the wall was placed (mean difference {changed:0.0}).\n{text}");
    }

    public void Dispose() => _run.Dispose();
}
