using System.Globalization;
using System.Text.RegularExpressions;
using Ovra.Content.Scenes;

namespace Ovra.EndToEnd.Tests;

/// <summary>Boon cards in the window of the release build: a Demolish card takes down a placed house and the undo brings it back; a boon pack is opened and picked.</summary>
[Collection(WindowCollection.NAME)]
public sealed class BoonCardWindowTests : IDisposable
{
    private readonly ScriptedRun _run;

    public BoonCardWindowTests(VirtualDisplay display) => _run = new ScriptedRun(display, "boons");

    [WindowFact]
    public void A_demolish_card_takes_down_a_placed_house_the_undo_brings_it_back_and_a_boon_pack_is_picked_with_two_clicks()
    {
        var placed = _run.File("placed.png");
        var rebuilding = _run.File("rebuilding.png");
        var demolished = _run.File("demolished.png");
        var undone = _run.File("undone.png");
        var offer = _run.File("offer.png");
        var picked = _run.File("picked.png");

        // A house from the first pack; then a Demolish card and a boon-pack credit (the credit keeps the bar on its
        // boon side once the card is used up); the card's button opens the tool and a tap on the house demolishes it;
        // back on the building side Ctrl+Z rebuilds it; last, the boon pack is opened and its first pack taken.
        var log = _run.Play(false,
            "--wait-playing",
            "--click", "Building Pack Button@+2",
            "--click", "Building Pack Slot 0@+30",
            "--click", "Building Button@+40",
            "--click", "Place Button@+10",
            "--drag", "Left:preview:ground@+10",
            "--tap", "Left:here@+5",
            "--boon-card", "Demolish@+40",
            "--score", "80@+1",
            "--click", "Mode Toggle@+40",
            "--click", "Boon Card Demolish@+40",
            "--capture-at", placed + "@+10",
            "--tap", "Left:placed@+1",
            "--capture-at", demolished + "@+12",
            "--click", "Mode Toggle@+10",
            "--capture-at", rebuilding + "@+40",
            "--press", "LeftCtrl+Z@+1",
            "--capture-at", undone + "@+12",
            "--click", "Mode Toggle@+10",
            "--click", "Boon Pack Button@+40",
            "--capture-at", offer + "@+40",
            "--click", "Boon Pack 0@+5",
            "--click", "Boon Pack 0@+5",
            "--capture-at", picked + "@+40");

        var text = string.Join("\n", log);
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));
        Assert.Contains(log, l => l.Contains("Scripted boon card Demolish", StringComparison.Ordinal));
        Assert.True(ScriptedRun.PlacedLine().IsMatch(text), "No building was placed.\n" + text);

        // The house goes where it stood, and comes back there; each picture is read where the house's spot is then.
        AssertChangedAtHouse(text, placed, demolished, "demolished");
        AssertChangedAtHouse(text, rebuilding, undone, "undone");

        // The offer darkens the world and shows its two slots; once a pack is taken the window is gone.
        var shown = PngImage.Load(offer);
        var after = PngImage.Load(picked);
        int slotX = (shown.Width / 2) - (int)(BurnCardUiBuilder.SLOT_SPACING / 2f);
        double window = PngImage.MeanDifference(shown, after, slotX, shown.Height / 2, 6);
        Assert.True(window > 15, $"The boon-pack window did not show its first slot, or did not close after the pick (mean difference {window:0.0}).\n{text}");
    }

    public void Dispose() => _run.Dispose();

    /// <summary>The two pictures, taken a few frames apart around one action, differ where the house's spot is.</summary>
    private static void AssertChangedAtHouse(string log, string before, string after, string what)
    {
        var (bx, by) = PlacedPoint(log, before);
        var (ax, ay) = PlacedPoint(log, after);
        Assert.True(Math.Abs(bx - ax) <= 3 && Math.Abs(by - ay) <= 3, $"The camera moved while the house was {what}, so the pictures cannot be compared.\n{log}");
        var first = PngImage.Load(before);
        var second = PngImage.Load(after);
        double changed = PngImage.MeanDifference(first, second, ax, second.Height - 1 - ay, 4);
        Assert.True(changed > 15, $"The picture hardly changed where the house stood when it was {what} (mean difference {changed:0.0}).\n{log}");
    }

    /// <summary>Where the placed house's spot was on screen when the picture of that file was taken.</summary>
    private static (int X, int Y) PlacedPoint(string log, string file)
    {
        var match = Regex.Match(log, Regex.Escape(file) + @"; the placed point is on screen \((?<x>-?\d+), (?<y>-?\d+)\)");
        Assert.True(match.Success, "The capture of " + file + " names no placed point.\n" + log);
        return (int.Parse(match.Groups["x"].Value, CultureInfo.InvariantCulture), int.Parse(match.Groups["y"].Value, CultureInfo.InvariantCulture));
    }
}
