using System.Globalization;
using Ovra.Content.Scenes;

namespace Ovra.EndToEnd.Tests;

/// <summary>A new player's first building in the window of the release build: the pack window, then everything through the main toolbar.</summary>
[Collection(WindowCollection.NAME)]
public sealed class ToolbarWindowTests : IDisposable
{
    private const string PLACE_BUTTON = "Place Button";

    private readonly ScriptedRun _run;

    public ToolbarWindowTests(VirtualDisplay display) => _run = new ScriptedRun(display, "toolbar");

    [WindowFact]
    public void The_pack_window_opened_from_the_toolbar_gives_a_house_that_is_placed_and_then_undone_with_ctrl_z()
    {
        var start = _run.File("start.png");
        var window = _run.File("window.png");
        var opened = _run.File("opened.png");
        var placed = _run.File("placed.png");
        var undone = _run.File("undone.png");

        // The bar starts with the pack credit; its button opens the window of two packs and the first is picked; the
        // pack's first building is pressed, its tooltip's place button starts
        // the tool, a drag carries the preview to ground where it may stand and a tap confirms; Ctrl+Z takes it back.
        var log = _run.Play(false,
            "--wait-playing",
            "--capture-at", start + "@+5",
            "--click", "Building Pack Button@+2",
            "--capture-at", window + "@+30",
            "--click", BuildingPackWindowBuilder.SLOT_NAME + "0@+2",
            "--capture-at", opened + "@+40",
            "--click", "Building Button@+2",
            "--click", PLACE_BUTTON + "@+10",
            "--drag", "Left:preview:ground@+10",
            "--tap", "Left:here@+5",
            "--capture-at", placed + "@+12",
            "--press", "LeftCtrl+Z@+1",
            "--capture-at", undone + "@+3");

        var text = string.Join("\n", log);
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("Scripted key LeftCtrl+Z", StringComparison.Ordinal));
        var line = ScriptedRun.PlacedLine().Match(text);
        Assert.True(line.Success, "No building was placed.\n" + text);
        Assert.Equal("Cottage", line.Groups["type"].Value);

        // The window shows both packs' slots left and right of the middle, over the dimmed island.
        var choice = PngImage.Load(window);
        int slotY = (choice.Height / 2) + 160;
        Assert.True(IsFace(choice, (choice.Width / 2) - 255, slotY + 39), "The first pack's slot is not shown.\n" + text);
        Assert.True(IsFace(choice, (choice.Width / 2) + 255, slotY + 39), "The second pack's slot is not shown.\n" + text);

        // The bar sits at the bottom in the middle: the pack button alone at first, then the picked pack's three buildings.
        var first = PngImage.Load(start);
        var withPack = PngImage.Load(opened);
        WorldFrame.AssertShowsTheWorld(first);
        int barY = first.Height - 1 - (int)(ToolbarBuilder.MARGIN + (ToolbarBuilder.SLOT_HEIGHT / 2f));
        Assert.True(IsFace(first, first.Width / 2, barY), "The pack button is not in the middle of the bar.\n" + text);
        Assert.True(IsFace(withPack, (first.Width / 2) - (int)ToolbarBuilder.SLOT_WIDTH, barY), "The pack's first building is not on the bar.\n" + text);
        Assert.True(IsFace(withPack, (first.Width / 2) + (int)ToolbarBuilder.SLOT_WIDTH, barY), "The pack's last building is not on the bar.\n" + text);

        // Once its spawn has played, the house shows where it was placed until the undo takes it away a few frames later.
        var withHouse = PngImage.Load(placed);
        var withoutHouse = PngImage.Load(undone);
        var (x, y) = (int.Parse(line.Groups["sx"].Value, CultureInfo.InvariantCulture), int.Parse(line.Groups["sy"].Value, CultureInfo.InvariantCulture));
        double taken = PngImage.MeanDifference(withHouse, withoutHouse, x, withHouse.Height - 1 - y, 4);
        Assert.True(taken > 15, $"The picture hardly changed where the house stood when it was undone (mean difference {taken:0.0}).\n{text}");
    }

    public void Dispose() => _run.Dispose();

    /// <summary>A button face just inside its top edge, above the icon: the light cream or green of the toolbar's buttons, not the dark bar or the world.</summary>
    private static bool IsFace(PngImage image, int x, int y)
    {
        var (r, g, b) = image.Pixel(x, y - 39);
        return r + g + b > 450;
    }
}
