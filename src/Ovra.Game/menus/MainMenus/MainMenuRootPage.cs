using Ovra.Core;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.UI.BuildInformation;
using Ovra.UI.General;

namespace Ovra.UI.MainMenus;

/// <summary>The page the menu always opens on: continue, the version label and the quit question.</summary>
public sealed class MainMenuRootPage : MainMenuPage
{
    public BuildVersionNumber? _versionNumber;
    public StationButton? _continueButton;
    public SceneObject? _islandIndexObject;
    public Label? _islandIndexText;
    public LocalizedString _quitGameMessage = new("main_menu_quit_question");
    public LocalizedString _quitGameMessageSandbox = new("main_menu_quit_question_sandbox");

    /// <summary>False after game over: the menu can then be left only through a new game or a load.</summary>
    public bool CanContinue => _continueButton == null || _continueButton.Interactable;

    public override void OnPageEnter(bool selectFirstButton)
    {
        base.OnPageEnter(selectFirstButton);
        if (!GameState.IsGameOver && _continueButton != null)
        {
            _continueButton.Interactable = true;
        }

        // No island is laid out by this game yet, so there is no island number to show.
        _islandIndexObject?.SetActive(false);
        _versionNumber?.Load();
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

    private void OnQuitPromptNo()
    {
        _closeAnimationGroup?.Stop();
        _openAnimationGroup?.Play();
    }
}
