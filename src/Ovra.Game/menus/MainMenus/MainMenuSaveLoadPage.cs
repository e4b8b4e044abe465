/*
 * Entering the page lists the save folder into rows, and pressing or hovering a row selects it for
 * the load, delete and save actions. File work runs in async methods started without being
 * awaited, each carrying the visit number it began with; after an await it compares that number
 * with _visit before it touches rows or flags. _interactingWithStorage and _loadingNewGame keep
 * the actions from overlapping and block backing out. Prompts shrink the page away first, and
 * their callbacks must bring it back and clear the busy flag.
 */
using System.Globalization;
using Ovra.Core;
using Ovra.Core.Input;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.UI.Animations;
using Ovra.UI.AutoSaving;
using Ovra.UI.General;
using Ovra.UI.Prompts;
using PlatformToolkit;

namespace Ovra.UI.MainMenus;

/// <summary>
/// The save page: the high-score save and the sandbox saves of the save folder, newest first, with the selected one's
/// details; loads a save, deletes a sandbox save after asking, and saves the running game under a typed name. Whatever
/// a file operation does, the page ends up usable: the blocker hides and the busy flag clears.
/// </summary>
public sealed class MainMenuSaveLoadPage : MainMenuPage, ISandboxSaveLookup
{
    /// <summary>
    /// Used both as the polling interval while waiting for a save or an open prompt, and as the
    /// short pause before the page accepts actions again.
    /// </summary>
    private const int SETTLE_MILLISECONDS = 1;

    internal MainMenu? _mainMenu;
    internal SceneObject? _screenBlocker;
    internal SaveFileEntry? _highscoreFileEntry;

    /// <summary>Builds one sandbox row under the container (a copied template would share its button's event lists).</summary>
    internal Func<Transform, SaveFileEntry>? _saveFileEntryFactory;
    internal Transform? _sandboxLayout;
    internal LocalizedString _highscoreSaveDisplayName = new("save_page_highscore_name");
    internal SceneObject? _noHighscoreFileMessage;
    internal SceneObject? _noSandboxFilesMessage;
    internal SceneObject? _listingFailedMessage;
    internal StationButton? _loadButton;
    internal StationButton? _deleteButton;
    internal StationButton? _saveButton;
    internal StationButton? _backButton;
    internal SceneObject? _selectedFileMetaDataContainer;
    internal SceneObject? _highScoreMetaDataContainer;
    internal SceneObject? _sandBoxMetaDataContainer;
    internal SaveFileMetaDataDisplay _saveFileMetadataDisplay = new();
    internal LocalizedString _deleteSavePromptMessage = new("save_page_delete_question");
    internal LocalizedString _deleteFailedMessage = new("save_page_delete_failed");
    internal Label? _descriptionText;
    internal LocalizedString _sandboxDescription = new("save_page_description_sandbox");
    internal LocalizedString _highscoreDescription = new("save_page_description_highscore");
    internal AnimationGroup? _HideOnPromptAnimationGroup;
    internal AnimationGroup? _ShowAfterPromptAnimationGroup;

    private readonly List<SaveFileEntry> _sandboxSavesEntries = new();
    /// <summary>
    /// Keyed by save name and compared ordinally, so "Isle" and "isle" are two saves. It must
    /// change together with _sandboxSavesEntries, because HaveSaveWithName and the duplicate check
    /// read only this lookup.
    /// </summary>
    private readonly Dictionary<string, SaveFileEntry> _sandboxSaveEntryLookup = new(StringComparer.Ordinal);

    // Rows of earlier listings, hidden, with their pictures: the renderer keeps every texture it was shown.
    private readonly Stack<SaveFileEntry> _sparedRows = new();
    /// <summary>
    /// Set by LoadGame and cleared by SetBaseState, so it stays set until the next listing begins.
    /// </summary>
    private bool _loadingNewGame;
    private bool _interactingWithStorage;
    private bool _firstTimeinitialized;
    private bool _subscribed;
    private SaveFileEntry? _selectedSaveFileEntry;

    // Raised on every entry and exit, so the work of an earlier visit never touches the rows of a later one.
    private int _visit;

    public IReadOnlyList<SaveFileEntry> SandboxRows => _sandboxSavesEntries;

    public SaveFileEntry? SelectedRow => _selectedSaveFileEntry;

    /// <summary>A listing, a prompt, a save or a delete is under way.</summary>
    public bool InteractingWithStorage => _interactingWithStorage;

    public bool LoadingNewGame => _loadingNewGame;

    public override void OnPageEnter(bool selectFirstButton)
    {
        base.OnPageEnter(selectFirstButton);

        // A prompt left open when the menu closed must not leave the page shrunk away.
        _ShowAfterPromptAnimationGroup?.Stop();
        _HideOnPromptAnimationGroup?.Stop();
        _HideOnPromptAnimationGroup?.SetDefaultScales();
        if (!_subscribed)
        {
            InputManager.OnInputSourceChanged += OnInputSourceChanged;
            _subscribed = true;
        }

        // The high-score row lives as long as the page, so its handlers are attached once;
        // attaching on each entry would make one press fire several times. While the row is null
        // the flag stays false and a later entry tries again.
        if (!_firstTimeinitialized && _highscoreFileEntry != null)
        {
            Attach(_highscoreFileEntry);
            _firstTimeinitialized = true;
        }

        List();
    }

    public override void OnPageExit()
    {
        base.OnPageExit();
        // Raised before the cleanup: work still awaiting a file now sees a different number and
        // skips its own cleanup, so this method hides the blocker and clears the busy flag itself.
        // If a listing started as visit 1, exit makes it 2 and the next entry 3, so the old
        // listing matches neither.
        _visit++;
        _highscoreFileEntry?.Button?.SetSelectedState(false);
        _selectedSaveFileEntry = null;
        ReleaseSandboxRows();
        _screenBlocker?.SetActive(false);
        _interactingWithStorage = false;
        Unsubscribe();
    }

    /// <summary>
    /// Backing out is refused during a listing, prompt, save, delete or load, even if the base page
    /// allows it.
    /// </summary>
    public override bool TryBack() => base.TryBack() && !_interactingWithStorage && !_loadingNewGame;

    public bool HaveSaveWithName(string name) => _sandboxSaveEntryLookup.ContainsKey(name);

    bool ISandboxSaveLookup.HasSandboxSave(string saveName) => HaveSaveWithName(saveName);

    /// <summary>Starts the selected save; the main menu reads and checks the file again before the running game goes.</summary>
    public void LoadGame()
    {
        // The pattern rejects both no selection and a damaged row. The null check on _mainMenu is
        // what Load relies on when it uses the field without checking.
        if (_selectedSaveFileEntry is not { Damaged: false } row || _loadingNewGame || _interactingWithStorage || _mainMenu == null)
        {
            return;
        }

        ForgetHoverBeforeEnter();
        _loadingNewGame = true;
        _ = Load(row.FilePath, _visit);
    }

    public void AskDeleteSandboxSave()
    {
        // Only a sandbox row passes; no selection and the high-score row are both turned away. A
        // damaged sandbox save may still be deleted.
        if (_selectedSaveFileEntry is not { IsHighscore: false } || _loadingNewGame || _interactingWithStorage
            || UIManager.Active?.OptionsPrompt is not { } prompt)
        {
            return;
        }

        HidePageForPrompt();
        // Set before the prompt shows, so nothing else starts while the question is open. Both
        // answers lead to a method that clears it.
        _interactingWithStorage = true;
        prompt.SetAndShow(_deleteSavePromptMessage.Value, DeleteSandboxSave, CancelDeleteSandboxSavePrompt);
    }

    public void DeleteSandboxSave()
    {
        // If the selection has gone by the time the player says yes, nothing is deleted, but the
        // page still has to come back and the busy flag still has to clear, which EndPrompt does.
        if (_selectedSaveFileEntry is not { IsHighscore: false } row)
        {
            _ = EndPrompt(_visit);
            return;
        }

        _ = Delete(row, _visit);
    }

    public void CancelDeleteSandboxSavePrompt() => _ = EndPrompt(_visit);

    public void OpenSaveNamePrompt()
    {
        if (_loadingNewGame || _interactingWithStorage || UIManager.Active?.SaveInputPrompt is not { } prompt)
        {
            return;
        }

        _interactingWithStorage = true;
        HidePageForPrompt();
        // Offers the selected save's name so it can be overwritten without typing. With no
        // selection, the high-score row or a damaged row, the field starts empty.
        string prefilled = _selectedSaveFileEntry is { IsHighscore: false, Damaged: false } row ? row.SaveName : string.Empty;
        prompt.SetAndShow(prefilled, SaveSandboxIsland, CancelSaveSandboxIslandprompt);
    }

    public void SaveSandboxIsland(string saveName) => _ = SaveUnderName(saveName, _visit);

    public void CancelSaveSandboxIslandprompt() => _ = EndPrompt(_visit);

    /// <summary>
    /// With a controller the hover itself selects the row; with other input only a press does.
    /// </summary>
    public void OnSaveFileHover(SaveFileEntry row)
    {
        if (InputManager.UsingController())
        {
            OnSaveFilePress(row);
        }
    }

    public void OnSaveFileExit(SaveFileEntry row)
    {
        // The counterpart of selecting by hover: with a controller, leaving a row clears the
        // selection and its details. With other input the selection stays, so the pointer can
        // travel to the load or delete button.
        if (!InputManager.UsingController())
        {
            return;
        }

        _selectedSaveFileEntry?.Button?.SetSelectedState(false);
        _selectedSaveFileEntry = null;
        SetInteractable(_loadButton, false);
        SetInteractable(_deleteButton, false);
        _selectedFileMetaDataContainer?.SetActive(false);
    }

    public void OnSaveFilePress(SaveFileEntry row)
    {
        // Pressing the selected row again changes nothing, so code that alters that row's data has
        // to call ShowDetails itself, as SaveUnderName does.
        if (ReferenceEquals(row, _selectedSaveFileEntry))
        {
            return;
        }

        _selectedSaveFileEntry?.Button?.SetSelectedState(false);
        _selectedSaveFileEntry = row;
        row.Button?.SetSelectedState(true);
        // Loading needs an undamaged file and deleting needs a sandbox save, so a damaged sandbox
        // row offers only delete.
        SetInteractable(_loadButton, !row.Damaged);
        SetInteractable(_deleteButton, !row.IsHighscore);
        ShowDetails(row);
    }

    protected override void OnDestroyed() => Unsubscribe();

    /// <summary>
    /// Starts a fresh listing under a new visit number, both on entry and after a load that did not
    /// start a game. The blocker goes up before the async work begins, and Enter takes it down.
    /// </summary>
    private void List()
    {
        _visit++;
        _screenBlocker?.SetActive(true);
        SetBaseState();
        _ = Enter(_visit);
    }

    private async Task Enter(int visit)
    {
        try
        {
            await CreateFilesUI(visit);
            if (visit == _visit)
            {
                BuildGamepadNavigation(true);
            }
        }
        catch (TaskCanceledException)
        {
            // The loop shut down first.
        }
        catch (Exception e)
        {
            Log.Exception(e, "Save page entry");
        }
        finally
        {
            // Runs after success, failure and cancellation alike. An outdated visit leaves the
            // blocker alone, because it may now belong to a newer listing.
            if (visit == _visit)
            {
                _screenBlocker?.SetActive(false);
            }
        }
    }

    private void SetBaseState()
    {
        _loadingNewGame = false;
        _selectedSaveFileEntry = null;
        SetInteractable(_loadButton, false);
        SetInteractable(_deleteButton, false);
        _highscoreFileEntry?.SceneObject.SetActive(false);
        _noHighscoreFileMessage?.SetActive(false);
        _noSandboxFilesMessage?.SetActive(false);
        _listingFailedMessage?.SetActive(false);
        _selectedFileMetaDataContainer?.SetActive(false);
        if (_descriptionText != null)
        {
            _descriptionText.Text = (GameState.GameMode == GameMode.Highscore ? _highscoreDescription : _sandboxDescription).Value;
        }
    }

    /// <summary>Fills the list from the save folder; a folder that cannot be listed leaves it empty and says so.</summary>
    private async Task CreateFilesUI(int visit)
    {
        // Set before the first await, so no action can begin while the rows are being replaced.
        _interactingWithStorage = true;
        ReleaseSandboxRows();
        bool highscoreShown = false;
        try
        {
            // The save the menu asked for when it opened may still wait its turn; the list shows it once written.
            while (GameState.IsSaving || (AutoSaveManager.TryGetRunning(out AutoSaveManager? autoSave) && (autoSave.IsWriting || autoSave.HasPendingSave)))
            {
                await MainLoop.Delay(SETTLE_MILLISECONDS);
            }

            List<ListedSave> saves;
            try
            {
                saves = await SaveFileListing.Read();
            }
            catch (Exception e)
            {
                Log.Warning("The save folder could not be listed: " + e.Message);
                if (visit == _visit)
                {
                    _listingFailedMessage?.SetActive(true);
                }

                saves = new List<ListedSave>();
            }

            // The page was left or listed again during the read; these results are dropped before
            // they can touch the newer rows.
            if (visit != _visit)
            {
                return;
            }

            foreach (ListedSave save in saves)
            {
                if (save.IsHighscore)
                {
                    if (_highscoreFileEntry != null)
                    {
                        _highscoreFileEntry.Initialize(save, _highscoreSaveDisplayName.Value);
                        highscoreShown = true;
                    }
                }
                else if (!_sandboxSaveEntryLookup.ContainsKey(save.FileName))
                {
                    AddSandboxRow(save);
                }
            }
        }
        finally
        {
            // Also runs when filling the list throws partway, so the empty-list messages match the
            // rows that were really added.
            if (visit == _visit)
            {
                _noSandboxFilesMessage?.SetActive(_sandboxSavesEntries.Count == 0);
                _noHighscoreFileMessage?.SetActive(!highscoreShown);
                _highscoreFileEntry?.SceneObject.SetActive(highscoreShown);
                _interactingWithStorage = false;
            }
        }
    }

    /// <summary>
    /// Takes a spare row if there is one and otherwise builds one, attaching handlers only to the
    /// new one because a spare still has its own. Moving a reused row to the last place keeps the
    /// order on screen equal to the list order. Returns null when there is neither a spare row nor
    /// a factory with a container.
    /// </summary>
    private SaveFileEntry? AddSandboxRow(ListedSave save)
    {
        SaveFileEntry row;
        if (_sparedRows.Count > 0)
        {
            row = _sparedRows.Pop();
            row.SceneObject.SetActive(true);
            row.Transform.SetAsLastSibling();
        }
        else if (_saveFileEntryFactory != null && _sandboxLayout != null)
        {
            row = _saveFileEntryFactory(_sandboxLayout);
            Attach(row);
        }
        else
        {
            return null;
        }

        row.Initialize(save);
        _sandboxSavesEntries.Add(row);
        _sandboxSaveEntryLookup[row.SaveName] = row;
        return row;
    }

    private async Task Load(string path, int visit)
    {
        try
        {
            await _mainMenu!.LoadGame(path);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Loading a save from the save page");
        }
        finally
        {
            // A save that did not load leaves the running game as it was; a damaged one has been moved aside, so the list is read again.
            if (visit == _visit && !MainMenu.IsStarting)
            {
                List();
            }
        }
    }

    /// <summary>The row goes only when its file is gone; a delete that failed keeps it and tells the player.</summary>
    private async Task Delete(SaveFileEntry row, int visit)
    {
        ShowPageAfterPrompt();
        _screenBlocker?.SetActive(true);
        bool gone = false;
        try
        {
            await Platform.FileDeleteAsync(row.FilePath);
            gone = true;
        }
        catch (Exception e)
        {
            Log.Warning("The save <" + row.FilePath + "> could not be deleted: " + e.Message);
        }
        finally
        {
            // The blocker comes down whether or not the file was deleted, but the busy flag stays
            // set until the row has been handled below.
            if (visit == _visit)
            {
                _screenBlocker?.SetActive(false);
            }
        }

        try
        {
            // The file may be gone, yet the row now belongs to another visit or no longer exists;
            // leaving the page has already reset the list.
            if (visit != _visit || !row.IsAlive)
            {
                return;
            }

            if (!gone)
            {
                // The name is escaped because it was typed by the player and goes into a formatted
                // message.
                ShowMessage(string.Format(CultureInfo.CurrentCulture, _deleteFailedMessage.Value, RichText.Escape(row.SaveName)));
                return;
            }

            RemoveRow(row);
            // The busy flag outlasts this pause, so the input that confirmed the delete does not
            // trigger another action on the page.
            await MainLoop.Delay(SETTLE_MILLISECONDS);
        }
        catch (TaskCanceledException)
        {
        }
        finally
        {
            if (visit == _visit)
            {
                _interactingWithStorage = false;
            }
        }
    }

    private void RemoveRow(SaveFileEntry row)
    {
        _sandboxSaveEntryLookup.Remove(row.SaveName);
        _sandboxSavesEntries.Remove(row);
        // Relinks the remaining rows around the removed one. With rows A, B and C, removing B
        // links A to C, while B keeps its own old link down to C because only listed rows are
        // walked. B's button is then the starting point for the downward hover search below.
        BuildGamepadNavigation(false);
        row.Button?.SetSelectedState(false);
        _selectedSaveFileEntry = null;
        SetInteractable(_loadButton, false);
        SetInteractable(_deleteButton, false);
        _selectedFileMetaDataContainer?.SetActive(false);
        _noSandboxFilesMessage?.SetActive(_sandboxSavesEntries.Count == 0);
        row.SceneObject.SetActive(false);
        if (UIManager.Active is { } ui && row.Button != null)
        {
            ui.SetCurrentHovered(null, false);
            ui.SetFirstHoverInDirection(row.Button, NeigbourDirection.Down, true);
        }

        // Pushed only after it is hidden and out of both collections, so a row is never listed and
        // spare at once.
        _sparedRows.Push(row);
    }

    /// <summary>
    /// Writes the running game as "Saves/" + the name and shows that file at the top of the list: a listed row of
    /// that name is refreshed and moved rather than added twice.
    /// </summary>
    private async Task SaveUnderName(string saveName, int visit)
    {
        ShowPageAfterPrompt();
        try
        {
            string path = GameState.SAVE_FOLDER_PATH + saveName;
            // The name is checked again here, and the combined path must resolve inside the save
            // folder. Any failed check writes nothing, and the finally block still clears the busy
            // flag.
            if (SaveInputPrompt.CheckName(saveName, out _) != SaveNameProblem.None
                || StandalonePlatform.GetContainedPath(path, SaveFileListing.SAVE_FOLDER) is null
                || !AutoSaveManager.TryGetRunning(out AutoSaveManager? saves))
            {
                Log.Warning("The game cannot be saved as <" + path + ">.");
                return;
            }

            bool saved = await saves.SaveGame(path, GameState.GameMode == GameMode.Highscore);
            // The file is read back instead of trusting the write, which also supplies the data
            // for the row. Null covers a failed save, and the pattern below treats null and a
            // damaged file alike.
            ListedSave? listed = saved ? await SaveFileListing.ReadOne(saveName) : null;
            if (listed is not { Damaged: false })
            {
                // The save-failed message is showing; the page waits until it is read.
                while (UIManager.Active is { AnyPromptOpen: true })
                {
                    await MainLoop.Delay(SETTLE_MILLISECONDS);
                }

                if (visit == _visit && _backButton != null)
                {
                    UIManager.Active?.SetCurrentHovered(_backButton, true);
                }

                return;
            }

            if (visit != _visit)
            {
                return;
            }

            // Both branches take the row out of the list so that it can go in once at the front.
            // From A, B, C, saving B gives B, A, C; saving a new D appends it first and then gives
            // D, A, B, C. The lookup entry stays in place throughout.
            if (_sandboxSaveEntryLookup.TryGetValue(saveName, out SaveFileEntry? row))
            {
                row.Initialize(listed);
                _sandboxSavesEntries.Remove(row);
            }
            else if ((row = AddSandboxRow(listed)) != null)
            {
                _sandboxSavesEntries.Remove(row);
            }

            if (row != null)
            {
                row.Transform.SetAsFirstSibling();
                _sandboxSavesEntries.Insert(0, row);
                // The panel still shows the old data of the overwritten save, and pressing the
                // selected row again would not refresh it.
                if (ReferenceEquals(row, _selectedSaveFileEntry))
                {
                    ShowDetails(row);
                }
            }

            _noSandboxFilesMessage?.SetActive(_sandboxSavesEntries.Count == 0);
            BuildGamepadNavigation(false);
            // The hover is cleared and then set after a pause, so the new top row receives it once
            // the list has been rearranged. The visit is checked again because the page may close
            // in between.
            UIManager.Active?.SetCurrentHovered(null, false);
            await MainLoop.Delay(SETTLE_MILLISECONDS);
            if (visit == _visit && _sandboxSavesEntries.Count > 0)
            {
                UIManager.Active?.SetCurrentHovered(_sandboxSavesEntries[0].Button, true);
            }
        }
        catch (TaskCanceledException)
        {
        }
        catch (Exception e)
        {
            Log.Exception(e, "Saving from the save page");
        }
        finally
        {
            if (visit == _visit)
            {
                _interactingWithStorage = false;
            }
        }
    }

    /// <summary>The short wait keeps the key that closed the prompt from acting on the page.</summary>
    private async Task EndPrompt(int visit)
    {
        ShowPageAfterPrompt();
        try
        {
            await MainLoop.Delay(SETTLE_MILLISECONDS);
        }
        catch (TaskCanceledException)
        {
        }
        finally
        {
            // The flag is cleared even when the wait is cancelled, but not for a visit that has
            // ended.
            if (visit == _visit)
            {
                _interactingWithStorage = false;
            }
        }
    }

    private void ShowDetails(SaveFileEntry row)
    {
        _selectedFileMetaDataContainer?.SetActive(true);
        SaveFileMetaDataDisplay display = _saveFileMetadataDisplay;
        if (display.Screenshot != null)
        {
            display.Screenshot.Texture = row.Screenshot;
        }

        // A damaged save shows only the panel and its picture, with both text groups hidden.
        // Otherwise exactly one group shows, depending on the kind of save.
        bool details = !row.Damaged;
        _highScoreMetaDataContainer?.SetActive(details && row.IsHighscore);
        _sandBoxMetaDataContainer?.SetActive(details && !row.IsHighscore);
        if (!details)
        {
            return;
        }

        if (row.IsHighscore)
        {
            SetText(display.HighscoreCurrentScore, row.CurrentScore.ToString(CultureInfo.CurrentCulture));
            SetText(display.HighscoreBiome, row.GetLocalizedBiome());
            SetText(display.HighscoreIslandNumber, row.GetIslandNumberDisplayString());
            SetText(display.HighscoreIslandProperty, row.GetLocalizedIslandproperty());
        }
        else
        {
            SetText(display.SandboxBiome, row.GetLocalizedBiome());
            SetText(display.SandboxOrigin, row.GetLocalizedOrigin());
        }
    }

    /// <summary>Chains the rows top to bottom and the buttons under the list to the last row.</summary>
    private void BuildGamepadNavigation(bool setHover)
    {
        // Holds the last button linked so far. With high score H and rows A and B, the links run
        // H, A, B and then the save button, and all four page buttons point up to B. With no rows
        // at all it stays null and the buttons have nothing above them.
        StationButton? previous = null;
        // Joins the chain only while visible, so run this after the listing has decided whether
        // the row shows.
        if (_highscoreFileEntry is { SceneObject.ActiveSelf: true, Button: { } highscore })
        {
            highscore.TopNeighbour = null;
            previous = highscore;
        }

        foreach (SaveFileEntry row in _sandboxSavesEntries)
        {
            if (row.Button is not { } button)
            {
                continue;
            }

            button.TopNeighbour = previous;
            if (previous != null)
            {
                previous.BottomNeighbour = button;
            }

            previous = button;
        }

        StationButton? below = _saveButton ?? _backButton;
        if (previous != null)
        {
            previous.BottomNeighbour = below;
        }

        foreach (StationButton? button in new[] { _loadButton, _deleteButton, _saveButton, _backButton })
        {
            if (button != null)
            {
                button.TopNeighbour = previous;
            }
        }

        if (setHover)
        {
            // Focus goes to the high-score row if it shows, else to the first sandbox row, else to
            // the back button.
            StationButton? first = _highscoreFileEntry is { SceneObject.ActiveSelf: true } ? _highscoreFileEntry.Button
                : _sandboxSavesEntries.Count > 0 ? _sandboxSavesEntries[0].Button : _backButton;
            UIManager.Active?.SetCurrentHovered(first, true);
        }
    }

    private void OnInputSourceChanged(InputSourceChanged change)
    {
        // An open prompt holds the focus; rebuilding the navigation with hover would pull it onto
        // a row behind the prompt.
        if (UIManager.Active is { AnyPromptOpen: true })
        {
            return;
        }

        _selectedSaveFileEntry?.Button?.SetSelectedState(false);
        SetInteractable(_loadButton, false);
        SetInteractable(_deleteButton, false);
        _selectedFileMetaDataContainer?.SetActive(false);
        BuildGamepadNavigation(true);
    }

    /// <summary>
    /// Call once per row: the handlers stay attached while it is hidden and spare, so attaching
    /// again would run them twice.
    /// </summary>
    private void Attach(SaveFileEntry row)
    {
        row.OnButtonHover += OnSaveFileHover;
        row.OnButtonExit += OnSaveFileExit;
        row.OnButtonPress += OnSaveFilePress;
    }

    /// <summary>
    /// Hides the listed rows and keeps them for reuse, since AddSandboxRow takes from the spares
    /// before building. Rows that are no longer alive are dropped, and both collections are emptied
    /// together.
    /// </summary>
    private void ReleaseSandboxRows()
    {
        foreach (SaveFileEntry row in _sandboxSavesEntries)
        {
            if (row.IsAlive)
            {
                row.Button?.SetSelectedState(false);
                row.SceneObject.SetActive(false);
                _sparedRows.Push(row);
            }
        }

        _sandboxSavesEntries.Clear();
        _sandboxSaveEntryLookup.Clear();
    }

    private void HidePageForPrompt()
    {
        _ShowAfterPromptAnimationGroup?.Stop();
        _HideOnPromptAnimationGroup?.Play();
    }

    private void ShowPageAfterPrompt()
    {
        _ShowAfterPromptAnimationGroup?.Play();
        _HideOnPromptAnimationGroup?.Stop();
    }

    /// <summary>
    /// Called on exit and on destruction, with the flag making the second call harmless. The event
    /// belongs to the InputManager type, so a handler left on it would keep the page referenced.
    /// </summary>
    private void Unsubscribe()
    {
        if (_subscribed)
        {
            InputManager.OnInputSourceChanged -= OnInputSourceChanged;
            _subscribed = false;
        }
    }

    private static void ShowMessage(string message)
    {
        // Without a view to show it, the message goes to the log.
        if (IUserInterfaceView.Current is { } view)
        {
            view.ShowMessage(message, static () => { });
        }
        else
        {
            Log.Warning(message);
        }
    }

    private static void SetInteractable(StationButton? button, bool interactable)
    {
        if (button != null)
        {
            button.Interactable = interactable;
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            // Escaped so that markup characters in a text are displayed rather than interpreted.
            label.Text = RichText.Escape(text);
        }
    }

    /// <summary>The labels of the details panel: the picture and the texts of its high-score and sandbox variants.</summary>
    public sealed class SaveFileMetaDataDisplay
    {
        public RawImage? Screenshot;
        public Label? HighscoreCurrentScore;
        public Label? HighscoreIslandProperty;
        public Label? HighscoreBiome;
        public Label? HighscoreIslandNumber;
        public Label? SandboxBiome;
        public Label? SandboxOrigin;
    }
}
