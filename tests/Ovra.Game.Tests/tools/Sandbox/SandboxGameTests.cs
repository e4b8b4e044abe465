/*
 * Plays sandbox games through the toolbar, the demolish controls, the island generation window and
 * saving, using a simulated mouse and keyboard. Tests reach the game's managers through Bar and
 * Sandbox, press buttons by name or screen position, run frames and then check the scene. Helpers
 * at the end hold keys or the mouse for a number of frames and bring a type's button into view
 * before pressing it. The two reload tests save by name, shut the game down fully and load the
 * scene again, so managers must be fetched afresh afterwards. Each test begins a new game, because
 * the fixture is shared.
 */
using System.Numerics;
using Ovra.BuildingRewards;
using Ovra.Buildings;
using Ovra.Content.Scenes;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Input;
using Ovra.Engine.Scenes;
using Ovra.Game.Tests.TestGame;
using Ovra.Island.Generation;
using Ovra.Sandbox;
using Ovra.Tools;
using Ovra.UI.AutoSaving;
using Ovra.UI.BuildingBar;
using Ovra.UI.General;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Tools.Sandbox;

/// <summary>A sandbox game as a player has it: the toolbar, undo, hold-to-demolish, a new island and a named save.</summary>
public sealed class SandboxGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const string HOUSE = "Cottage";
    /// <summary>
    /// The length of a mouse hold in frames; a quarter of it, 30 frames, serves for longer key
    /// holds and for letting the view settle.
    /// </summary>
    private const int HOLD_FRAMES = 120;
    /// <summary>
    /// This and the save limit bound how long RunUntil may wait; reaching the condition earlier
    /// ends the wait.
    /// </summary>
    private const int GENERATE_FRAMES = 3000;
    private const int SAVE_FRAMES = 600;

    private readonly TestGame.TestGame _game = fixture.Game;

    /// <summary>
    /// Fetched on each read, since a reload replaces the game whose toolbar a kept reference would
    /// point to.
    /// </summary>
    private static BuildingBarSandbox Bar => RootManager.GetManager<BuildingRewardManager>().BuildingBarSandbox!;

    private static SandboxManager Sandbox => RootManager.GetManager<SandboxManager>();

    [GameFact]
    public void The_sandbox_toolbar_holds_every_listed_type_starts_the_tool_at_once_and_undoes_newest_first()
    {
        _game.StartNewSandboxGame();
        BuildingBarSandbox bar = Bar;
        BuildingBarSandboxSettings list = GameContent.Database.GetSingle<BuildingBarSandboxSettings>();
        Assert.Equal(list.SandBoxBuildings.Count, bar.BuildingButtons.Count);
        // Both toolbars exist in a sandbox game, so the high-score one has to be checked for being
        // hidden rather than missing.
        Assert.False(RootManager.GetManager<BuildingRewardManager>().BuildingBarHighscore!._barTransform!.SceneObject.ActiveInHierarchy);
        // The buttons are listed in page order: with 10 to a page, the first 10 are visible at the
        // start and those from the eleventh on are hidden.
        Assert.All(bar.BuildingButtons.Take(bar.NumButtonsPerPage), b => Assert.True(b.SceneObject.ActiveInHierarchy));
        Assert.All(bar.BuildingButtons.Skip(bar.NumButtonsPerPage), b => Assert.False(b.SceneObject.ActiveInHierarchy));

        BuildingButton house = ShowAndPress(bar, HOUSE);
        BuildingTool tool = Assert.IsType<BuildingTool>(_game.Tools.GetActiveTool());
        Assert.Same(house.BuildSetting, tool.TargetSettings);
        Assert.True(_game.PlaceWith(tool, _game.FindGroundPoint()));
        // A placement leaves the same tool active, so the second house needs no further press on
        // the toolbar.
        Assert.Same(tool, _game.Tools.GetActiveTool());
        Assert.True(_game.PlaceWith(tool, _game.FindGroundPoint()));
        // An island can bring buildings of its own, so only the player's are taken. They come in
        // order of placement, which makes the second entry the newest.
        Building[] placed = _game.Buildings.Buildings.Where(b => b.PlayerPlaced).ToArray();
        Assert.Equal(2, placed.Length);

        // A type with art to cycle through: pressed again, its button steps the held art on instead of starting again.
        BuildingButton varied = bar.BuildingButtons.First(b => b.BuildSetting.HaveVariations && !b.BuildSetting.HaveFacadeVariation);
        // The type chosen has variations but no facade variation, and its first press must open a
        // new tool in place of the one holding the house.
        ShowAndPress(bar, varied.BuildSetting.AssetName);
        Assert.True(varied.ActiveVarianceIcon);
        BuildingTool cycling = Assert.IsType<BuildingTool>(_game.Tools.GetActiveTool());
        Assert.NotSame(tool, cycling);
        // The name is noted before the second press, because the same tool then swaps the building
        // it holds.
        string art = cycling.State!.Building!.Name;
        ShowAndPress(bar, varied.BuildSetting.AssetName);
        // The same tool with a differently named building shows that the press stepped the art and
        // did not start over.
        Assert.Same(cycling, _game.Tools.GetActiveTool());
        Assert.NotEqual(art, cycling.State!.Building!.Name);
        Assert.True(Sandbox.TryToGetLastUsedVariance(varied.BuildSetting, out _));

        _game.OnMainLoop(_game.Tools.DeactivateCurrentTool);
        // The first undo must take the second house and leave the first, which the next undo then
        // removes.
        _game.OnMainLoop(bar.OnUndoPressed);
        Assert.DoesNotContain(placed[1], _game.Buildings.Buildings);
        Assert.Contains(placed[0], _game.Buildings.Buildings);
        _game.OnMainLoop(bar.OnUndoPressed);
        Assert.DoesNotContain(placed[0], _game.Buildings.Buildings);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void Holding_a_building_still_demolishes_it_but_not_while_a_window_covers_it()
    {
        _game.StartNewSandboxGame();
        Assert.True(_game.Place(HOUSE, _game.FindGroundPoint()));
        Building house = _game.Buildings.Buildings.Last(b => b.PlayerPlaced);
        // Aims 0.7 above the house's position, so that the pointer meets its body and not the
        // ground.
        Vector2 onHouse = _game.ScreenOf(house.Transform.Position + new Vector3(0f, 0.7f, 0f));

        // The press lands on the open window's shade over the house: nothing arms.
        _game.OnMainLoop(() => Sandbox.IslandGenerationWindow!.Open());
        // The hold lasts its full length here as well, so the window is the only difference from
        // the hold that demolishes further down.
        Hold(onHouse);
        Assert.Contains(house, _game.Buildings.Buildings);
        Assert.False(Sandbox.HoldArmed);
        _game.OnMainLoop(() => Sandbox.IslandGenerationWindow!.Close(false));
        // The window gets 30 frames to go away before the press is repeated at the same point.
        _game.Run(30);

        Hold(onHouse);
        Assert.DoesNotContain(house, _game.Buildings.Buildings);
        // After a finished demolition the hold must be disarmed again, even though it did its
        // work.
        Assert.False(Sandbox.HoldArmed);
        Assert.NotNull(Sandbox.DemolishLoader);
        Assert.False(Sandbox.DemolishLoader!.SceneObject.ActiveInHierarchy);
        // The ring is hidden by now but keeps its last position, which shows that it was drawn
        // beside the pressed point.
        Assert.Equal(onHouse + SandboxManager.RingOffset, Sandbox.DemolishLoader.FloatingIconPosition);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void The_demolish_tool_outlines_and_removes_the_group_or_the_building_under_the_pointer_with_no_fixed_crosshair()
    {
        _game.StartNewSandboxGame();
        Assert.True(_game.Place("Meadow", _game.FindGroundPoint()), string.Join("\n", _game.Errors));
        Building meadow = _game.Buildings.GetLastBuilding()!;
        // Copied into a list of its own, because the group's children change while the test
        // demolishes them.
        List<Building> items = meadow.GetChildedBuildings()!.ToList();
        // The first item is used below, and an empty group would leave nothing to compare.
        Assert.NotEmpty(items);
        Assert.True(_game.Place(HOUSE, _game.FindGroundPoint()));
        Building house = _game.Buildings.GetLastBuilding()!;

        _game.OnMainLoop(Sandbox.EnableDemolishTool);
        DemolishTool tool = Assert.IsType<DemolishTool>(_game.Tools.GetActiveTool());
        Assert.False(RootManager.GetManager<Ovra.Core.Input.CursorManager>().GamepadCursor!.Enabled, "a crosshair shows beside the pointer");
        // One item of the group, then the group's own ground (which takes the rest with it), then a plain building.
        Building item = items[0];
        // The order matters: the single item has to go while its group still stands, since
        // demolishing the group takes its remaining items along.
        foreach ((Building target, Vector3 point) in new[]
        {
            (item, item.Transform.Position + new Vector3(0f, 0.15f, 0f)),
            (meadow, meadow.Transform.Position + new Vector3(0f, 0.25f, 0f)),
            (house, house.Transform.Position + new Vector3(0f, 0.7f, 0f)),
        })
        {
            Vector2 screen = _game.ScreenOf(point);
            _game.Devices.MousePosition = screen;
            // The tool needs a few frames under the new pointer position before its target and
            // outline can be read.
            _game.Run(3);
            Assert.Same(target, tool.Target);
            Assert.Same(target, tool.HighlightedBuilding);
            _game.TapAt(screen);
            Assert.DoesNotContain(target, _game.Buildings.Buildings);
            Assert.Same(tool, _game.Tools.GetActiveTool());
            if (target == item)
            {
                // Removing one item must not pull down the group it belongs to.
                Assert.Contains(meadow, _game.Buildings.Buildings);
            }
        }

        Assert.All(items, item => Assert.DoesNotContain(item, _game.Buildings.Buildings));
        // Calling the same method while the tool is active closes it, so it works as a switch.
        _game.OnMainLoop(Sandbox.EnableDemolishTool);
        Assert.False(_game.Tools.HaveActiveTool);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void A_sandbox_game_never_writes_the_high_score_auto_save()
    {
        _game.StartNewHighScoreGame();
        string highscore = Path.Combine(_game.Host.DataPath, GameState.HIGHSCORE_SAVE_FILE_PATH);
        _game.Devices.TapKeyOnce(Ovra.Engine.Input.Key.Escape);
        _game.Host.RunUntil(() => MainMenu.IsOpen && !GameState.IsSaving, SAVE_FRAMES, "the menu opened and saved the high-score game");
        _game.Devices.TapKeyOnce(Ovra.Engine.Input.Key.Escape);
        _game.RunUntilPlaying();
        // The file has to exist first, or the comparison at the end would have nothing to protect.
        Assert.True(File.Exists(highscore), "the high-score game was auto-saved");

        // Opening the menu to start the sandbox game saves the high-score game one last time.
        _game.StartNewSandboxGame();
        // Read only now, because the start of the sandbox game came with one more write to this
        // file; earlier bytes could differ for that reason alone.
        byte[] before = File.ReadAllBytes(highscore);
        Assert.True(_game.Place(HOUSE, _game.FindGroundPoint()));
        // Both ways to an auto-save are tried, a direct request and opening the menu.
        _game.OnMainLoop(AutoSaveManager.TrySave);
        _game.Devices.TapKeyOnce(Ovra.Engine.Input.Key.Escape);
        _game.Host.RunUntil(() => MainMenu.IsOpen, SAVE_FRAMES, "the menu opened");
        // Leaves 120 frames for a late save to show up before the checks that none is running or
        // waiting.
        _game.Run(120);
        Assert.False(GameState.IsSaving);
        Assert.True(AutoSaveManager.TryGetRunning(out AutoSaveManager? saves) && !saves.HasPendingSave, "no auto-save waits");
        Assert.Equal(before, File.ReadAllBytes(highscore));
        _game.Devices.TapKeyOnce(Ovra.Engine.Input.Key.Escape);
        _game.RunUntilPlaying();
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void The_generation_window_builds_a_new_island_from_its_rows_and_clears_the_old_one()
    {
        _game.StartNewSandboxGame();
        Assert.True(_game.Place(HOUSE, _game.FindGroundPoint()));
        int finished = 0;
        // Counts the calls instead of setting a flag, so that a generation announced twice would
        // fail too.
        Sandbox.OnIslandGenerationFinished += () => finished++;

        _game.Click(SandboxToolbarBuilder.ISLAND_BUTTON);
        SandboxIslandGenerationWindow window = Sandbox.IslandGenerationWindow!;
        Assert.True(window.IsOpen);
        _game.OnMainLoop(() =>
        {
            // These rows are set by the number of the enum value, so a row's entries and its enum
            // have to keep the same order.
            window._sizeCarousel!.SetValue((int)Size.Large, false);
            window._typeCarousel!.SetValue((int)Ovra.Sandbox.Type.Islands, false);
            window._heightCarousel!.SetValue((int)Height.Flat, false);
            // Entry 4 of the trees row is the one for which a tree scale of 1 is expected once the
            // island stands.
            window._treesCarousel!.SetValue(4, false);
        });
        _game.Click(SandboxWindowBuilder.GENERATE_BUTTON);
        _game.Host.RunUntil(() => !window.Generating, GENERATE_FRAMES, "the new island was built");
        Assert.True(finished == 1, string.Join("\n", _game.Errors));

        SandboxInformation preset = Sandbox.BestMatch!;
        // A match score of 0 goes with a preset that agrees with the request in size, type and
        // height.
        Assert.Equal((Size.Large, Ovra.Sandbox.Type.Islands, Height.Flat, 0), (preset.Size, preset.Type, preset.Height, Sandbox.BestMatchScore));
        Assert.Contains(_game.Levels.TargetLevel, preset.Generators);
        // Only the player's buildings must be gone, as the new island may come with some of its
        // own.
        Assert.DoesNotContain(_game.Buildings.Buildings, b => b.PlayerPlaced);
        Assert.Equal(1f, IslandGeneration.TreeScale);
        // Generating does not close the window, so it takes its own button to do so.
        Assert.True(window.IsOpen);
        _game.Click(SandboxWindowBuilder.CLOSE_BUTTON);
        _game.Run(30);
        Assert.False(window.IsOpen);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void A_sandbox_game_saved_by_name_continues_as_the_same_sandbox_island()
    {
        _game.StartNewSandboxGame();
        Assert.True(_game.Place(HOUSE, _game.FindGroundPoint()));
        // Level id and building count are kept as plain numbers, because the objects behind them
        // go away with the shutdown.
        int level = _game.Levels.TargetLevel!.GetPrefabID();
        int buildings = _game.Buildings.Buildings.Count;

        string autoSave = Path.Combine(_game.Host.DataPath, GameState.HIGHSCORE_SAVE_FILE_PATH);
        // A missing file is given the smallest date, so the check below fails both when the file
        // is rewritten and when it newly appears.
        DateTime before = File.Exists(autoSave) ? File.GetLastWriteTimeUtc(autoSave) : DateTime.MinValue;
        _game.OnMainLoop(AutoSaveManager.TrySave);
        // 60 frames, a tenth of the save limit, for an unwanted auto-save to show itself.
        _game.Run(SAVE_FRAMES / 10);
        Assert.Equal(before, File.Exists(autoSave) ? File.GetLastWriteTimeUtc(autoSave) : DateTime.MinValue);
        Task<bool>? save = null;
        // The save starts on the main loop and its task is handed out through the variable, so the
        // wait can follow it from the test.
        _game.OnMainLoop(() => save = RootManager.GetManager<AutoSaveManager>().SaveGame("Saves/My island", false));
        _game.Host.RunUntil(() => save!.IsCompleted, SAVE_FRAMES, "the sandbox game saved");
        Assert.True(save!.Result);
        // The name of the last save is kept in the preferences, which outlast the shutdown below;
        // the scene load itself is given no name.
        Assert.Equal("Saves/My island", PlayerPreferences.GetString(GameState.LAST_SAVE_KEY_PREFERENCE, string.Empty));

        _game.OnMainLoop(RootManager.StartDestroying);
        // The shutdown must have finished before the scene is loaded, or the new game would meet
        // managers that are still being torn down.
        _game.Host.RunUntil(() => RootManager.CurrentState == ManagerState.Destroyed, SAVE_FRAMES, "the game shut down");
        SceneLoader.LoadSceneAsync(GameSceneBuilder.SCENE_NAME);
        _game.RunUntilPlaying();

        Assert.Equal(GameMode.Sandbox, GameState.GameMode);
        Assert.Equal(level, _game.Levels.TargetLevel!.GetPrefabID());
        Assert.Equal(buildings, _game.Buildings.Buildings.Count);
        // Goes through Bar again, so it sees the toolbar of the loaded game.
        Assert.True(Bar._toolbarRectTransform!.SceneObject.ActiveInHierarchy);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void A_lava_island_from_the_generation_window_saves_by_name_and_loads_back_as_lava_with_its_effect()
    {
        _game.StartNewSandboxGame();
        // The effect must be off at the start, or finding it on later would prove nothing.
        Assert.False(Sandbox.LavaEffect!.ActiveSelf);
        _game.Click(SandboxToolbarBuilder.ISLAND_BUTTON);
        SandboxIslandGenerationWindow window = Sandbox.IslandGenerationWindow!;
        // Finds the position in the row by asking which biome each entry stands for, since an
        // entry's own index need not equal its place in the row.
        int lava = Array.FindIndex(SandboxWindowBuilder.BiomeRow, b => SandboxIslandGenerationWindow.BiomeOfIndex(b.Index) == BiomeType.Lava);
        // FindIndex gives -1 when no entry fits, and the loop below would then wait for an index
        // the row cannot reach.
        Assert.True(lava >= 0, "the biome row offers Lava");

        // The row's arrow steps to the entry as a player does, then the island is built.
        while (window._biomeCarousel!.Index != lava)
        {
            // One step per call, with the row's index read again before the next, until it shows
            // the wanted entry.
            _game.OnMainLoop(() => window._biomeCarousel.ChangeEntry(1));
        }

        Assert.Equal(BiomeType.Lava, window.GetBiomeType());
        _game.Click(SandboxWindowBuilder.GENERATE_BUTTON);
        _game.Host.RunUntil(() => !window.Generating, GENERATE_FRAMES, "the lava island was built");
        _game.Click(SandboxWindowBuilder.CLOSE_BUTTON);
        _game.Run(30);
        Assert.True(_game.Errors.Count() == 0, string.Join("\n", _game.Errors));
        Assert.Equal(BiomeType.Lava, LevelGenerationManager.CurrentBiome);
        Assert.True(Sandbox.LavaEffect!.ActiveSelf);
        // Placing a house also gives the save something besides the terrain that has to come back.
        Assert.True(_game.Place(HOUSE, _game.FindGroundPoint()), "a house stands on the lava island");
        int level = _game.Levels.TargetLevel!.GetPrefabID();
        int buildings = _game.Buildings.Buildings.Count;

        Task<bool>? save = null;
        _game.OnMainLoop(() => save = RootManager.GetManager<AutoSaveManager>().SaveGame("Saves/Lava island", false));
        _game.Host.RunUntil(() => save!.IsCompleted, SAVE_FRAMES, "the lava island saved");
        Assert.True(save!.Result);
        // Shut down completely before loading, so that the island and its effect are set up again
        // by the load.
        _game.OnMainLoop(RootManager.StartDestroying);
        _game.Host.RunUntil(() => RootManager.CurrentState == ManagerState.Destroyed, SAVE_FRAMES, "the game shut down");
        SceneLoader.LoadSceneAsync(GameSceneBuilder.SCENE_NAME);
        _game.RunUntilPlaying();

        Assert.Equal(GameMode.Sandbox, GameState.GameMode);
        Assert.Equal(BiomeType.Lava, LevelGenerationManager.CurrentBiome);
        Assert.Equal(level, _game.Levels.TargetLevel!.GetPrefabID());
        Assert.Equal(buildings, _game.Buildings.Buildings.Count);
        Assert.True(Sandbox.LavaEffect!.ActiveSelf, "the lava effect is on after the load");
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void The_mouse_reaches_every_page_through_the_page_buttons_and_the_arrow_keys_turn_pages_from_undo_without_panning()
    {
        _game.StartNewSandboxGame();
        BuildingBarSandbox bar = Bar;
        // With a single page, turning could not be told apart from standing still.
        Assert.True(bar.NumPages > 1, "the listed types take more than one page");

        // Page by page the next-page button shows every type once, and turns back to the first page after the last.
        var seen = new HashSet<BuildingButton>();
        // The button is pressed once per page, so the last press leads back to the start: with 3
        // pages the order is 0, 1, 2, 0.
        for (int page = 0; page < bar.NumPages; page++)
        {
            Assert.Equal(page, bar.CurrentPage);
            List<BuildingButton> shown = bar.BuildingButtons.Where(b => b.SceneObject.ActiveInHierarchy).ToList();
            Assert.InRange(shown.Count, 1, bar.NumButtonsPerPage);
            // Adding to the set returns false for a button already in it, which catches a type
            // shown on two pages.
            Assert.All(shown, b => Assert.True(seen.Add(b), b.BuildSetting.AssetName + " shows on two pages"));
            TurnPage(SandboxToolbarBuilder.NEXT_PAGE_BUTTON);
        }

        // No button came twice, so equal counts mean that none was left out.
        Assert.Equal(bar.BuildingButtons.Count, seen.Count);
        Assert.Equal(0, bar.CurrentPage);
        // Going back from the first page must lead to the last one.
        TurnPage(SandboxToolbarBuilder.PREVIOUS_PAGE_BUTTON);
        Assert.Equal(bar.NumPages - 1, bar.CurrentPage);
        // Returns to page 0, because the key presses below count their pages from there.
        TurnPage(SandboxToolbarBuilder.NEXT_PAGE_BUTTON);

        // With the pointer resting on undo, each press of the right arrow turns one page on and the view stays.
        _game.MoveMouseTo(bar.UndoButton.GetComponent<Engine.UI.RectTransform>()!.ScreenBounds.Center);
        // Taken after the pointer has moved to the undo button, so only the key presses can change
        // it.
        Vector3 look = _game.Camera.LookPosition;
        for (int press = 1; press <= 2; press++)
        {
            PressKey(Key.RightArrow);
            Assert.Equal(press, bar.CurrentPage);
        }

        Assert.Equal(look, _game.Camera.LookPosition);

        // Off the toolbar the same key pans the view.
        _game.MoveMouseTo(new Vector2(_game.Devices.ScreenWidth / 2f, _game.Devices.ScreenHeight / 2f));
        PressKey(Key.RightArrow);
        // The page stays at 2 while the view moves, so the key does one thing or the other
        // depending on where the pointer rests.
        Assert.Equal(2, bar.CurrentPage);
        Assert.NotEqual(look, _game.Camera.LookPosition);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void Holding_up_raises_the_held_building_and_does_not_pan_the_view()
    {
        _game.StartNewSandboxGame();
        BuildingButton house = ShowAndPress(Bar, HOUSE);
        BuildingTool tool = Assert.IsType<BuildingTool>(_game.Tools.GetActiveTool());
        // A type that may not be raised would make the rest of the test meaningless.
        Assert.True(house.BuildSetting.AllowHeightOffsetInSandbox);
        _game.MoveMouseTo(_game.ScreenOf(_game.FindGroundPoint()));
        // The height is read once the preview stands at its ground point, as the base for the
        // rise.
        float standing = tool.State!.Transform!.Position.Y;
        Vector3 look = _game.Camera.LookPosition;

        HoldKey(Key.UpArrow, HOLD_FRAMES / 4);
        Assert.True(tool.HaveHeightOffset);
        // A rise of more than 1 is asked for, so that a small shift of the preview does not count.
        Assert.True(tool.State.Transform.Position.Y > standing + 1f, "the held house rose");
        Assert.Equal(look, _game.Camera.LookPosition);

        // Without the building the key pans as it always does.
        _game.OnMainLoop(_game.Tools.DeactivateCurrentTool);
        HoldKey(Key.UpArrow, HOLD_FRAMES / 4);
        Assert.NotEqual(look, _game.Camera.LookPosition);
        Assert.Empty(_game.Errors);
    }

    /// <summary>Clicks a page button, then lets the row settle its layout, which moves the buttons at its end.</summary>
    private void TurnPage(string button)
    {
        _game.Click(button);
        // The page buttons may have moved with the new row, and a following click needs their
        // settled position.
        _game.Run(2);
    }

    /// <summary>
    /// Held for 4 frames, short enough that one press is expected to turn just one page.
    /// </summary>
    private void PressKey(Key key) => HoldKey(key, 4);

    /// <summary>Holds a key down for some frames and lets the view settle after it comes up.</summary>
    private void HoldKey(Key key, int frames)
    {
        _game.Devices.KeyDown(key);
        _game.Run(frames);
        _game.Devices.KeyUp(key);
        _game.Run(HOLD_FRAMES / 4);
    }

    /// <summary>Shows the page holding the type's button and presses it as a player clicks it.</summary>
    private BuildingButton ShowAndPress(BuildingBarSandbox bar, string typeName)
    {
        // The position is the same in the list and on the bar, and -1 means that the type is not
        // offered.
        int index = bar.BuildingButtons.ToList().FindIndex(b => b.BuildSetting.AssetName == typeName);
        Assert.True(index >= 0, typeName + " is on the sandbox toolbar");
        BuildingButton button = bar.BuildingButtons[index];
        while (!button.SceneObject.ActiveInHierarchy)
        {
            // Turns one page at a time until the button shows. Turning on from the last page leads
            // to the first, so the search works from any page.
            _game.OnMainLoop(() => bar.FlipPage(1));
        }

        // The row settles its layout after a page change.
        _game.Run(2);

        // The position is read only after the row has settled; taken earlier, it could point
        // beside the button.
        _game.TapAt(button.GetComponent<Engine.UI.RectTransform>()!.ScreenBounds.Center);
        return button;
    }

    /// <summary>Presses the confirm button at a point and holds it still for a while before letting go.</summary>
    private void Hold(Vector2 screen)
    {
        _game.Devices.MousePosition = screen;
        // Lets the game take in the new pointer position before the button goes down, so that the
        // press starts on the target.
        _game.Run(2);
        _game.Devices.MouseDown(MouseButton.Left);
        _game.Run(HOLD_FRAMES);
        // Released in any case, so that no button stays down for the steps that follow.
        _game.Devices.MouseUp(MouseButton.Left);
        _game.Run(2);
    }
}
