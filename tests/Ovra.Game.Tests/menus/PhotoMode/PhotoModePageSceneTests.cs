/*
 * Drives photo mode in the booted game through key taps, clicks and direct writes to the page's
 * controls, then reads preferences, camera, managers and render features to see what changed. The
 * tests share one running game through the class fixture, so each ends by returning to the menu's
 * root page, from where the next OpenPhotoMode can start. LeavePhotoMode and OpenPhotoMode both
 * wait for the page switch to happen before the test goes on. Preferences and materials a test
 * expects back are set or read before the page opens, since the page and its filters overwrite
 * them.
 */
using Ovra.Code.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Input;
using Ovra.Engine.Rendering;
using Ovra.SceneManagers;
using Ovra.FX;
using Ovra.Game.Tests.TestGame;
using Ovra.UI.General;
using Ovra.UI.MainMenus;
using Menu = Ovra.UI.MainMenus.MainMenu;

namespace Ovra.Game.Tests.Menus.PhotoMode;

/// <summary>Photo mode on the booted game, reached from the menu's root page as a player reaches it.</summary>
public sealed class PhotoModePageSceneTests : IClassFixture<TestGameFixture>
{
    /// <summary>
    /// Limit passed to each menu wait, which ends earlier once its condition holds.
    /// </summary>
    private const int MENU_FRAMES = 120;

    // Entries of the authored filter list, counted from the carousel's no-filter entry 0.
    private const int WARM = 1;
    /// <summary>
    /// GoldenHour is at zero-based position 3 in FilterNames, and the no-filter entry moves it to 4
    /// on the carousel.
    /// </summary>
    private const int GOLDEN_HOUR = 4;
    private const int MOONLIGHT = 5;
    private const int GHOST = 6;

    /// <summary>
    /// Shared with the other tests of this class, so menu state and preferences carry over from one
    /// to the next.
    /// </summary>
    private readonly Game.Tests.TestGame.TestGame _game;

    public PhotoModePageSceneTests(TestGameFixture fixture) => _game = fixture.Game;

    /// <summary>
    /// Only valid once a menu has been opened; the cast also fails if the current view is another
    /// implementation.
    /// </summary>
    private static Menu TheMenu => (Menu)IMainMenuView.Current!;

    private static PhotoModePage Page => TheMenu.GetMainMenuPage<PhotoModePage>(MenuPageType.PhotoMode);

    [GameFact]
    public void A_filter_with_its_own_time_takes_the_slider_over_and_giving_it_back_restores_the_time_from_before()
    {
        // 0.3 differs from the two filter times, 0.6 and 0.8, so a restored value can't be
        // confused with either.
        PlayerPreferences.SetFloat(PlayerSettings.TIME_OF_DAY, 0.3f);
        OpenPhotoMode();
        Assert.Equal(["Warm", "Cool", "Faded", "GoldenHour", "Moonlight", "Ghost"], Page.FilterNames);

        Page._filterCarousel!.SetValue(GOLDEN_HOUR, true);
        Assert.False(Page.TimeOfDayFree);
        // The -1 default is no value the test writes or expects, so a missing preference fails
        // here. Times are compared to three decimals.
        Assert.Equal(0.6f, PlayerPreferences.GetFloat(PlayerSettings.TIME_OF_DAY, -1f), 3);

        // The second filter with a time keeps the time from before the first.
        Page._filterCarousel.SetValue(MOONLIGHT, true);
        Assert.Equal(0.8f, PlayerPreferences.GetFloat(PlayerSettings.TIME_OF_DAY, -1f), 3);
        // Warm brings no time of its own, so the slider is freed. The result must be 0.3, not the
        // 0.6 that GoldenHour had set before Moonlight.
        Page._filterCarousel.SetValue(WARM, true);
        Assert.True(Page.TimeOfDayFree);
        Assert.Equal(0.3f, PlayerPreferences.GetFloat(PlayerSettings.TIME_OF_DAY, -1f), 3);
        Assert.Equal("Warm", ActiveFilter());

        // The same restore by way of entry 0, which must also leave no filter feature active.
        Page._filterCarousel.SetValue(MOONLIGHT, true);
        Page._filterCarousel.SetValue(0, true);
        Assert.True(Page.TimeOfDayFree);
        Assert.Equal(0.3f, PlayerPreferences.GetFloat(PlayerSettings.TIME_OF_DAY, -1f), 3);
        Assert.Null(ActiveFilter());
        LeavePhotoMode();
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void With_the_interface_hidden_back_only_brings_it_back_and_a_second_back_leaves()
    {
        OpenPhotoMode();
        // Hiding switches off only the page's canvas; the page remains the menu's current page.
        Page.HideUI();
        Assert.True(PhotoModePage.TakingPhoto);
        Assert.True(IMainMenuView.Current!.TakingPhoto);
        Assert.False(Page._canvas!.Enabled);

        // While the interface is hidden, Escape is used up by showing it again, so the page must
        // still be current a few frames later.
        _game.Devices.TapKeyOnce(Key.Escape);
        _game.Run(3);
        Assert.False(PhotoModePage.TakingPhoto);
        Assert.True(Page._canvas.Enabled);
        Assert.Same(Page, TheMenu.CurrentPage);

        _game.Devices.TapKeyOnce(Key.Escape);
        _game.Host.RunUntil(() => TheMenu.CurrentPage is MainMenuRootPage, MENU_FRAMES, "the root page shows");
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void Leaving_stops_every_effect_and_gives_back_the_day_night_cycle_and_the_time_a_filter_took()
    {
        // The cycle starts at 1 so that the 0 written on opening and the 1 restored on leaving can
        // be told apart.
        PlayerPreferences.SetInt(PlayerSettings.DAYNIGHT_CYCLE, 1);
        PlayerPreferences.SetFloat(PlayerSettings.TIME_OF_DAY, 0.4f);
        OpenPhotoMode();
        Assert.Equal(0, PlayerPreferences.GetInt(PlayerSettings.DAYNIGHT_CYCLE, -1));

        // Each control is moved off its resting value first; otherwise the zeros and falses
        // checked after leaving would prove nothing.
        Page._cameraOrbitSlider!.SetValue(0.7f);
        Page._cameraMovementSlider!.SetValue(0.5f);
        Page._dofToggle!.Toggle!.IsOn = true;
        Page._lanternToggle!.Toggle!.IsOn = true;
        Page._filterCarousel!.SetValue(GOLDEN_HOUR, true);
        Assert.Equal((0.7f, 0.5f, true), (_game.Camera.AutoOrbitAmount, _game.Camera.ExtraMovementAmount, RootManager.GetManager<DoFManager>().IsActive));
        Assert.True(RootManager.GetManager<LanternManager>().PhotoModeAutoSpawns);

        LeavePhotoMode();

        Assert.Equal((0f, 0f, false), (_game.Camera.AutoOrbitAmount, _game.Camera.ExtraMovementAmount, RootManager.GetManager<DoFManager>().IsActive));
        Assert.False(RootManager.GetManager<LanternManager>().PhotoModeAutoSpawns);
        Assert.Null(ActiveFilter());
        // The carousel goes back to entry 0 along with the effect, so control and picture agree
        // after leaving.
        Assert.Equal(0, Page._filterCarousel.Index);
        Assert.True(Page.TimeOfDayFree);
        Assert.Equal(1, PlayerPreferences.GetInt(PlayerSettings.DAYNIGHT_CYCLE, -1));
        Assert.Equal(0.4f, PlayerPreferences.GetFloat(PlayerSettings.TIME_OF_DAY, -1f), 3);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void The_ghost_filter_lays_its_own_sea_over_the_water_and_leaving_gives_back_the_sea_the_page_found()
    {
        MeshRenderer water = Game.Tests.TestGame.TestGame.Find<GameSceneManager>().WaterRenderer!;
        // Taken before the page opens and compared by reference later, so an equal copy of the
        // material would not pass.
        Material before = water.SharedMaterial!;
        OpenPhotoMode();
        // Looked up by name while the carousel is set by index, so the check also ties entry 6 to
        // Ghost. Single throws if the name is missing or occurs twice.
        Material ghost = RootManager.GetManager<FilterManager>().Settings.FilterNames.Single(f => f.Name == "Ghost").OverrideWaterMaterial!;

        Page._filterCarousel!.SetValue(GHOST, true);
        Assert.Same(ghost, water.SharedMaterial);

        // A filter without a sea of its own shows the biome's water, and no filter the sea from before.
        Page._filterCarousel.SetValue(WARM, true);
        Assert.NotSame(ghost, water.SharedMaterial);
        // Ghost is chosen again so that leaving itself has to put the water back, not a change of
        // filter.
        Page._filterCarousel.SetValue(GHOST, true);
        LeavePhotoMode();
        Assert.Same(before, water.SharedMaterial);
        Assert.Empty(_game.Errors);
    }

    private void OpenPhotoMode()
    {
        // An earlier test may have left the menu open on its root page, so Escape is tapped only
        // when the menu is closed.
        if (!Menu.IsOpen)
        {
            _game.Devices.TapKeyOnce(Key.Escape);
            _game.Host.RunUntil(() => Menu.IsOpen, MENU_FRAMES, "the menu opened");
        }

        _game.Click("Photo Mode");
        _game.Host.RunUntil(() => TheMenu.CurrentPage is PhotoModePage, MENU_FRAMES, "the photo mode page shows");
    }

    private void LeavePhotoMode()
    {
        // Needs the interface visible on the photo mode page; the wait makes sure the page has
        // closed before results are checked.
        _game.Click("Back");
        _game.Host.RunUntil(() => TheMenu.CurrentPage is MainMenuRootPage, MENU_FRAMES, "the root page shows");
    }

    // The filter the renderer features show at the current quality level, or none.
    private static string? ActiveFilter()
    {
        // A filter counts as shown when an active renderer feature has the same name as an entry
        // in the settings. Other active features are passed over, and null means that none
        // matched.
        FilterManagerSettings settings = RootManager.GetManager<FilterManager>().Settings;
        return QualityLevels.ActivePipeline!.RendererData.Features
            .FirstOrDefault(f => f.IsActive && settings.FilterNames.Any(n => n.Name == f.Name))?.Name;
    }
}
