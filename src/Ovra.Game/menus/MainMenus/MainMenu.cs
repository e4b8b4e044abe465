using Ovra.Audio;
using Ovra.Core;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Input;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.Tools;
using Ovra.UI.Animations;
using Ovra.UI.AutoSaving;
using Ovra.UI.General;
using Ovra.UI.LoadingScreens;
using Ovra.UI.Prompts;
using Ovra.UI.SplashScreens;
using Ovra.UI.Tutorial;
using PlatformToolkit;

namespace Ovra.UI.MainMenus;

/// <summary>
/// Owns the game's start-up and every later game start, and opens and closes the menu over the game. Every start
/// hides the world behind the loading screen, replaces the running managers with a fresh set for the staged game
/// and shows the world again.
/// </summary>
public sealed class MainMenu : Component, IMainMenuView
{
    public const string OPEN_MAIN_MENU_ACTION = "Open Main Menu";
    public const string CANCEL_ACTION = "Cancel";
    public const string GAME_SCENE = "GameScene";

    private const int POLL_MILLISECONDS = 1;

    private static bool _isOpen;
    private static bool _isLocked;
    private static bool _startRunning;

    internal LoadingScreen? _loadingScreen;
    internal SplashScreen? _splashScreen;
    internal Canvas[] _inGameCanvases = [];
    internal AnimationGroup[] _hudHideAnimationGroups = [];
    internal AnimationGroup[] _hudShowAnimationGroups = [];
    internal AnimationGroup[] _hudHideAnimationGroupsDuringCameraTutorial = [];
    internal AnimationGroup[] _hudShowAnimationGroupsDuringCameraTutorial = [];
    internal PostProcessVolume? _gamePostprocessVolume;
    internal InputActionAsset? _inputActions;
    internal Canvas? _canvas;
    internal MainMenuPage[] _menuPages = [];
    internal MainMenuNewGamePage? _newGamePage;
    internal AudioManager? _audioManager;
    internal CurrentRanksUI? _rankUI;
    internal LocalizedString _startFailedMessage = new("main_menu_start_failed");
    internal LocalizedString _loadFailedMessage = new("main_menu_load_failed");
    internal LocalizedString _loadDamagedMessage = new("main_menu_load_damaged");
    internal LocalizedString _continueDamagedMessage = new("main_menu_continue_damaged");
    internal LocalizedString _dataFolderReadOnlyMessage = new("main_menu_data_folder_read_only");
    internal LocalizedString _dataFolderFullMessage = new("main_menu_data_folder_full");
    internal LocalizedString _dataFolderPermissionMessage = new("main_menu_data_folder_permission");
    internal LocalizedString _dataFolderUnwritableMessage = new("main_menu_data_folder_unwritable");
    internal LocalizedString _displaySettingsUnsavedMessage = new("main_menu_display_settings_unsaved");

    /// <summary>Shows a failed start when the game's managers never got as far as the interface manager.</summary>
    internal MessagePrompt? _messagePrompt;

    private readonly Dictionary<MenuPageType, MainMenuPage> _pageLookup = new();
    private MainMenuPage? _currentPage;
    private StationButton? _hoveredBeforeEnter;
    private bool[]? _canvasStatesBeforeOpen;

    /// <summary>Told to the player once the game that starts now is shown.</summary>
    // Read when shown: at start-up the language table is still on its way when these are noted.
    private readonly List<Func<string>> _messagesAfterStart = new();

    /// <summary>Raised with the error text when a start ends without a running game.</summary>
    public static event Action<string>? OnStartFailed;

    /// <summary>Raised each time a game has started and can be played.</summary>
    public static event Action? OnGameStarted;

    public static bool FirstTimeInitialized { get; private set; }

    public static bool IsOpen => _isOpen;

    public static bool IsLocked => _isLocked;

    /// <summary>A start sequence is running; further start requests are ignored until it ends.</summary>
    public static bool IsStarting => _startRunning;

    /// <summary>Not locked and no prompt open.</summary>
    public bool AllowUpdate => !_isLocked && UIManager.Active is not { AnyPromptOpen: true };

    bool IMainMenuView.IsOpen => _isOpen;

    bool IMainMenuView.TakingPhoto => PhotoModePage.TakingPhoto;

    public MainMenuPage? CurrentPage => _currentPage;

    public static void LockMenu(bool locked) => _isLocked = locked;

    public bool TryGetOpenedPageType(out MenuPageType page)
    {
        if (_currentPage != null)
        {
            page = _currentPage.PageType;
            return true;
        }

        page = MenuPageType.RootPage;
        return false;
    }

    public T GetMainMenuPage<T>(MenuPageType type)
        where T : MainMenuPage
    {
        if (!_pageLookup.TryGetValue(type, out MainMenuPage? page))
        {
            throw new InvalidOperationException("The main menu has no page of type " + type + ".");
        }

        return (T)page;
    }

    /// <summary>Runs the start sequence for the staged game. Ignored while another start runs.</summary>
    public Task StartGame()
    {
        if (_startRunning)
        {
            Log.Warning("A game start was requested while another one runs; ignored.");
            return Task.CompletedTask;
        }

        return RunStartSequence();
    }

    /// <summary>Stages the save at <paramref name="path"/> and starts it; a save that fails to load starts nothing.</summary>
    public async Task LoadGame(string path)
    {
        if (_startRunning)
        {
            Log.Warning("A game load was requested while a game start runs; ignored.");
            return;
        }

        _isLocked = true;
        UIManager.Active?.SetCurrentHovered(null, false);
        SaveLoadResult load = await GameState.TryLoadGame(path);
        if (!load.Loaded)
        {
            // The running game goes on; only a save that is also the one to continue is forgotten.
            if (path == PlayerSettings.GetLastSaveFilePath())
            {
                await ForgetSaveToContinue();
            }

            _isLocked = false;
            string message = load.Outcome == SaveLoadOutcome.Damaged
                ? _loadDamagedMessage.Format(path, load.KeptAsPath)
                : _loadFailedMessage.Format(path);
            ShowMessage(message, null);
            OnStartFailed?.Invoke("The save <" + path + "> could not be loaded.");
            return;
        }

        await StartGame();
    }

    /// <summary>Toggles the menu; nothing while locked.</summary>
    public void ToggleMenu()
    {
        if (_isLocked)
        {
            return;
        }

        if (_canvas != null && _canvas.Enabled)
        {
            CloseMenu(false, true);
        }
        else
        {
            OpenMenu();
        }
    }

    public void Continue() => CloseMenu(false, true);

    public void BackOnePage() => ToggleMenu();

    /// <summary>For authored buttons: shows the page type <paramref name="id"/>, focusing its first button unless it is the root page.</summary>
    public void SetToPageFromPageID(int id) => SetToPage((MenuPageType)id, id != 0, false);

    /// <summary>Forgets the process-wide state, as at the start of the process (tests).</summary>
    internal static void ResetStatics()
    {
        FirstTimeInitialized = false;
        _isOpen = false;
        _isLocked = false;
        _startRunning = false;
        OnStartFailed = null;
        OnGameStarted = null;
    }

    protected override void OnFirstFrame()
    {
        IMainMenuView.Current = this;
        _audioManager?.Initialize();
        _isLocked = true;
        _loadingScreen?.Show(true, true);
        foreach (MainMenuPage page in _menuPages)
        {
            if (!_pageLookup.TryAdd(page.PageType, page))
            {
                throw new InvalidOperationException("The main menu has two pages of type " + page.PageType + ".");
            }
        }

        EnginePrefs.OnSaveFailed += TellDisplaySettingsUnsaved;
        if (!FirstTimeInitialized)
        {
            LocalizationHandler.Preferences = new PreferencesLanguageStore();
            LocalizationHandler.ApplyStartLanguage();
        }

        _ = StartUp();
    }

    protected override void Update()
    {
        if (_splashScreen != null && !_splashScreen.Played)
        {
            _splashScreen.UpdateSplashScreen();
        }

        if (_canvas != null && _canvas.Enabled && _currentPage != null)
        {
            _currentPage.UpdatePage();
        }

        if (!AllowUpdate || !TryGetInput(out InputManager? input))
        {
            return;
        }

        // A key tapped inside one frame may already have closed a held tool as its cancel; it does nothing more.
        if (input.GetButtonDown(OPEN_MAIN_MENU_ACTION) && RootManager.FindManager<ToolManager>() is not { HadActiveToolThisFrame: true, HaveActiveTool: false })
        {
            ToggleMenu();
        }

        if (_isOpen && InputManager.UsingController() && input.GetButtonDown(CANCEL_ACTION))
        {
            ToggleMenu();
        }
    }

    protected override void OnDestroyed()
    {
        EnginePrefs.OnSaveFailed -= TellDisplaySettingsUnsaved;
        if (ReferenceEquals(IMainMenuView.Current, this))
        {
            IMainMenuView.Current = null;
        }

        _isOpen = false;
    }

    private async Task StartUp()
    {
        try
        {
            bool firstStart = !FirstTimeInitialized;
            if (firstStart)
            {
                _splashScreen?.Play();
                await Completion(Platform.Initialize());
                await Completion(PlayerSettings.LoadSettings(_inputActions, _gamePostprocessVolume));
                if (DataFolderMessage(Platform.WriteProblem) is { } folderMessage)
                {
                    _messagesAfterStart.Add(() => folderMessage.Value);
                }
            }

            await ContinueOrStartNew(firstStart);
            FirstTimeInitialized = true;
        }
        catch (OperationCanceledException) when (!IsAlive)
        {
            // The window closed while the game was starting: nothing failed, so the save to continue stays.
        }
        catch (Exception e)
        {
            Log.Exception(e, "Game start-up");
            await Fail(e.Message);
        }
    }

    private async Task ContinueOrStartNew(bool firstStart)
    {
        if (!await PlayerSettings.HaveSaveToContinue())
        {
            StartNewHighScoreGame();
            return;
        }

        string path = PlayerSettings.GetLastSaveFilePath();
        SaveLoadResult load = await GameState.TryLoadGame(path);
        if (load.Outcome == SaveLoadOutcome.Damaged)
        {
            _messagesAfterStart.Add(() => _continueDamagedMessage.Format(load.KeptAsPath));
        }

        if (load.Loaded
            && !GameState.NextGameState.IsGameOver
            && (!firstStart || GameState.SaveDataAllowedInBuildType(GameState.NextGameState.SaveData)))
        {
            await StartGame();
            return;
        }

        await ForgetSaveToContinue();
        StartNewHighScoreGame();
    }

    private LocalizedString? DataFolderMessage(StorageFailureCause? problem) => problem switch
    {
        null => null,
        StorageFailureCause.ReadOnly => _dataFolderReadOnlyMessage,
        StorageFailureCause.Full => _dataFolderFullMessage,
        StorageFailureCause.Permission => _dataFolderPermissionMessage,
        _ => _dataFolderUnwritableMessage,
    };

    private void StartNewHighScoreGame()
    {
        if (_newGamePage != null)
        {
            _newGamePage.StartNewHighScoreGame();
            return;
        }

        GameState.SetupNewGameState(GameMode.Highscore);
        _ = StartGame();
    }

    private async Task RunStartSequence()
    {
        _startRunning = true;
        try
        {
            _isLocked = true;
            if (_loadingScreen != null && !LoadingScreen.LoadingScreenActive)
            {
                _loadingScreen.Show(false, true);
                UIManager.Active?.SetCurrentHovered(null, false);
            }

            await PollWhile(() => LoadingScreen.InEnterExitTransition);
            CloseMenu(true, false);
            if (RootManager.HasInstance)
            {
                if (RootManager.CurrentState == ManagerState.Initialized)
                {
                    // A save that waits (the game-over save among them) is written before its game goes.
                    if (AutoSaveManager.TryGetRunning(out AutoSaveManager? autoSave))
                    {
                        autoSave.SavePendingNow();
                        await PollWhile(() => autoSave.IsWriting);
                    }

                    RootManager.StartDestroying();
                    await PollWhile(() => RootManager.CurrentState == ManagerState.Destroying);
                }

                if (RootManager.CurrentState != ManagerState.Error)
                {
                    GameState.ApplyNextGameState();
                    RootManager.StartInitializing();
                    await PollWhile(() => RootManager.CurrentState == ManagerState.Initializing);
                }

                if (RootManager.CurrentState != ManagerState.Initialized)
                {
                    await Fail("the game's managers stopped with an error; see the log");
                    return;
                }
            }

            if (_splashScreen != null)
            {
                _splashScreen.SkippingAllowed = true;
                await PollWhile(() => _splashScreen.IsAlive && !_splashScreen.Played);
            }

            _loadingScreen?.Hide(true);
            await PollWhile(() => LoadingScreen.InEnterExitTransition);
            _isLocked = false;
            Log.Message("A " + GameState.GameMode + " game started.");
            OnGameStarted?.Invoke();
            if (_messagesAfterStart.Count > 0)
            {
                await PollWhile(() => LocalizationHandler.IsLoading);
                string message = string.Join("\n\n", _messagesAfterStart.Select(static m => m()));
                _messagesAfterStart.Clear();
                ShowMessage(message, null);
            }
        }
        catch (OperationCanceledException) when (!IsAlive)
        {
            // The window closed while the game was starting: nothing failed, so the save to continue stays.
        }
        catch (Exception e)
        {
            Log.Exception(e, "Game start");
            await Fail(e.Message);
        }
        finally
        {
            _startRunning = false;
        }
    }

    /// <summary>
    /// Ends a start that has no running game: the world shows again, the menu unlocks, the player learns what
    /// happened, and the save that led here is not continued at the next start. Confirming the message builds the
    /// game scene afresh, which starts a new high-score game.
    /// </summary>
    private async Task Fail(string error)
    {
        Log.Error("The game could not be started: " + error);
        await ForgetSaveToContinue();
        if (_splashScreen != null)
        {
            _splashScreen.SkippingAllowed = true;
        }

        if (_loadingScreen != null && LoadingScreen.LoadingScreenActive)
        {
            _loadingScreen.Hide(true);
            await PollWhile(() => LoadingScreen.InEnterExitTransition);
        }

        _isLocked = false;
        ShowMessage(_startFailedMessage.Format(error), RestartScene);
        OnStartFailed?.Invoke(error);
    }

    private static async Task ForgetSaveToContinue()
    {
        PlayerPreferences.SetString(PlayerSettings.LAST_SAVE_KEY, string.Empty);
        PlayerPreferences.SetString(PlayerSettings.LAST_SAVE_VERSION_KEY, string.Empty);
        await Completion(PlayerPreferences.Save());
    }

    private static void RestartScene()
    {
        if (SceneLoader.IsRegistered(GAME_SCENE))
        {
            SceneLoader.LoadSceneAsync(GAME_SCENE);
        }
    }

    /// <summary>Through the interface manager when there is one, else the scene's own message prompt, else the log.</summary>
    private void ShowMessage(string message, Action? onOk)
    {
        if (IUserInterfaceView.Current is { } view)
        {
            view.ShowMessage(message, onOk ?? NoAction);
        }
        else if (_messagePrompt != null)
        {
            _messagePrompt.SetAndShow(message, onOk);
        }
        else
        {
            Log.Error(message);
        }
    }

    // While a start runs the message waits for the game to show; otherwise it shows at once.
    private void TellDisplaySettingsUnsaved()
    {
        if (_startRunning || !FirstTimeInitialized)
        {
            _messagesAfterStart.Add(() => _displaySettingsUnsavedMessage.Value);
        }
        else
        {
            ShowMessage(_displaySettingsUnsavedMessage.Value, null);
        }
    }

    private static void NoAction()
    {
    }

    public void OpenMenu()
    {
        var ui = UIManager.Active;
        if (ui != null && ui.AnyPromptOpen)
        {
            return;
        }

        // A window that may be closed by the menu closes; the menu itself opens with the next request.
        if (ui?.OpenSingletonWindow is { } window)
        {
            if (window.CanBeForcedClosed)
            {
                window.Close(true);
            }

            return;
        }

        // A held tool closes first; with the pointer that is all this request does.
        if (RootManager.FindManager<ToolManager>() is { HaveActiveTool: true } tools)
        {
            tools.DeactivateCurrentTool();
            if (!InputManager.UsingController())
            {
                return;
            }
        }

        if (_canvasStatesBeforeOpen == null || _canvasStatesBeforeOpen.Length != _inGameCanvases.Length)
        {
            _canvasStatesBeforeOpen = new bool[_inGameCanvases.Length];
        }

        for (int i = 0; i < _inGameCanvases.Length; i++)
        {
            _canvasStatesBeforeOpen[i] = _inGameCanvases[i].Enabled;
            _inGameCanvases[i].Enabled = false;
        }

        _hoveredBeforeEnter = ui?.CurrentHovered;
        _isOpen = true;
        if (_canvas != null)
        {
            _canvas.Enabled = true;
        }

        SetToPage(MenuPageType.RootPage, true, true);
        if (Tutorial() is { } tutorial && tutorial.WillPlayCameraTutorial())
        {
            UIManager.FreezeGamepadNavigation = false;
        }

        if (GameState.GameMode == GameMode.Highscore && AutoSaveManager.TryGetRunning(out _))
        {
            AutoSaveManager.TrySave();
        }

        if (AudioManager.Instance != null)
        {
            AudioManager.SetSnap(true);
        }

        if (GameState.IsGameOver)
        {
            _rankUI?.Hide();
        }
        else
        {
            _rankUI?.Refresh();
        }
    }

    public void CloseMenu(bool forceClose, bool assignHover)
    {
        if (_canvas == null || !_canvas.Enabled)
        {
            return;
        }

        if (!forceClose)
        {
            if (AudioManager.Instance != null)
            {
                AudioManager.PlayUI(UIAudio.PageExit);
            }

            if (_currentPage != null && !_currentPage.TryBack())
            {
                return;
            }

            if (_currentPage != null && _currentPage.PageType != MenuPageType.RootPage)
            {
                SetToPage(MenuPageType.RootPage, false, false);
                return;
            }

            // After game over the menu stays until a new game or a load.
            if (_pageLookup.GetValueOrDefault(MenuPageType.RootPage) is MainMenuRootPage { CanContinue: false })
            {
                return;
            }
        }

        _currentPage?.OnPageExit();
        _currentPage = null;
        _canvas.Enabled = false;
        _isOpen = false;
        if (_canvasStatesBeforeOpen != null)
        {
            for (int i = 0; i < _inGameCanvases.Length && i < _canvasStatesBeforeOpen.Length; i++)
            {
                _inGameCanvases[i].Enabled = _canvasStatesBeforeOpen[i];
            }
        }

        TutorialManager? tutorial = Tutorial();
        tutorial?.SetCanvasState();
        if (!forceClose)
        {
            if (tutorial != null && tutorial.WillPlayCameraTutorial())
            {
                PlayHudGroups(_hudHideAnimationGroupsDuringCameraTutorial, _hudShowAnimationGroupsDuringCameraTutorial);
                UIManager.FreezeGamepadNavigation = true;
            }
            else
            {
                tutorial?.CheckEnableGameplay();
                PlayHudGroups(_hudHideAnimationGroups, _hudShowAnimationGroups);
            }
        }

        if (assignHover)
        {
            UIManager.Active?.SetCurrentHovered(_hoveredBeforeEnter, true);
        }

        if (AudioManager.Instance != null)
        {
            AudioManager.SetSnap(false);
        }
    }

    private static TutorialManager? Tutorial() => RootManager.CurrentState == ManagerState.Initialized ? RootManager.FindManager<TutorialManager>() : null;

    private static void PlayHudGroups(AnimationGroup[] stop, AnimationGroup[] play)
    {
        foreach (AnimationGroup group in stop)
        {
            group.Stop();
        }

        foreach (AnimationGroup group in play)
        {
            group.Play();
        }
    }

    public void SetToPage(MenuPageType type, bool selectFirstButton, bool forceEnter)
    {
        if (!forceEnter && _currentPage != null && _currentPage.PageType == type)
        {
            return;
        }

        if (_currentPage != null && _currentPage.PageType != type)
        {
            _currentPage.OnPageExit();
        }

        _currentPage = _pageLookup.GetValueOrDefault(type);
        _currentPage?.OnPageEnter(selectFirstButton);
    }

    private static bool TryGetInput(out InputManager input)
    {
        input = RootManager.FindManager<InputManager>()!;
        return input != null && RootManager.CurrentState == ManagerState.Initialized;
    }

    private static async Task PollWhile(Func<bool> condition)
    {
        while (condition())
        {
            await MainLoop.Delay(POLL_MILLISECONDS);
        }
    }

    /// <summary>Waits for a task to end, whether or not it succeeded.</summary>
    private static async Task Completion(Task task)
    {
        try
        {
            await task;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Game start-up");
        }
    }
}
