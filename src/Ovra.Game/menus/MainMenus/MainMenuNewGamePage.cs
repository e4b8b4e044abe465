/*
 * Clicks on the page's buttons end in one private method that clears the selection, prepares the
 * game state for the chosen mode and hands over to the main menu. A single selected index decides
 * whether a click selects or starts, while the Ask methods go through the options prompt instead.
 * A hover flag, written by page entry, clicks and hover events, tells UpdatePage whether a confirm
 * press landed beside the buttons and should toggle the menu.
 */
using Ovra.Core;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.Photobooth;
using Ovra.UI.General;

namespace Ovra.UI.MainMenus;

/// <summary>
/// Starts a new game with a select-then-confirm button: the first click selects it, a second click on the selected
/// button starts its game. Index 0 is the high-score game, index 1 the sandbox game.
/// </summary>
public sealed class MainMenuNewGamePage : MainMenuPage
{
    public const int HIGHSCORE_INDEX = 0;
    public const int SANDBOX_INDEX = 1;

    internal MainMenu? _mainMenu;
    internal LocalizedString _highscorePromptMessage = new("new_game_highscore_question");
    internal LocalizedString _sandboxPromptMessage = new("new_game_sandbox_question");
    internal StationButton[] _newGameButtons = [];
    internal Label[] _newGameButtonNames = [];
    internal SceneObject?[] _photoBooths = [];
    internal string _normalStyle = "Bold";
    internal string _hoverStyle = "Black";

    private bool _anyHovered;
    /// <summary>
    /// Index into _newGameButtons; -1 means that nothing is selected.
    /// </summary>
    private int _currentSelectedIndex = -1;

    public int CurrentSelectedIndex => _currentSelectedIndex;

    public override void OnPageEnter(bool selectFirstButton)
    {
        base.OnPageEnter(selectFirstButton);

        // Booth i renders the art of button i's picture.
        for (var i = 0; i < _photoBooths.Length; i++)
        {
            MainPhotobooth.SetupBooth(i, _photoBooths[i]);
        }

        // Counts as hovered until an exit event or a backdrop click, so a confirm press on arrival
        // does not toggle the menu.
        _anyHovered = true;
    }

    public override void UpdatePage()
    {
        if (InputManager.UsingController() || !RootManager.HasInstance || RootManager.CurrentState != ManagerState.Initialized)
        {
            return;
        }

        var input = RootManager.GetManager<InputManager>();
        // Cancel toggles the menu whatever is hovered; confirm does so only away from the buttons,
        // where it acts like a backdrop click.
        if (input.GetButtonDown(GameInputActions.CANCEL) || (input.GetButtonDown(GameInputActions.CONFIRM) && !_anyHovered))
        {
            _mainMenu?.ToggleMenu();
        }
    }

    public void StartNewHighScoreGame() => StartNew(GameMode.Highscore);

    public void OnStartNewHighScoreGameButtonClicked()
    {
        _anyHovered = true;
        // From -1 the first click selects 0 and the second one starts. A sandbox click in between
        // moves the index to 1, so this button needs two clicks again.
        if (_currentSelectedIndex == HIGHSCORE_INDEX)
        {
            StartNewHighScoreGame();
            return;
        }

        Select(HIGHSCORE_INDEX);
    }

    public void StartNewSandboxGame() => StartNew(GameMode.Sandbox);

    public void OnStartNewSandboxGameButtonClicked()
    {
        _anyHovered = true;
        if (_currentSelectedIndex == SANDBOX_INDEX)
        {
            StartNewSandboxGame();
            return;
        }

        Select(SANDBOX_INDEX);
    }

    public void OnScreenBackdropClicked()
    {
        // Dropping the selection first means that a click on the next visit selects again instead
        // of starting a game.
        Select(-1);
        _anyHovered = false;
        _mainMenu?.ToggleMenu();
    }

    public void OnHover(StationButton button) => SetHovered(button, true);

    public void OnExit(StationButton button) => SetHovered(button, false);

    /// <summary>Asks first; yes starts the high-score game, no shows the page again.</summary>
    public void AskStartNewHighScoreGame() => Ask(_highscorePromptMessage, StartNewHighScoreGame);

    /// <summary>Asks first; yes starts the sandbox game, no shows the page again.</summary>
    public void AskStartNewSandboxGame() => Ask(_sandboxPromptMessage, StartNewSandboxGame);

    public void OnStartGamePromptNo()
    {
        _closeAnimationGroup?.Stop();
        _openAnimationGroup?.Play();
    }

    /// <summary>
    /// Without a prompt to ask through, the game starts at once. Otherwise the page plays its close
    /// animation while the question shows, and OnStartGamePromptNo reverses that.
    /// </summary>
    private void Ask(LocalizedString question, Action start)
    {
        var prompt = UIManager.Active?.OptionsPrompt;
        if (prompt == null)
        {
            start();
            return;
        }

        _openAnimationGroup?.Stop();
        _closeAnimationGroup?.Play();
        prompt.SetAndShow(question.Value, start, OnStartGamePromptNo);
    }

    /// <summary>
    /// The old button is cleared before the new one is set, so selecting the same index again
    /// leaves it selected. The range checks let -1 clear the selection and tolerate an empty button
    /// array.
    /// </summary>
    private void Select(int index)
    {
        if (_currentSelectedIndex >= 0 && _currentSelectedIndex < _newGameButtons.Length)
        {
            _newGameButtons[_currentSelectedIndex].SetSelectedState(false);
        }

        if (index >= 0 && index < _newGameButtons.Length)
        {
            _newGameButtons[index].SetSelectedState(true);
        }

        _currentSelectedIndex = index;
    }

    private void SetHovered(StationButton button, bool hovered)
    {
        _anyHovered = hovered;
        var index = Array.IndexOf(_newGameButtons, button);
        if (index >= 0 && index < _newGameButtonNames.Length)
        {
            _newGameButtonNames[index].TextStyle = hovered ? _hoverStyle : _normalStyle;
        }
    }

    /// <summary>
    /// Does nothing while a start is under way, so repeated clicks cannot set up the state twice.
    /// The state must be set up before StartGame is called.
    /// </summary>
    private void StartNew(GameMode mode)
    {
        if (MainMenu.IsStarting)
        {
            return;
        }

        ForgetHoverBeforeEnter();
        Select(-1);
        GameState.SetupNewGameState(mode);
        _ = _mainMenu?.StartGame();
    }
}
