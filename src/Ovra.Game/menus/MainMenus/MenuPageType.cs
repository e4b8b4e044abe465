/*
 * Gives each page of the main menu a fixed number.
 */
namespace Ovra.UI.MainMenus;

public enum MenuPageType
{
    RootPage = 0,
    Settings = 1,
    NewGame = 2,
    PhotoMode = 3,
    SaveLoad = 4,
    Leaderboard = 5,
}
