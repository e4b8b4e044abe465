/*
 * Boots a fresh game per test and plays it through clicks, keys and wheel turns, checking that the
 * tutorial manager shows, hides and completes its entries as the player acts. Each test disposes
 * its game through a using declaration, and the manager and toolbar are looked up afresh through
 * the root manager. Input only takes effect as frames run, so actions alternate with Run for a
 * fixed number of frames or RunUntil for a condition. ShownEntry is the common waiting point, and
 * OpenFirstPack carries a game to the pick step. Most paths end by checking that the game logged
 * no errors.
 */
using Ovra.BuildingRewards;
using Ovra.BurnCards;
using Ovra.Content.Scenes;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Input;
using Ovra.Scores;
using Ovra.Game.Tests.Islands;
using Ovra.Game.Tests.TestGame;
using Ovra.Tools;
using Ovra.UI.BuildingBar;
using Ovra.UI.General;
using Ovra.UI.IslandTransitions;
using Ovra.UI.MainMenus;
using Ovra.UI.Tutorial;

namespace Ovra.Game.Tests.Hud.Tutorial;

/// <summary>The authored tutorial guiding games on the booted scene through the real interface.</summary>
public sealed class TutorialGameTests
{
    /// <summary>
    /// Limit in frames for a wait on a tutorial step. RunUntil stops as soon as its condition
    /// holds, so a generous limit costs nothing when a step arrives early.
    /// </summary>
    private const int STEP_FRAMES = 600;

    /// <summary>
    /// Resolved on each access and not cached, because every test boots its own game and a kept
    /// reference would point at the manager of an earlier one.
    /// </summary>
    private static TutorialManager Tutorial => RootManager.GetManager<TutorialManager>();

    private static BuildingBarHighscore Toolbar => RootManager.GetManager<BuildingRewardManager>().BuildingBarHighscore!;

    [GameFact]
    public void A_first_game_holds_the_interface_back_until_the_player_has_walked_and_zoomed_the_camera()
    {
        using TestGame.TestGame game = TestGame.TestGame.BootWithTutorial();
        TutorialWindow window = Tutorial.Window!;
        // At the start of a first game the camera steps are still ahead, navigation by gamepad is
        // frozen and the toolbar is scaled to zero. The checks after the zoom step look for the
        // reverse of this state.
        Assert.True(Tutorial.WillPlayCameraTutorial());
        Assert.True(UIManager.FreezeGamepadNavigation);
        Assert.Equal(0f, Toolbar.Transform.LocalScale.X);

        ShownEntry(game, "TutorialLookAround");
        Assert.True(window.IsShowing);
        Assert.Equal("Look around", window._header!.Text);

        // The key has to stay down across frames, since the walk is measured while the game runs.
        // It is released before the wait, so the camera is not still walking when the zoom starts.
        game.Devices.KeyDown(Key.D);
        game.Run(90);
        game.Devices.KeyUp(Key.D);
        ShownEntry(game, "TutorialZoom");
        // Finishing the walk alone must not bring the toolbar in; it stays at scale zero until the
        // zoom step closes too.
        Assert.Equal(0f, Toolbar.Transform.LocalScale.X);
        float height = game.Camera.CameraObject.Transform.Position.Y;
        // Scrolls until the camera has moved 5 units up or down from the height taken above, or 40
        // notches have been spent. With 3 frames per notch that is 120 frames at the most.
        for (int i = 0; i < 40 && MathF.Abs(game.Camera.CameraObject.Transform.Position.Y - height) < 5f; i++)
        {
            game.Devices.ScrollOnce(new System.Numerics.Vector2(0f, 1f));
            game.Run(3);
        }

        // The zoom step's close action lets the interface in and gives gamepad navigation back.
        game.Host.RunUntil(() => Tutorial.CameraTutorialComplete && Toolbar.Transform.LocalScale.X == 1f, STEP_FRAMES, "the interface came in");
        // Waited for separately, since the toolbar reaching full scale and the freeze being lifted
        // need not fall in the same frame.
        game.Host.RunUntil(() => !UIManager.FreezeGamepadNavigation, STEP_FRAMES, "gamepad navigation came back");
        Assert.Contains(GameContent.Database.Find<TutorialEntry>("TutorialZoom")!.Guid, Tutorial.CompletedEntries);
        Assert.Empty(game.Errors);
    }

    [GameFact]
    public void The_camera_steps_finish_with_a_short_walk_and_six_wheel_notches()
    {
        using TestGame.TestGame game = TestGame.TestGame.BootWithTutorial();
        ShownEntry(game, "TutorialLookAround");

        // Well under a second on a walking key.
        game.Devices.KeyDown(Key.W);
        // The walk has to complete the look-around step within these 50 frames, because nothing
        // moves the camera by key after the release.
        game.Run(50);
        game.Devices.KeyUp(Key.W);
        ShownEntry(game, "TutorialZoom");

        // Six notches a few frames apart, as a hand turns the wheel: the first three the wrong way, out from the
        // start view's farthest orbit, where only the field of view widens.
        for (int i = 0; i < 6; i++)
        {
            // Notches 0 to 2 send -1 and notches 3 to 5 send +1, so the wheel input sums to zero.
            // A step that looked only at the net turn of the wheel would never close here.
            game.Devices.ScrollOnce(new System.Numerics.Vector2(0f, i < 3 ? -1f : 1f));
            game.Run(4);
        }

        // Checks the completed list and not the active entry, because an entry can also leave the
        // screen by being hidden, which would not count as done.
        game.Host.RunUntil(() => Tutorial.CompletedEntries.Contains(GameContent.Database.Find<TutorialEntry>("TutorialZoom")!.Guid), STEP_FRAMES, "the zoom step closed after six notches");
        Assert.Empty(game.Errors);
    }

    [GameFact]
    public void The_place_step_shown_when_the_menu_opens_is_back_when_the_menu_closes()
    {
        using TestGame.TestGame game = TestGame.TestGame.BootWithTutorial(firstGamePlayed: true);
        TutorialWindow window = Tutorial.Window!;
        // Reaches the place step the way a player does: open a pack, pick a building, press place.
        // The runs between the clicks give the bar time to settle before the next button is
        // pressed.
        OpenFirstPack(game);
        game.Run(60);
        game.Click("Building Button");
        game.Run(30);
        game.Click("Place Button");
        ShownEntry(game, "TutorialPlaceBuilding");
        // Lets the opening animation end first, so that the menu interrupts a step that is fully
        // open and not one still on its way in.
        game.Host.RunUntil(() => window.IsShowing && !window._openAnimation!.IsRunning, STEP_FRAMES, "the step opened");

        // The first Escape puts the held building back, the second opens the menu.
        game.Devices.TapKeyOnce(Key.Escape);
        // Keeps the two Escape taps apart, so that the first is dealt with before the second
        // arrives.
        game.Run(10);
        game.Devices.TapKeyOnce(Key.Escape);
        game.Host.RunUntil(() => MainMenu.IsOpen, STEP_FRAMES, "the menu opened");
        game.Run(30);
        game.Devices.TapKeyOnce(Key.Escape);
        game.Host.RunUntil(() => !MainMenu.IsOpen, STEP_FRAMES, "the menu closed");
        game.Run(60);

        // The building was put back by the first Escape and stays back, so the step returns
        // although no tool is active.
        Assert.False(game.Tools.HaveActiveTool);
        Assert.Equal("TutorialPlaceBuilding", Tutorial.ActiveEntry?.Name);
        // Both sides are checked: the window is on screen and the manager no longer counts the
        // entry as hidden. Either alone could hold while the two disagree.
        Assert.True(window.IsShowing && !Tutorial.ActiveEntryIsTempHidden, "the step came back");
        Assert.Empty(game.Errors);
    }

    [GameFact]
    public void After_a_first_game_the_camera_steps_are_skipped_and_a_placement_is_guided_then_held_back_while_the_score_is_read()
    {
        using TestGame.TestGame game = TestGame.TestGame.BootWithTutorial(firstGamePlayed: true);
        TutorialWindow window = Tutorial.Window!;
        // With a first game already played there is no camera tutorial, so the toolbar is at full
        // scale from the start.
        Assert.False(Tutorial.WillPlayCameraTutorial());
        Assert.Equal(1f, Toolbar.Transform.LocalScale.X);
        game.Run(60);
        // The camera entries are marked completed without being shown, which frees the entries
        // that depend on them.
        Assert.Contains(GameContent.Database.Find<TutorialEntry>("TutorialLookAround")!.Guid, Tutorial.CompletedEntries);

        // No buildings yet: the pick step waits until the first pack is opened.
        Assert.Null(Tutorial.ActiveEntry);
        OpenFirstPack(game);
        game.Run(60);
        game.Click("Building Button");
        game.Run(30);
        game.Click("Place Button");
        // Taken only after the place button was clicked, since that is what makes the tool active.
        // It is fetched again below if the first placement used the tool up.
        BuildingTool tool = Toolbar.ActiveBuildingTool!;
        ShownEntry(game, "TutorialPlaceBuilding");
        Assert.False(Tutorial.BlockPlacingBuildings);
        Assert.True(game.PlaceWith(tool, game.FindGroundPoint()), "the first house was placed");

        // The score step shows while a building is held.
        if (!game.Tools.HaveActiveTool)
        {
            game.Run(30);
            game.Click("Building Button");
            game.Run(30);
            game.Click("Place Button");
            // The earlier tool is no longer the active one, so the placement that is to be refused
            // must go through this new one.
            tool = Toolbar.ActiveBuildingTool!;
        }

        // While the score is read, a confirmed placement places nothing and draws the eye to the window.
        ShownEntry(game, "TutorialReadScore");
        Assert.True(Tutorial.BlockPlacingBuildings);
        game.Host.RunUntil(() => !window._openAnimation!.IsRunning, STEP_FRAMES, "the window opened");
        // The count is taken just before the refused attempt, so that comparing it afterwards
        // shows that nothing was built.
        int buildings = game.Buildings.Buildings.Count;
        int attentions = 0;
        // Counts finished runs of the attention animation. It is hooked up before the attempt,
        // because a run that ended earlier would be missed.
        window._attentionAnimation!.OnAnimationFinished += () => attentions++;
        Assert.False(game.PlaceWith(tool, game.FindGroundPoint()), "placing is held back");
        Assert.Equal(buildings, game.Buildings.Buildings.Count);
        game.Host.RunUntil(() => attentions > 0, STEP_FRAMES, "the window asked for attention");
        // No input is given here, so the step can only close through its own conditions. Once it
        // has gone, placing must be allowed again.
        game.Host.RunUntil(() => Tutorial.ActiveEntry?.Name != "TutorialReadScore", STEP_FRAMES, "the score step closed by itself");
        Assert.False(Tutorial.BlockPlacingBuildings);
        Assert.Empty(game.Errors);
    }

    [GameFact]
    public void A_step_shown_when_the_island_is_left_hides_through_the_travel_and_is_completed_on_the_next_island()
    {
        using TestGame.TestGame game = TestGame.TestGame.BootWithTutorial(firstGamePlayed: true);
        TutorialWindow window = Tutorial.Window!;
        OpenFirstPack(game);

        ScoreManager scores = RootManager.GetManager<ScoreManager>();
        // Adds the whole target as score, so the island's goal is met whatever was scored before.
        // It runs on the main loop, as does the travel call below, because both change live game
        // state.
        game.OnMainLoop(() => scores.ApplyScore(scores.TargetScoreForNextIsland, true));
        game.Run(2);
        game.OnMainLoop(game.Levels.TravelToNextIsland);
        game.Host.RunUntil(() => Tutorial.ActiveEntryIsTempHidden && !window.IsShowing, STEP_FRAMES, "the step hid as the island was left");
        // Hiding does not give the entry up: it stays the active one through the journey, which is
        // why it can return without being chosen again.
        Assert.Equal("TutorialPickBuilding", Tutorial.ActiveEntry?.Name);
        game.Host.RunUntil(() => TravelSteps.Window.IsOpen && TravelSteps.Window.State == NextIslandWindow.WindowState.PickingRewards, TravelSteps.TRAVEL_FRAMES, "the next-island window offers two islands");
        TravelSteps.PickFirstCandidate(game);
        Assert.Equal(1, game.Levels.IslandIndex);

        // The new island's toolbar starts empty: the step waits for buildings, then watches the new buttons.
        game.Run(60);
        // The entry is still held back after a second or so on the new island, because there is no
        // building to pick until a pack is opened.
        Assert.True(Tutorial.ActiveEntryIsTempHidden);
        game.Click("Building Pack Button");
        game.Click(BuildingPackWindowBuilder.SLOT_NAME + 0);
        game.Host.RunUntil(() => !Tutorial.ActiveEntryIsTempHidden && window.IsShowing, STEP_FRAMES, "the step came back");
        game.Run(60);

        // A press on a button of the new toolbar is seen, so tracking began again on the new island.
        game.Click("Building Button");
        // The completion proves that the press was noticed on a button that did not exist when the
        // step was first shown.
        game.Host.RunUntil(() => Tutorial.CompletedEntries.Contains(GameContent.Database.Find<TutorialEntry>("TutorialPickBuilding")!.Guid), STEP_FRAMES, "the step was completed");
        Assert.Empty(game.Errors);
    }

    [GameFact]
    public void At_the_boon_pack_step_the_mouse_turns_the_bar_to_its_boon_side_opens_the_pack_and_plays_a_card()
    {
        using TestGame.TestGame game = TestGame.TestGame.BootWithTutorial(firstGamePlayed: true);
        game.Run(60);
        OpenFirstPack(game);
        AssetGuid placeMore = GameContent.Database.Find<TutorialEntry>("TutorialPlaceMore")!.Guid;
        // Places one house per pass until the place-more step is completed. The check at the top
        // fails when placed reaches 12, so passes 0 to 11 may each place a house.
        for (int placed = 0; !Tutorial.CompletedEntries.Contains(placeMore); placed++)
        {
            Assert.True(placed < 12, "the place-more step closed within twelve placements");
            // A placement may leave the tool active with more to place, in which case the bar is
            // left alone. Otherwise a new building is taken, from an earned pack if the bar is
            // empty.
            if (!game.Tools.HaveActiveTool)
            {
                game.Run(60);
                if (Toolbar.BuildingButtons.Count == 0)
                {
                    Assert.True(Toolbar.BuildingPackCount > 0, "a building pack earned after " + placed + " placements");
                    game.Click("Building Pack Button");
                    game.Click(BuildingPackWindowBuilder.SLOT_NAME + 0);
                    game.Run(60);
                }

                game.Click("Building Button");
                game.Run(30);
                // Pressing the building button may already have activated a tool, so the place
                // button is pressed only if none is active.
                if (!game.Tools.HaveActiveTool)
                {
                    game.Click("Place Button");
                }
            }

            // The read-score step blocks placing while it is shown, and a placement tried then
            // would fail the check below.
            game.Host.RunUntil(() => !Tutorial.BlockPlacingBuildings, STEP_FRAMES, "placing allowed");
            Assert.True(game.PlaceWith(Toolbar.ActiveBuildingTool!, game.FindGroundPoint()), "a house was placed");
        }

        // The pack the score would bring next, brought now.
        if (Toolbar.BurnCardPackCount == 0)
        {
            game.OnMainLoop(() => Toolbar.AddNewBurnCardPack(true));
        }

        if (game.Tools.HaveActiveTool)
        {
            game.OnMainLoop(game.Tools.DeactivateCurrentTool);
        }

        // A building pack earned on the way has its own step first.
        game.Host.RunUntil(() =>
        {
            // This condition also acts: while the building pack step is on screen and a pack is
            // left, it opens one, and a later test of the condition then sees the boon step.
            if (Tutorial.ActiveEntry?.Name == "TutorialOpenPack" && Tutorial.HaveSpawnedActiveEntry && Toolbar.BuildingPackCount > 0)
            {
                game.Click("Building Pack Button");
                game.Click(BuildingPackWindowBuilder.SLOT_NAME + 0);
            }

            return Tutorial.ActiveEntry?.Name == "TutorialOpenBoonPack" && Tutorial.HaveSpawnedActiveEntry;
        }, STEP_FRAMES * 2, "TutorialOpenBoonPack shown");
        // The toggle click below flips the bar, so it reaches the boon side only if the bar starts
        // on the building side.
        Assert.True(Toolbar.IsInBuildingMode);
        game.Run(30);
        game.Click("Mode Toggle");
        game.Host.RunUntil(() => !Toolbar.IsInBuildingMode, STEP_FRAMES, "the bar turned to its boon side");
        game.Run(2);
        Assert.False(Toolbar.ToggleButton.Button.Interactable, "the boon side holds until the pack is opened");

        game.Run(30);
        game.Click("Boon Pack Button");
        game.Run(60);

        // The first click on a pack selects it, the second takes it.
        game.Click("Boon Pack 0");
        game.Run(10);
        game.Click("Boon Pack 0");
        game.Host.RunUntil(() => Toolbar.BurnCardButtons.Count > 0, STEP_FRAMES, "a boon card on the bar");
        Assert.True(Toolbar.ToggleButton.Button.Interactable, "the toggle is free again once the pack is opened");

        ShownEntry(game, "TutorialPlayBoonCard");
        bool activated = false;
        // A named local function, because the same handler must be removed again in the finally
        // block. The event belongs to the class, so a handler left on it would outlive this game.
        void OnActivated(BurnCard card) => activated = true;
        BurnCardManager.OnCardActivated += OnActivated;
        try
        {
            game.Run(30);
            game.Click(Toolbar.BurnCardButtons[0].Name);
            game.Host.RunUntil(() => activated, STEP_FRAMES, "the card played");
        }
        finally
        {
            BurnCardManager.OnCardActivated -= OnActivated;
        }

        game.Host.RunUntil(() => Tutorial.ActiveEntry?.Name != "TutorialPlayBoonCard", STEP_FRAMES, "the play step closed");
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Waits for both the name and the spawn, because an entry becomes active before its display
    /// delay has run out. The name alone would let a test go on before the window is there.
    /// </summary>
    private static void ShownEntry(TestGame.TestGame game, string name) =>
        game.Host.RunUntil(() => Tutorial.ActiveEntry?.Name == name && Tutorial.HaveSpawnedActiveEntry, STEP_FRAMES, name + " shown");

    /// <summary>Opens the first building pack and picks its first building set, up to the pick step.</summary>
    private static void OpenFirstPack(TestGame.TestGame game)
    {
        // Works only while a building pack is waiting on the bar. It leaves the pick step on
        // screen with buildings to choose from.
        game.Click("Building Pack Button");
        game.Click(BuildingPackWindowBuilder.SLOT_NAME + 0);
        ShownEntry(game, "TutorialPickBuilding");
    }
}
