/*
 * Moves a simulated pointer over the booted game's menu tabs and checks the look shown when a tab
 * is idle, hovered, pressed and open. Settings tabs swap a sprite on one image, whereas
 * leaderboard tabs activate one of several objects, which Shown finds. OpenPage and ClosePage
 * bracket each test, because the fixture's game is shared and must be handed on with its menu
 * closed. Input takes effect as frames run, so checks follow a mouse move or a Run.
 */
using System.Numerics;
using Ovra.Engine.Input;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Game.Tests.TestGame;
using Ovra.UI.General;
using Ovra.UI.MainMenus;
using Menu = Ovra.UI.MainMenus.MainMenu;

namespace Ovra.Game.Tests.Menus.MainMenu;

/// <summary>The booted game's tab headers show the open tab and the hovered one with their own looks.</summary>
public sealed class MenuTabLookSceneTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const int MENU_FRAMES = 120;
    private const int PAGE_FRAMES = 90;

    /// <summary>
    /// A resting place for the pointer, used wherever a tab must count as not hovered.
    /// </summary>
    private static readonly Vector2 Away = new(4f, 4f);

    private readonly TestGame.TestGame _game = fixture.Game;

    /// <summary>
    /// Looked up on each use and cast to the concrete menu, since the tests need GetMainMenuPage
    /// and SetToPage.
    /// </summary>
    private static Menu View => (Menu)IMainMenuView.Current!;

    [GameFact]
    public void A_settings_tab_header_swaps_its_sprite_as_it_is_hovered_pressed_and_opened()
    {
        OpenPage(MenuPageType.Settings);
        try
        {
            var page = View.GetMainMenuPage<MainMenuSettingsPage>(MenuPageType.Settings);
            var display = (StationButtonSpriteSwap)page.GetSettingsTab(0).TabButton!;
            var audio = (StationButtonSpriteSwap)page.GetSettingsTab(1).TabButton!;
            // The later checks compare sprites by reference. If two states shared a sprite, a
            // wrong state could pass unnoticed, so the five must differ first.
            Assert.Equal(5, new[] { audio.Normal, audio.Hover, audio.Selected, audio.HoverSelected, audio.Disabled }.Distinct().Count());
            Assert.Same(display.Selected, display.Image!.Sprite);
            Assert.Same(audio.Normal, audio.Image!.Sprite);

            Vector2 centre = Bounds(audio).Center;
            _game.MoveMouseTo(centre);
            Assert.Same(audio.Hover, audio.Image.Sprite);

            _game.Devices.MouseDown(MouseButton.Left);
            // The button is still down here: a pressed tab already looks selected, although the
            // other tab has not been closed yet.
            _game.Run(1);
            Assert.Same(audio.Selected, audio.Image.Sprite);

            // Released over it: the click opens the tab, and the release shows it hovered and open.
            _game.Devices.MouseUp(MouseButton.Left);
            _game.Run(3);
            Assert.Same(audio.HoverSelected, audio.Image.Sprite);
            Assert.Same(display.Normal, display.Image.Sprite);

            _game.MoveMouseTo(Away);
            Assert.Same(audio.Selected, audio.Image.Sprite);
        }
        finally
        {
            // Runs after a failed assertion too, so the next test does not start with this page
            // open.
            ClosePage();
        }
    }

    [GameFact]
    public void A_leaderboard_tab_shows_one_look_object_at_a_time_for_hover_and_the_open_tab()
    {
        OpenPage(MenuPageType.Leaderboard);
        try
        {
            var page = View.GetMainMenuPage<MainMenuLeaderboardPage>(MenuPageType.Leaderboard);
            var first = (StationButtonGameObjectToggle)page._tabCategories[0].Tab!;
            var second = (StationButtonGameObjectToggle)page._tabCategories[1].Tab!;
            // Normal is left out because a tab may have no object for its plain face; Shown then
            // returns null, as is expected of the closed tab.
            Assert.All(new[] { second.Hover, second.Selected, second.HoverSelected, second.Disabled }, Assert.NotNull);
            Assert.Same(first.Selected, Shown(first));
            Assert.Null(Shown(second));

            _game.MoveMouseTo(Bounds(second).Center);
            Assert.Same(second.Hover, Shown(second));

            _game.Devices.MouseDown(MouseButton.Left);
            _game.Run(1);
            Assert.Same(second.Selected, Shown(second));
            _game.Devices.MouseUp(MouseButton.Left);
            _game.Run(3);
            Assert.Same(second.HoverSelected, Shown(second));
            Assert.Null(Shown(first));

            _game.MoveMouseTo(Away);
            Assert.Same(second.Selected, Shown(second));
            Assert.NotNull(second.Selected!.Transform.Find("Mark"));
        }
        finally
        {
            ClosePage();
        }
    }

    /// <summary>
    /// Bounds in screen space, the same space MoveMouseTo is given, so their center can serve
    /// directly as the pointer target.
    /// </summary>
    private static Ovra.Engine.Rect Bounds(StationButton button) => button.SceneObject.GetComponent<RectTransform>()!.ScreenBounds;

    // The one look object shown, or null for the plain face; never two at once.
    private static SceneObject? Shown(StationButtonGameObjectToggle tab) =>
        new[] { tab.Normal, tab.Hover, tab.Selected, tab.HoverSelected, tab.Disabled }.Where(o => o is { ActiveSelf: true }).Distinct().SingleOrDefault();

    private void OpenPage(MenuPageType type)
    {
        _game.Devices.TapKeyOnce(Key.Escape);
        _game.Host.RunUntil(() => Menu.IsOpen, MENU_FRAMES, "the menu opened");
        // The page change is handed to the game's main loop instead of being made from the test
        // directly. The frames that follow let the page settle before positions are read from it.
        _game.OnMainLoop(() => View.SetToPage(type, false, true));
        _game.Run(PAGE_FRAMES);
    }

    private void ClosePage()
    {
        // Moving the pointer off the tabs first keeps a hover from carrying over. The root page is
        // then restored before Escape closes the menu, so the next test opens it from the same
        // place.
        _game.MoveMouseTo(Away);
        _game.OnMainLoop(() => View.SetToPage(MenuPageType.RootPage, false, true));
        _game.Run(PAGE_FRAMES);
        _game.Devices.TapKeyOnce(Key.Escape);
        _game.Host.RunUntil(() => !Menu.IsOpen, MENU_FRAMES, "the menu closed");
    }
}
