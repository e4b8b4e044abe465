using Ovra.Core;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.Scores;
using Ovra.UI.Animations;
using Ovra.UI.BuildInformation;
using Ovra.UI.General;

namespace Ovra.UI.MainMenus;

/// <summary>
/// The page the menu always opens on: continue, the version label, the ranks panel or, after game over, the
/// game-over window, and the quit question. It is the menu's side of ending and resuming a game.
/// </summary>
public sealed class MainMenuRootPage : MainMenuPage, IGameOverMenu
{
    internal MainMenu? _mainMenu;
    internal BuildVersionNumber? _versionNumber;
    internal GameOverWindow? _gameOverWindow;
    internal StationButton? _gameOverStartHovered;
    internal CurrentRanksUI? _rankUI;
    internal AnimationLoopGroup? _newGamePulseAnimation;
    internal StationButton? _continueButton;
    internal SceneObject? _islandIndexObject;
    internal Label? _islandIndexText;
    internal LocalizedString _quitGameMessage = new("main_menu_quit_question");
    internal LocalizedString _quitGameMessageSandbox = new("main_menu_quit_question_sandbox");

    /// <summary>False after game over: the menu can then be left only through a new game or a load.</summary>
    public bool CanContinue => _continueButton == null || _continueButton.Interactable;

    public override void OnPageEnter(bool selectFirstButton)
    {
        base.OnPageEnter(selectFirstButton);
        if (GameState.IsGameOver)
        {
            _gameOverWindow?.Show();
        }
        else
        {
            _newGamePulseAnimation?.ResetAnimation();
            if (_continueButton != null)
            {
                _continueButton.Interactable = true;
            }

            if (_gameOverWindow != null && _gameOverWindow.Showing)
            {
                _gameOverWindow.Hide();
            }
        }

        // No island is laid out by this game yet, so there is no island number to show.
        _islandIndexObject?.SetActive(false);
        _versionNumber?.Load();
    }

    public override void UpdatePage()
    {
        if (_gameOverWindow != null && _gameOverWindow.Showing)
        {
            _gameOverWindow.UpdateWindow();
            _newGamePulseAnimation?.UpdateAnimation();
        }
        else
        {
            _rankUI?.UpdateRankings();
        }
    }

    public override void OnPageExit()
    {
        base.OnPageExit();
        _rankUI?.OnExit();
        _rankUI?.ResetRankingTransforms();
        if (_gameOverWindow != null && _gameOverWindow.Showing)
        {
            _gameOverWindow.StopAnimationGroup();
        }
    }

    public void OpenGameOver() => _gameOverWindow?.Show();

    public void RecoverFromGameOver() => _gameOverWindow?.Hide();

    public void SetGameOverDirty() => _gameOverWindow?.ForceDirty();

    public void SetStartHoverGameOver()
    {
        if (_gameOverStartHovered != null)
        {
            UIManager.Active?.SetCurrentHovered(_gameOverStartHovered, true);
        }
    }

    public void OpenMenuOnGameOver()
    {
        _mainMenu?.OpenMenu();
        SetStartHoverGameOver();
    }

    public void DisableContinue()
    {
        if (_continueButton != null)
        {
            _continueButton.Interactable = false;
        }
    }

    /// <summary>Asks whether to quit; yes quits, no shows the page again.</summary>
    public void ShutDown()
    {
        var prompt = UIManager.Active?.OptionsPrompt;
        if (prompt == null)
        {
            Application.Quit();
            return;
        }

        _openAnimationGroup?.Stop();
        _closeAnimationGroup?.Play();
        var question = GameState.GameMode == GameMode.Sandbox ? _quitGameMessageSandbox : _quitGameMessage;
        prompt.SetAndShow(question.Value, Application.Quit, OnQuitPromptNo);
    }

    protected override void OnFirstFrame() => IGameOverMenu.Current = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(IGameOverMenu.Current, this))
        {
            IGameOverMenu.Current = null;
        }
    }

    private void OnQuitPromptNo()
    {
        _closeAnimationGroup?.Stop();
        _openAnimationGroup?.Play();
        if (GameState.IsGameOver)
        {
            _gameOverWindow?.PlayOpenAnimationGroup();
        }
    }
}
