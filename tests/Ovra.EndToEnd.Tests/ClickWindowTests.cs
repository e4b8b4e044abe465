using Ovra.Content.Scenes;
using Ovra.UI.MainMenus;

namespace Ovra.EndToEnd.Tests;

/// <summary>
/// Clicks of every length act, made with the display's own pointer at the window's slowest frame pacing: a click can
/// begin and end between two frames, and a long one is still a click.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class ClickWindowTests(VirtualDisplay display)
{
    // The slowest frame pacing the settings offer (a 30 fps cap).
    private const int SLOWEST_PACING = 3;

    private const string PACK_BUTTON = "Building Pack Button";
    private const string BUILDING_BUTTON = "Building Button";
    private const string PLACE_BUTTON = "Place Button";

    // 0 ms: the press and release reach the display together, so the game reads both between the same two frames.
    [WindowTheory]
    [InlineData(0)]
    [InlineData(30)]
    [InlineData(150)]
    [InlineData(300)]
    public void A_click_held_this_long_acts_on_a_toolbar_button_a_pack_card_a_tooltip_button_and_the_island(int holdMs)
    {
        // Each report comes only once the previous click has acted: the pack window's card once the toolbar's pack button
        // opened it, a building on the bar once the card was picked, the tooltip's place button once the building was
        // pressed, a spot that the held building may take once that button started the tool; the building follows the
        // pointer there and the click on the island places it.
        using var run = new PointerRun(display, "click" + holdMs, new Dictionary<string, int> { [PlayerSettings.VSYNC] = SLOWEST_PACING },
            "--wait-playing",
            "--report", PACK_BUTTON + "@+1",
            "--report", BuildingPackWindowBuilder.SLOT_NAME + "0@+1",
            "--report", BUILDING_BUTTON + "@+1",
            "--report", PLACE_BUTTON + "@+1",
            "--report", "ground@+1",
            "--await", "placed@+1");
        run.ClickAt(run.Report(PACK_BUTTON), holdMs);
        run.ClickAt(run.Report(BuildingPackWindowBuilder.SLOT_NAME + "0"), holdMs);
        run.ClickAt(run.Report(BUILDING_BUTTON), holdMs);
        run.ClickAt(run.Report(PLACE_BUTTON), holdMs);
        run.ClickAt(run.Report("ground"), holdMs);
        var placed = run.WaitFor(PointerRun.PlacedLine(), $"a building placed by a {holdMs} ms click on the island");
        run.Go("placed");

        var log = run.Finish();
        Assert.DoesNotContain("Error", log, StringComparison.Ordinal);
        Assert.Equal("Cottage", placed.Groups["type"].Value);
    }
}
