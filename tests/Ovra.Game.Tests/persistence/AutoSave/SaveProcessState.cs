using Ovra.Core;
using Ovra.Core.SaveLoad;
using Ovra.UI.AutoSaving;
using Ovra.UI.LoadingScreens;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Persistence.AutoSave;

internal static class SaveProcessState
{
    /// <summary>The process-wide state that saving touches, as at the start of the process.</summary>
    public static void Reset()
    {
        UI.MainMenus.MainMenu.ResetStatics();
        LoadingScreen.ResetStatics();
        AutoSaveManager.ResetStatics();
        PlayerSettings.Reset();
        PlayerPreferences.Reset();
        GameState.Reset();
    }
}
