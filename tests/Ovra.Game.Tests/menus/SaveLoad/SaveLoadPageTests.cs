/*
 * Drives the save page of a booted game through its own buttons and prompts, and checks rows,
 * files and messages after deleting, saving, loading and listing. The tests share the fixture's
 * game, so the constructor clears leftover saves and each test ends by closing the menu or
 * starting a new high-score game. OpenPage must come after the files are written, since the rows
 * come from the listing made while the page opens. Presses then start storage work that runs over
 * several frames, so a test waits for InteractingWithStorage to drop before it looks at the
 * results.
 */
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Input;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Island.Generation;
using Ovra.Game.Tests.TestGame;
using Ovra.UI.General;
using Ovra.UI.MainMenus;
using Ovra.UI.Prompts;

namespace Ovra.Game.Tests.Menus.SaveLoad;

/// <summary>The save page of the booted game over files in its data folder.</summary>
public sealed class SaveLoadPageTests : IClassFixture<TestGameFixture>
{
    /// <summary>
    /// Upper limit, in frames, for the ordinary waits on the menu and storage; only the wait for a
    /// loaded game to be played gets a longer one.
    /// </summary>
    private const int FRAMES = 600;

    /// <summary>
    /// Shared with the other tests of the class through the fixture, so whatever a test leaves
    /// open, running or on disk is met by the next one.
    /// </summary>
    private readonly TestGame.TestGame _game;

    // The failed delete logs its refusal; the other tests look only at what they logged themselves.
    private readonly int _errorsBefore;

    /// <summary>Each test starts with the high-score save alone in the booted game's save folder.</summary>
    public SaveLoadPageTests(TestGameFixture fixture)
    {
        _game = fixture.Game;
        _errorsBefore = _game.Errors.Count();
        string folder = Path.Combine(_game.Host.DataPath, "Saves");
        // The folder may not exist yet, in which case the loop runs over an empty list instead of
        // failing in GetFiles.
        foreach (string file in Directory.Exists(folder) ? Directory.GetFiles(folder) : [])
        {
            if (Path.GetFileName(file) != "highscore_auto_4")
            {
                File.Delete(file);
            }
        }
    }

    [GameFact]
    public void Deleting_a_row_removes_only_the_file_it_was_listed_from_after_the_question_is_answered_yes()
    {
        // "b" records the path of "a": the row of "b" must never touch "a".
        SaveFiles.Write(_game.Host.DataPath, "a", date: "06/01/2026 09:00:00");
        SaveFiles.Write(_game.Host.DataPath, "b", recordedName: "Saves/a", date: "06/02/2026 09:00:00");
        MainMenuSaveLoadPage page = OpenPage();
        // Rows are ordered newest first: "b" carries the later date, so it stands at index 0
        // although "a" was written before it.
        Assert.Equal(["b", "a"], page.SandboxRows.Select(r => r.SaveName));
        Assert.Equal(["Saves/b", "Saves/a"], page.SandboxRows.Select(r => r.FilePath));

        SaveFileEntry b = page.SandboxRows[0];
        _game.OnMainLoop(() => page.OnSaveFilePress(b));
        _game.Click("Delete Save");
        // Asking the question already counts as storage work, so the flag is up before the answer
        // is given, and TryBack returns false until the delete has ended.
        Assert.True(page.InteractingWithStorage && !page.TryBack(), "backing out is refused while the question shows");
        _game.Click("Yes");
        _game.Host.RunUntil(() => !page.InteractingWithStorage, FRAMES, "the delete ended");

        Assert.False(File.Exists(SavePath("b")));
        Assert.True(File.Exists(SavePath("a")));
        Assert.Equal(["a"], page.SandboxRows.Select(r => r.SaveName));
        // The deleted row is checked through the reference taken before the delete, because it can
        // no longer be reached through SandboxRows.
        Assert.False(b.SceneObject.ActiveSelf);
        Assert.Null(page.SelectedRow);
        Assert.True(page.TryBack());
        Assert.Empty(_game.Errors.Skip(_errorsBefore));
        CloseMenu();
    }

    [GameFact]
    public void A_delete_that_fails_keeps_the_row_and_tells_the_player()
    {
        SaveFiles.Write(_game.Host.DataPath, "kept");
        MainMenuSaveLoadPage page = OpenPage();
        SaveFileEntry row = Assert.Single(page.SandboxRows);

        // The file becomes a link out of the data folder, which the file layer refuses to delete.
        string outside = Path.Combine(Path.GetTempPath(), "ovra-outside-" + Path.GetRandomFileName());
        // The swap happens after the listing, so the row still stands for the ordinary file it was
        // read from and the failure comes from the delete itself.
        File.WriteAllBytes(outside, [1]);
        File.Delete(SavePath("kept"));
        File.CreateSymbolicLink(SavePath("kept"), outside);
        try
        {
            _game.OnMainLoop(() => page.OnSaveFilePress(row));
            // The question is opened by calling the page directly instead of clicking Delete Save;
            // the answer still goes through the prompt's button.
            _game.OnMainLoop(page.AskDeleteSandboxSave);
            _game.Click("Yes");
            _game.Host.RunUntil(() => !page.InteractingWithStorage, FRAMES, "the delete ended");

            Assert.True(File.Exists(outside));
            // The very same row object must survive, alive and active; a list rebuilt with an
            // equal-looking row would not pass.
            Assert.Same(row, Assert.Single(page.SandboxRows));
            Assert.True(row.IsAlive && row.SceneObject.ActiveSelf);
            Assert.True(UIManager.Active!.AnyPromptOpen, "the failure is told");
            Assert.False(page._screenBlocker!.ActiveSelf);
            // The message has to be dismissed before CloseMenu, which waits for the page to grow
            // back and then clicks Back.
            _game.Click("OK");
        }
        finally
        {
            // Deleting the link leaves its target in place, so the outside file needs a delete of
            // its own. Both run even if an assertion fails, which keeps the link away from later
            // tests.
            File.Delete(SavePath("kept"));
            File.Delete(outside);
        }

        CloseMenu();
    }

    [GameFact]
    public void Saving_under_a_listed_name_refreshes_that_row_at_the_top_and_the_save_loads_as_a_sandbox_game()
    {
        SaveFiles.Write(_game.Host.DataPath, "harbour", date: "06/01/2026 09:00:00");
        SaveFiles.Write(_game.Host.DataPath, "cove", date: "06/02/2026 09:00:00");
        MainMenuSaveLoadPage page = OpenPage();
        Assert.True(page._highscoreFileEntry!.SceneObject.ActiveSelf, "opening the menu auto-saved the high-score game");
        // "harbour" has the older date, so it starts at index 1 behind "cove"; the save must move
        // it to index 0.
        SaveFileEntry harbour = page.SandboxRows[1];
        Assert.Equal("harbour", harbour.SaveName);

        _game.OnMainLoop(() => page.OnSaveFilePress(harbour));
        _game.Click("Save Game");
        SaveInputPrompt prompt = UIManager.Active!.SaveInputPrompt!;
        Assert.True(prompt.IsOpen);
        // The prompt takes its name from the selected row, so confirming it without typing writes
        // over that same save.
        Assert.Equal("harbour", prompt.InputField!.Text);
        Assert.True(prompt.FileNameInfoMessageText!.SceneObject.ActiveSelf, "the prompt warns that the save is replaced");
        _game.Click("Save Name Save");
        _game.Host.RunUntil(() => !page.InteractingWithStorage, FRAMES, "the save ended");

        Assert.Equal(["harbour", "cove"], page.SandboxRows.Select(r => r.SaveName));
        // The existing row is reused and moved, not replaced: the reference from before the save
        // is now first in the list, and its transform is the first sibling, so the order on screen
        // agrees.
        Assert.Same(harbour, page.SandboxRows[0]);
        Assert.Equal(0, harbour.Transform.SiblingIndex);
        Assert.False(harbour.Damaged);
        Assert.Equal("harbour", harbour._nameText!.Text);
        // The row must hold the state just written. Its origin is Highscore because a high-score
        // game was running when it was saved, while the mode stored beside it is 1; loading this
        // save below starts a Sandbox game.
        Assert.Equal(GameMode.Highscore, (GameMode)harbour.SerializedGameState!.Value.GameMetaData!.Value.GameModeOrigin);
        Assert.Equal(1, harbour.SerializedGameState!.Value.GameMetaData!.Value.GameMode);

        // The selection goes to "cove" and back to "harbour", so the load acts on a row picked
        // anew after the save and not on a selection left from before it.
        _game.OnMainLoop(() => page.OnSaveFilePress(page.SandboxRows[1]));
        _game.OnMainLoop(() => page.OnSaveFilePress(harbour));
        WaitShownAgain(page);
        _game.Click("Load Save");
        // Loading replaces the running game, so this wait allows 3000 frames instead of FRAMES and
        // needs both conditions: a game is being played, and it is the sandbox one.
        _game.Host.RunUntil(() => TestGame.TestGame.IsPlaying && GameState.GameMode == GameMode.Sandbox, 3000, "the saved game is played");
        Assert.NotNull(GameState.SaveData);
        // The metadata records the name with its folder, "Saves/harbour", whereas the row shows
        // only "harbour".
        Assert.Equal("Saves/harbour", GameState.SaveData!.Value.GameMetaData!.Value.Name);
        Assert.Empty(_game.Errors.Skip(_errorsBefore));
        // The shared game is now a sandbox one, and other tests expect a high-score game, so a new
        // one is started here in place of CloseMenu.
        _game.StartNewHighScoreGame();
    }

    [GameFact]
    public void The_first_named_save_hides_the_no_saves_message()
    {
        MainMenuSaveLoadPage page = OpenPage();
        // The high-score save left by the constructor has its own entry and does not count as a
        // sandbox row, so the list is empty.
        Assert.Empty(page.SandboxRows);
        Assert.True(page._noSandboxFilesMessage!.ActiveSelf);

        _game.OnMainLoop(page.OpenSaveNamePrompt);
        SaveInputPrompt prompt = UIManager.Active!.SaveInputPrompt!;
        // No row is selected, so the prompt has no name to offer and starts empty.
        Assert.Equal(string.Empty, prompt.InputField!.Text);
        // The name is typed on the on-screen keyboard: the keys B, A and Y give "bay" in lower
        // case, which becomes both the row's name and the file's.
        _game.Click("Keyboard");
        _game.Click("Key B");
        _game.Click("Key A");
        _game.Click("Key Y");
        _game.Click("Save Name Save");
        _game.Host.RunUntil(() => !page.InteractingWithStorage, FRAMES, "the save ended");

        Assert.Equal("bay", Assert.Single(page.SandboxRows).SaveName);
        Assert.False(page._noSandboxFilesMessage.ActiveSelf);
        Assert.True(File.Exists(SavePath("bay")));
        Assert.Empty(_game.Errors.Skip(_errorsBefore));
        CloseMenu();
    }

    [GameFact]
    public void The_page_shrinks_away_while_a_prompt_is_open_and_comes_back_when_it_is_cancelled()
    {
        MainMenuSaveLoadPage page = OpenPage();
        Assert.Equal(1f, page.Transform.LocalScale.X, 3);

        _game.OnMainLoop(page.OpenSaveNamePrompt);
        // Thirty frames let the scale animation finish, so the scale can be compared with its end
        // value, 0 here and 1 after the cancel, to three decimals.
        _game.Run(30);
        Assert.Equal(0f, page.Transform.LocalScale.X, 3);
        _game.Click("Save Name Cancel");
        _game.Host.RunUntil(() => !page.InteractingWithStorage, FRAMES, "the prompt was cancelled");
        _game.Run(30);
        Assert.Equal(1f, page.Transform.LocalScale.X, 3);
        Assert.Empty(_game.Errors.Skip(_errorsBefore));
        CloseMenu();
    }

    [GameFact]
    public void A_row_shows_outside_text_literally_and_saved_indices_that_name_nothing_as_unknown()
    {
        const string name = "<color=red>odd";
        // None of these indices may be used to look something up blindly: 50, 3 and 99 show
        // "Unknown" three times, while 0, 2 and 3 of the next save show a biome, a number and a
        // property.
        SaveFiles.Write(_game.Host.DataPath, name, island: new SaveFiles.Island(50, 3, 99));
        SaveFiles.Write(_game.Host.DataPath, "even", date: "01/01/2020 00:00:00", island: new SaveFiles.Island(0, 2, 3));
        MainMenuSaveLoadPage page = OpenPage();
        // "odd" is written without a date and still sorts ahead of "even", whose date is in 2020.
        SaveFileEntry odd = page.SandboxRows[0];
        SaveFileEntry even = page.SandboxRows[1];

        // The name contains a colour tag, so the label must hold the escaped form; unescaped, the
        // tag would be taken as markup and not shown.
        Assert.Equal(RichText.Escape(name), odd._nameText!.Text);
        Assert.Equal(("Unknown", "Unknown", "Unknown"), (odd.GetLocalizedBiome(), odd.GetIslandNumberDisplayString(), odd.GetLocalizedIslandproperty()));
        // The total is read from the game's own settings, so adding or removing a level does not
        // break the expected "1/" text.
        int islands = RootManager.GetManager<LevelGenerationManager>().Settings.Levels.Length;
        Assert.Equal(("Temperate", "1/" + islands, "Leyline"), (even.GetLocalizedBiome(), even.GetIslandNumberDisplayString(), even.GetLocalizedIslandproperty()));
        _game.OnMainLoop(() => page.OnSaveFilePress(odd));
        Assert.True(page._sandBoxMetaDataContainer!.ActiveSelf);
        Assert.Equal("Unknown", page._saveFileMetadataDisplay.SandboxBiome!.Text);
        CloseMenu();
    }

    [GameFact]
    public void A_damaged_file_shows_as_a_damaged_row_and_a_save_damaged_after_listing_is_kept_aside_when_loaded()
    {
        SaveFiles.Write(_game.Host.DataPath, "good");
        File.WriteAllBytes(SavePath("broken"), [1, 2, 3, 4]);
        MainMenuSaveLoadPage page = OpenPage();
        // The four bytes hold no readable save, so the row takes its name from the file and is
        // listed after the sound one.
        Assert.Equal(["good", "broken"], page.SandboxRows.Select(r => r.SaveName));
        SaveFileEntry broken = page.SandboxRows[1];
        Assert.True(broken.Damaged);
        _game.OnMainLoop(() => page.OnSaveFilePress(broken));
        // A damaged row can still be selected and deleted, but not loaded.
        Assert.False(page._loadButton!.Interactable);
        Assert.True(page._deleteButton!.Interactable);

        // The bytes change after the listing, so the row of "good" still looks sound and Load Save
        // can be clicked; the damage is found only while loading.
        File.WriteAllBytes(SavePath("good"), [5, 6, 7]);
        _game.OnMainLoop(() => page.OnSaveFilePress(page.SandboxRows[0]));
        _game.Click("Load Save");
        // All three conditions are needed: the message is open, storage work including the new
        // listing has ended, and the page has given up loading.
        _game.Host.RunUntil(() => UIManager.Active!.AnyPromptOpen && !page.InteractingWithStorage && !page.LoadingNewGame, FRAMES, "the load failed and the list was read again");

        // The failed load leaves the high-score game running. The file is renamed to
        // "good.damaged", and the new listing shows neither that name nor the old one.
        Assert.Equal(GameMode.Highscore, GameState.GameMode);
        Assert.True(File.Exists(SavePath("good.damaged")));
        Assert.Equal(["broken"], page.SandboxRows.Select(r => r.SaveName));
        _game.Click("OK");
        CloseMenu();
    }

    [GameFact]
    public void A_save_folder_that_cannot_be_listed_shows_an_empty_list_with_a_message_and_leaves_the_page_usable()
    {
        string saves = Path.Combine(_game.Host.DataPath, "Saves");
        string aside = saves + "-aside";
        string outside = Path.Combine(Path.GetTempPath(), "ovra-outside-" + Path.GetRandomFileName());
        Directory.CreateDirectory(outside);
        // The real folder is renamed, not deleted, so the high-score save in it survives; a link
        // leading out of the data folder then takes its place.
        Directory.Move(saves, aside);
        Directory.CreateSymbolicLink(saves, outside);
        try
        {
            MainMenuSaveLoadPage page = OpenPage();

            Assert.True(page._listingFailedMessage!.ActiveSelf);
            Assert.Empty(page.SandboxRows);
            Assert.False(page._highscoreFileEntry!.SceneObject.ActiveSelf);
            Assert.True(page.TryBack());

            // The menu's auto-save could not be written either, and says so.
            Assert.True(UIManager.Active!.AnyPromptOpen);
            _game.Click("OK");
        }
        finally
        {
            // The order matters: the link must go first to free the name "Saves", and only then
            // can the real folder move back. Deleting the link does not touch the folder it points
            // to.
            Directory.Delete(saves);
            Directory.Move(aside, saves);
            Directory.Delete(outside, true);
        }

        CloseMenu();
    }

    [GameFact]
    public void Every_text_the_page_and_its_rows_show_is_in_the_loaded_table()
    {
        MainMenuSaveLoadPage page = OpenPage();
        // One row entry stands for the rows, because the texts are found by scanning the fields of
        // its type.
        object[] owners = [page, page._highscoreFileEntry!];
        foreach (object owner in owners)
        {
            foreach (System.Reflection.FieldInfo field in owner.GetType().GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
            {
                // The type pattern passes over null values and fields of other types, so new
                // localized fields on either type are covered without a change here.
                if (field.GetValue(owner) is Localization.LocalizedString text)
                {
                    Assert.True(Localization.LocalizationHandler.ContainsKey(text.Key), "No text for '" + text.Key + "' of " + field.Name);
                }
            }
        }

        CloseMenu();
    }

    private MainMenuSaveLoadPage OpenPage()
    {
        // Escape opens the menu from play, so this expects the menu to be closed. It returns only
        // once the canvas is on, storage is idle and the blocker is gone; before that the rows may
        // be incomplete and clicks may not get through.
        _game.Devices.TapKeyOnce(Key.Escape);
        _game.Host.RunUntil(() => UI.MainMenus.MainMenu.IsOpen, FRAMES, "the menu opened");
        _game.Click("Save Load");
        MainMenuSaveLoadPage page = TestGame.TestGame.Find<MainMenuSaveLoadPage>();
        _game.Host.RunUntil(() => page._canvas!.Enabled && !page.InteractingWithStorage && !page._screenBlocker!.ActiveSelf, FRAMES, "the saves listed");
        return page;
    }

    /// <summary>
    /// Goes back the way OpenPage came: Back leaves the save page, Escape leaves the menu. An open
    /// prompt must be closed first, as the page stays shrunk behind it.
    /// </summary>
    private void CloseMenu()
    {
        WaitShownAgain(TestGame.TestGame.Find<MainMenuSaveLoadPage>());
        _game.Click("Back");
        _game.Devices.TapKeyOnce(Key.Escape);
        _game.Host.RunUntil(() => TestGame.TestGame.IsPlaying, FRAMES, "the game is played again");
    }

    /// <summary>The page grows back after a prompt before its buttons take clicks where they rest.</summary>
    private void WaitShownAgain(MainMenuSaveLoadPage page) =>
        _game.Host.RunUntil(() => page._ShowAfterPromptAnimationGroup is not { IsRunning: true }, FRAMES, "the page is shown again");

    /// <summary>
    /// Save files carry no extension, so a save's name is also its file name.
    /// </summary>
    private string SavePath(string fileName) => Path.Combine(_game.Host.DataPath, "Saves", fileName);
}
