/*
 * Fills the running game with long values, opens the main menu and hands one state after another
 * to a single LayoutTour, which collects violations until the final AssertClean. Scores, saves,
 * resolutions and leaderboard answers are set up before the menu opens. The callbacks given to the
 * tour bring a state back after a language switch and move the pointer after a resize. The game
 * belongs to a class fixture, so the pointer, the menu and the reported resolutions are put back
 * before the assertion.
 */
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Input;
using Ovra.Engine.Platform;
using Ovra.Engine.UI;
using Ovra.Game.Tests.Menus.SaveLoad;
using Ovra.Game.Tests.Services;
using Ovra.Leaderboard;
using Ovra.Scores;
using Ovra.Game.Tests.TestGame;
using Ovra.UI.MainMenus;
using Menu = Ovra.UI.MainMenus.MainMenu;

namespace Ovra.Game.Tests.Menus.Layout;

/// <summary>
/// The main menu's pages, every settings tab and the rebinding message on the booted game, looked at through the layout
/// matrix (<see cref="LayoutMatrix"/>) with a long game's values: six-digit scores, long player and save names.
/// </summary>
public sealed class MenuLayoutSceneTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    /// <summary>
    /// The most frames to wait for the menu to open or close; PAGE_FRAMES is a fixed run after a
    /// page change.
    /// </summary>
    private const int MENU_FRAMES = 120;
    private const int PAGE_FRAMES = 90;

    private readonly TestGame.TestGame _game = fixture.Game;

    private static Menu View => (Menu)IMainMenuView.Current!;

    private const int SCORE = LayoutValues.SCORE;
    private const string LONG_NAME = LayoutValues.LONG_NAME;

    [GameFact]
    public void The_main_menu_pages_lay_out_cleanly()
    {
        var tour = new LayoutTour(_game);
        _game.OnMainLoop(() => RootManager.GetManager<ScoreManager>().ApplyScore(SCORE, false));
        for (int i = 0; i < 4; i++)
        {
            SaveFiles.Write(_game.Host.DataPath, LONG_NAME + " " + i, date: "12/31/2026 23:59:59");
        }

        // The display lists the window sizes the check runs at, so the resolution carousel shows one.
        Screen.ReportResolutions(LayoutMatrix.Sizes.Select(s => new Resolution(s.Width, s.Height, 60)).ToArray());
        // The lambda calls Board() for each request, so every answer carries a newly built list
        // with the same rows.
        var board = new FakeLeaderboard { Answer = _ => new LeaderboardInfo(true, false, Board()) };
        LeaderboardManager.ResetProcessState(board, true);
        OpenMenu();
        // The shown score counts up, so the wait allows 120 * 5 = 600 frames for the panel to read
        // 987654 before the first inspection.
        _game.Host.RunUntil(() => TestGame.TestGame.Find<CurrentRanksUI>().ShownHighScore == SCORE.ToString(), MENU_FRAMES * 5, "the ranks panel counted up");
        foreach (MenuPageType page in new[] { MenuPageType.RootPage, MenuPageType.NewGame, MenuPageType.SaveLoad, MenuPageType.Leaderboard, MenuPageType.PhotoMode })
        {
            tour.Check("menu page " + page, () => ShowPage(page));
        }

        var settings = View.GetMainMenuPage<MainMenuSettingsPage>(MenuPageType.Settings);
        for (int tab = 0; tab < 7; tab++)
        {
            // A for loop has one variable for its whole run, so the copy ties the lambda to this
            // tab's index.
            int index = tab;
            tour.Check("settings tab " + tab, () =>
            {
                // ShowPage returns at once if the settings are already open; SetTab still runs,
                // after each language switch and once more when the tour goes back to English.
                ShowPage(MenuPageType.Settings);
                _game.OnMainLoop(() => settings.SetTab(index, false));
            });
        }

        // A hovered widget takes the highlight colour under its light text.
        tour.Check(
            "settings tab 0 with the resolution carousel hovered",
            () =>
            {
                ShowPage(MenuPageType.Settings);
                _game.OnMainLoop(() => settings.SetTab(0, false));
            },
            () =>
            {
                // Looked up again after each change of size or scale, because the carousel's place
                // on the screen moves with both.
                RectTransform carousel = settings._resolutionCarousel!.Button!.SceneObject.GetComponent<RectTransform>()!;
                _game.Devices.MousePosition = carousel.ScreenBounds.Center;
            });

        // A hovered tab header shows its lit look under its dark caption, on both pages with tabs.
        tour.Check(
            "settings tab 0 with the audio tab header hovered",
            () =>
            {
                ShowPage(MenuPageType.Settings);
                // Tab 0 stays selected while the pointer rests on the header of tab 1, so the lit
                // header is not the open tab's.
                _game.OnMainLoop(() => settings.SetTab(0, false));
            },
            () => _game.Devices.MousePosition = Centre(settings.GetSettingsTab(1).TabButton!));
        var leaderboard = View.GetMainMenuPage<MainMenuLeaderboardPage>(MenuPageType.Leaderboard);
        tour.Check("leaderboard with its second tab hovered", () => ShowPage(MenuPageType.Leaderboard), () => _game.Devices.MousePosition = Centre(leaderboard._tabCategories[1].Tab!));
        // Takes the pointer off the leaderboard tab, so its hover is not carried into the
        // rebinding check.
        _game.Devices.MousePosition = System.Numerics.Vector2.Zero;

        var rebinding = TestGame.TestGame.Find<InputRemaping>();
        tour.Check("rebinding prompt", () =>
        {
            ShowPage(MenuPageType.Settings);
            _game.OnMainLoop(() => settings.SetTab(InputRemaping.SETTINGS_TAB_INDEX, false));
            // The callback runs once per language and again at the end, so a rebind still waiting
            // for its key is left alone instead of being started twice.
            if (!rebinding.IsRebinding)
            {
                _game.OnMainLoop(() => rebinding.StartRebind(rebinding.RemapButtons[0]));
            }
        });
        // This Escape goes to the waiting rebind. The frames after it keep it apart from the
        // Escape that CloseMenu sends to the menu.
        _game.Devices.TapKeyOnce(Key.Escape);
        _game.Run(PAGE_FRAMES);

        // Tidies up before AssertClean, which throws on a violation and would skip whatever came
        // after it.
        CloseMenu();
        Screen.ReportResolutions([]);
        tour.AssertClean();
    }

    private static System.Numerics.Vector2 Centre(UI.General.StationButton button) => button.SceneObject.GetComponent<RectTransform>()!.ScreenBounds.Center;

    /// <summary>
    /// Fills the board to MAX_ROWS with falling scores (987654, 987653, ...); only the row at index
    /// 3 gets true for the fourth argument.
    /// </summary>
    private static List<LeaderboardEntry> Board()
    {
        var entries = new List<LeaderboardEntry>();
        for (int i = 0; i < MainMenuLeaderboardPage.MAX_ROWS; i++)
        {
            entries.Add(new LeaderboardEntry(i, LONG_NAME, SCORE - i, i == 3, 99));
        }

        return entries;
    }

    /// <summary>
    /// Needs the menu closed, since the same key closes it in CloseMenu.
    /// </summary>
    private void OpenMenu()
    {
        _game.Devices.TapKeyOnce(Key.Escape);
        _game.Host.RunUntil(() => Menu.IsOpen, MENU_FRAMES, "the menu opened");
        _game.Run(PAGE_FRAMES);
    }

    private void CloseMenu()
    {
        _game.OnMainLoop(() => View.SetToPage(MenuPageType.RootPage, false, true));
        _game.Run(PAGE_FRAMES);
        _game.Devices.TapKeyOnce(Key.Escape);
        _game.Host.RunUntil(() => !Menu.IsOpen, MENU_FRAMES, "the menu closed");
    }

    /// <summary>
    /// Skips the switch and its 90 frames when the page is already open; with no page open it goes
    /// on and sets one.
    /// </summary>
    private void ShowPage(MenuPageType page)
    {
        if (View.TryGetOpenedPageType(out MenuPageType open) && open == page)
        {
            return;
        }

        _game.OnMainLoop(() => View.SetToPage(page, false, true));
        _game.Run(PAGE_FRAMES);
    }
}
