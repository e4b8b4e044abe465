using Ovra.Core;
using Ovra.Core.SaveLoad;

namespace Ovra.UI.MainMenus;

/// <summary>Starts a new high-score or sandbox game.</summary>
public sealed class MainMenuNewGamePage : MainMenuPage
{
    public MainMenu? _mainMenu;

    public void StartNewHighScoreGame() => StartNew(GameMode.Highscore);

    public void StartNewSandboxGame() => StartNew(GameMode.Sandbox);

    private void StartNew(GameMode mode)
    {
        if (MainMenu.IsStarting)
        {
            return;
        }

        GameState.SetupNewGameState(mode);
        _ = _mainMenu?.StartGame();
    }
}
