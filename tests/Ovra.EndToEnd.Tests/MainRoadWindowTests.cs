using Ovra.TestHost;
using Ovra.Content.Scenes;

namespace Ovra.EndToEnd.Tests;

/// <summary>
/// A new player's main road in the release window, from a fresh data folder with the tutorial on, played only with the
/// display's own pointer, wheel and keys: no test option gives score or places anything. The numbers are the steps of
/// the road.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class MainRoadWindowTests(VirtualDisplay display)
{
    private const int CLICK_MS = 80;
    private const int PLACEMENTS = 10;
    private const int ZOOM_NOTCHES = 6;
    private const int TURN_PIXELS = 300;
    private const int PLACE_ATTEMPTS = 3;
    private const int PLACE_SECONDS = 5;
    private const int BOON_PACKS = 3;
    private const int ISLANDS = 3;

    // The camera's zoom glides after each notch before the step measures it.
    private const int ZOOM_SETTLE_MS = 600;

    [WindowFact]
    public void A_new_player_follows_the_tutorial_places_ten_buildings_is_refused_on_a_building_undoes_and_continues_after_quitting()
    {
        using var run = StartNewGame();

        // 2. The first building pack, and its first card.
        OpenPack(run);

        // 3. Ten buildings, each placed by moving the pointer over the island and clicking; each raises the score.
        var score = 0;
        for (var i = 1; i <= PLACEMENTS; i++)
        {
            score = Place(run, score, i);
        }

        // 4. A spot on a building is refused: the click places nothing and the score stays.
        Hold(run);
        var before = run.StateWhen(s => s.Settled == s.Total, "the score settled");
        run.ClickAt(run.Where("placed"), CLICK_MS);
        var changed = run.StateWithin(s => s.Placed != before.Placed || s.Total != before.Total, PLACE_SECONDS);
        Assert.True(changed == null, $"a click on a building placed another or changed the score: {changed}");

        // 5. Undo once: the last building goes and its points with it.
        run.ClickAt(run.Where("Undo Button"), CLICK_MS);
        var undone = run.StateWhen(s => s.Placed == before.Placed - 1 && s.Settled == s.Total, "the last building undone");
        Assert.True(undone.Settled < before.Settled, $"the undo took back the points ({before.Settled} before, {undone.Settled} after)");

        // 7. Escape opens the menu; quitting and starting again continues the same island, buildings and score.
        run.Pointer.Key("Escape", CLICK_MS);
        run.StateWhen(s => s.Menu, "the menu opened by Escape");
        run.ClickAt(run.Where("Quit"), CLICK_MS);
        run.ClickAt(run.Where("Yes"), CLICK_MS);
        run.Exited();

        using var again = new PointerRun(display, "mainroad-again", new Dictionary<string, int>(), true, run, "--wait-playing", "--serve", PointerRun.QUESTIONS + "@+1");
        var continued = again.StateWhen(s => s.Playing, "the continued game");
        Assert.Equal(undone.Placed, continued.Placed);
        Assert.Equal(undone.Settled, continued.Settled);
        again.EndQuestions();
        again.Finish();
    }

    // Step 6 of the main road. An island can run out of buildings before it earns a boon pack, and so end the game,
    // as a new player's first game may: the player then starts again on a new island.
    [WindowFact]
    public void A_new_player_places_until_a_boon_pack_is_earned_opens_it_and_plays_a_card()
    {
        for (var island = 1; ; island++)
        {
            using var run = StartNewGame();
            try
            {
                PlayToABoonCard(run);
                run.EndQuestions();
                run.Finish();
                return;
            }
            catch (IslandEndedException) when (island < ISLANDS)
            {
            }
        }
    }

    private static void PlayToABoonCard(PointerRun run)
    {
        OpenPack(run);
        var score = 0;
        var placed = 0;
        for (var pack = 1; ; pack++)
        {
            while (run.State().BoonPacks == 0)
            {
                score = Place(run, score, ++placed);
            }

            if (PlayBoonPack(run))
            {
                return;
            }

            // A pick that only gave buildings leaves no card to play: the player builds on to the next boon pack.
            Assert.True(pack < BOON_PACKS, $"{BOON_PACKS} boon packs gave no card to play");
            var state = run.State();
            (score, placed) = (state.Settled, state.Placed);
        }
    }

    // 1. A fresh data folder with the tutorial on: a turn of the view with the right button held, then the wheel.
    private PointerRun StartNewGame()
    {
        var run = new PointerRun(display, "mainroad", new Dictionary<string, int>(), true, null, "--wait-playing", "--serve", PointerRun.QUESTIONS + "@+1");
        try
        {
            run.StateWhen(s => s.Playing && s.Tutorial == "TutorialLookAround", "the look-around step");
            run.Drag((500, 400), (500 + TURN_PIXELS, 400), 3);
            run.StateWhen(s => s.Tutorial == "TutorialZoom", "the zoom step after the look-around step");
            run.Pointer.MoveTo(640, 360);
            var notches = 0;
            while (run.State().Tutorial == "TutorialZoom")
            {
                Assert.True(++notches <= ZOOM_NOTCHES, $"the zoom step asked for more than {ZOOM_NOTCHES} wheel notches");
                run.Wheel(1);
                Thread.Sleep(ZOOM_SETTLE_MS);
            }

            return run;
        }
        catch
        {
            run.Dispose();
            throw;
        }
    }

    // The bar's toggle turns it to its boon side, whose pack button opens the window of packs; one that gives a card is
    // picked and its first card played. A card that shapes the next building is used up by the next placement; a card
    // that opens a tool is used where it acts (a tree for the blooming card, else the last building placed). False when
    // the pick gave buildings and no card to hold.
    private static bool PlayBoonPack(PointerRun run)
    {
        // A held building keeps the toggle shut; the right button puts it back on the bar.
        if (run.State().Tool != "none")
        {
            run.Pointer.Click(3, CLICK_MS);
            run.StateWhen(s => s.Tool == "none", "the held building put back by the right button");
        }

        if (!run.State().BoonSide)
        {
            run.ClickAt(run.Where("Mode Toggle"), CLICK_MS);
            run.StateWhen(s => s.BoonSide, "the bar turned to its boon side");
        }

        run.ClickAt(run.Where("Boon Pack Button"), CLICK_MS);
        // The player reads the packs and takes one with a card to play: the first click on it selects it, the second
        // takes it.
        var pack = run.Where(ScriptedStep.BOON_PACK_WITH_CARD);
        run.ClickAt(pack, CLICK_MS);
        run.ClickAt(pack, CLICK_MS);
        // With no card to hold, the bar goes back to its buildings.
        var cards = run.StateWhen(s => s.Window == "none" && (s.BoonCards > 0 || !s.BoonSide), "the boon pack's cards on the bar");
        if (cards.BoonCards == 0)
        {
            return false;
        }

        run.ClickAt(run.Where(ScriptedStep.BOON_CARD), CLICK_MS);
        var played = run.StateWhen(s => s.Finished > cards.Finished || s.Card != "none", "the boon card played by its click");
        // A card that shapes the next building goes with it; the two that clear bad neighbours stay until one is cleared.
        if (played.Card.EndsWith(" BuildingEffect", StringComparison.Ordinal))
        {
            Place(run, played.Settled, played.Placed + 1);
            return true;
        }

        if (played.Card.EndsWith(" CustomTool", StringComparison.Ordinal))
        {
            run.ClickAt(run.Where(ScriptedStep.CARD_TARGET), CLICK_MS);
        }

        run.StateWhen(s => s.Finished > cards.Finished, $"the card {played.Card} used up");
        return true;
    }

    private static void OpenPack(PointerRun run)
    {
        run.ClickAt(run.Where("Building Pack Button"), CLICK_MS);
        run.ClickAt(run.Where(BuildingPackWindowBuilder.SLOT_NAME + "0"), CLICK_MS);
        run.StateWhen(s => s.Bar > 0 && s.Window == "none", "the pack's buildings on the bar");
    }

    // A building in hand: the next on the bar, or, with the bar empty, the first of a pack earned on the way.
    private static void Hold(PointerRun run)
    {
        var state = run.StateWhen(s => s.Tool != "none" || s.Bar > 0 || s.Packs > 0 || IsOver(s), "a building or a pack to take one from, or the game's end");
        if (IsOver(state))
        {
            throw new IslandEndedException($"The game ended after {state.Placed} buildings and {state.Settled} points, with no building or pack left.");
        }

        if (state.Tool != "none")
        {
            return;
        }

        if (state.BoonSide)
        {
            run.ClickAt(run.Where("Mode Toggle"), CLICK_MS);
            run.StateWhen(s => !s.BoonSide, "the bar turned back to its buildings");
        }

        if (state.Bar == 0)
        {
            OpenPack(run);
        }

        run.ClickAt(run.Where("Building Button"), CLICK_MS);
        run.ClickAt(run.Where("Place Button"), CLICK_MS);
        run.StateWhen(s => s.Tool != "none", "the building held");
    }

    private static bool IsOver(PointerRun.GameState state) => !state.Playing && state.Menu;

    // A tutorial step that has just opened holds placements back for a moment; the player clicks again, elsewhere.
    private static int Place(PointerRun run, int score, int count)
    {
        PointerRun.GameState? placed = null;
        var previewed = 0;
        var tried = new List<(int X, int Y)>();
        for (var attempt = 0; attempt < PLACE_ATTEMPTS && placed == null; attempt++)
        {
            Hold(run);
            previewed = PointAtBestSpot(run, tried);
            run.Pointer.Click(1, CLICK_MS);
            placed = run.StateWithin(s => s.Placed == count, PLACE_SECONDS);
        }

        Assert.True(placed != null, $"building {count} was not placed by {PLACE_ATTEMPTS} clicks on free ground; the state then: {run.State()}\n{run.RecentLines(40)}");
        var settled = run.StateWhen(s => s.Settled == s.Total, $"the points of building {count} settled");
        Assert.True(settled.Settled > score, $"building {count} raised the score from {score} (now {settled.Settled}, its preview showed {previewed})");
        return settled.Settled;
    }

    // As a player reads the preview before clicking: the pointer goes over each spot beside what was built and the one
    // whose preview shows the most is taken, but for spots already tried; the pointer rests there again, so the click
    // builds what the preview showed.
    private static int PointAtBestSpot(PointerRun run, List<(int X, int Y)> tried)
    {
        (int X, int Y)? best = null;
        var bestScore = int.MinValue;
        foreach (var spot in run.GroundSpots())
        {
            if (tried.Contains(spot))
            {
                continue;
            }

            run.Pointer.MoveTo(spot.X, spot.Y);
            var (shown, valid) = run.PreviewScore();
            if (valid && shown > bestScore)
            {
                (best, bestScore) = (spot, shown);
            }
        }

        var at = best ?? run.Where("ground");
        tried.Add(at);
        run.Pointer.MoveTo(at.X, at.Y);
        var (score, _) = run.PreviewScore();
        return score;
    }

    /// <summary>The island ran out of buildings and packs, and the game is over.</summary>
    private sealed class IslandEndedException(string message) : Exception(message);
}
