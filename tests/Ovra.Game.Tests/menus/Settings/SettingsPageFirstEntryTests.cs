/*
 * Writes a value for each listed preference, opens the settings page once and checks that its
 * widgets show those values, then changes widgets and checks that the stores follow. Three tables
 * pair a widget with its preference key and stored value, and the same loops over them fill the
 * store, compare and change. The order matters: preferences and screen resolutions must be in
 * place before OpenSettings, because the test is about what the page reads on its first visit.
 * Screen mode, resolution, language and interface scale are only compared, not changed.
 */
using Ovra.Core.SaveLoad;
using Ovra.Engine.Input;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Game.Tests.TestGame;
using Ovra.Localization;
using Ovra.UI.General;
using Ovra.UI.MainMenus;
using Menu = Ovra.UI.MainMenus.MainMenu;

namespace Ovra.Game.Tests.Menus.Settings;

/// <summary>The first visit of the settings page on a booted game: every widget shows its stored preference, and a change stores it.</summary>
public sealed class SettingsPageFirstEntryTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    /// <summary>
    /// Upper limit in frames for each wait on the menu; a wait that ends sooner does not use it up.
    /// </summary>
    private const int MENU_FRAMES = 120;

    /// <summary>
    /// The widgets are reached through functions because the table is static and built before any
    /// page exists; the page is passed in once it is open. A stored 1 means on and 0 means off.
    /// </summary>
    private static readonly (Func<MainMenuSettingsPage, StationToggle?> Widget, string Key, int Stored)[] Toggles =
    [
        (p => p._cameraInvertVertical, PlayerSettings.CAMERA_INVERT_VERTICAL, 1),
        (p => p._cameraInvertHorizontal, PlayerSettings.CAMERA_INVERT_HORIZONTAL, 1),
        (p => p._cameraScreenEdgePan, PlayerSettings.CAMERA_ALLOW_SCREEN_EDGE_PAN, 1),
        (p => p._cameraScreenShake, PlayerSettings.CAMERA_SHAKE, 0),
        (p => p._dayNightToggle, PlayerSettings.DAYNIGHT_CYCLE, 0),
        (p => p._highscoreAutoSaveToggle, PlayerSettings.AUTO_SAVE, 0),
        (p => p._toolbarKeyboardShortcutsToggle, PlayerSettings.TOOLBAR_KEYBOARD_SHORTCUTS, 0),
        (p => p._sandboxCollision, PlayerSettings.SANBOX_COLLSION, 0),
        (p => p._alwaysAdvancedTooltipToggle, PlayerSettings.ALWAYS_ADVANCED_TOOLTIP, 1),
        (p => p._worldTooltipToggle, PlayerSettings.WORLD_TOOLTIPS, 1),
    ];

    /// <summary>
    /// Gamma is stored on a wider scale than the other sliders, yet 0.75, the value written to all
    /// of them later, must be valid for it as well. No row stores 0.75, so that write is a real
    /// change in every case.
    /// </summary>
    private static readonly (Func<MainMenuSettingsPage, StationSlider?> Widget, string Key, float Stored)[] Sliders =
    [
        (p => p._masterAudioSlider, PlayerSettings.MASTER_AUDIO_VOLUME, 0.3f),
        (p => p._musicAudioSlider, PlayerSettings.MUSIC_AUDIO_VOLUME, 0.4f),
        (p => p._effectsAudioSlider, PlayerSettings.EFFECTS_AUDIO_VOLUME, 0.6f),
        (p => p._cameraSpeedMoveSlider, PlayerSettings.CAMERA_SPEED_MULTILPIER, 0.1f),
        (p => p._cameraSpeedRotateSlider, PlayerSettings.CAMERA_SPEED_MULTILPIER_ROTATION, 0.2f),
        (p => p._cameraSpeedZoomSlider, PlayerSettings.CAMERA_SPEED_MULTILPIER_ZOOM, 0.3f),
        (p => p._gammaProgressSlider, PlayerSettings.GAMMA, 14f),
    ];

    /// <summary>
    /// Each stored index is at least 1, which leaves room for the later step down by one entry.
    /// </summary>
    private static readonly (Func<MainMenuSettingsPage, StationCarousel?> Widget, string Key, int Stored)[] Carousels =
    [
        (p => p._tooltipStyleCarousel, PlayerSettings.TOOLTIP_STYLE, 1),
        (p => p._buildingOutline, PlayerSettings.BUILDING_OUTLINE, 2),
        (p => p._fogDensity, PlayerSettings.FOG_DENSITY, 1),
    ];

    private readonly Game.Tests.TestGame.TestGame _game = fixture.Game;

    [GameFact]
    public void Every_widget_shows_its_stored_value_on_the_first_visit_and_stores_its_key_when_changed()
    {
        foreach (var (_, key, stored) in Toggles)
        {
            PlayerPreferences.SetInt(key, stored);
        }

        foreach (var (_, key, stored) in Sliders)
        {
            PlayerPreferences.SetFloat(key, stored);
        }

        foreach (var (_, key, stored) in Carousels)
        {
            PlayerPreferences.SetInt(key, stored);
        }

        PlayerPreferences.SetFloat(PlayerSettings.GLOBAL_UI_SCALE, 1.25f);
        PlayerPreferences.SetString(LocalizationHandler.ACTIVE_LANGUAGE_PREFERENCES_KEY, "XX");
        EnginePrefs.SetInt(PlayerSettings.VSYNC, 3);
        EnginePrefs.SetInt(PlayerSettings.QUALITY, 1);
        // There is no screen mode entry 9; the page is expected to show entry 2 for it.
        EnginePrefs.SetInt(PlayerSettings.SCREEN_MODE, 9);
        EnginePrefs.SetInt(PlayerSettings.RESOLUTION_X, 1600);
        EnginePrefs.SetInt(PlayerSettings.RESOLUTION_Y, 900);
        // 1920 x 1080 is reported at two refresh rates and must appear only once in the carousel,
        // so four reported modes give three entries.
        Screen.ReportResolutions([new Resolution(1280, 720, 60), new Resolution(1920, 1080, 60), new Resolution(1920, 1080, 144), new Resolution(2560, 1440, 60)]);

        MainMenuSettingsPage page = OpenSettings();

        Assert.All(Toggles, t => Assert.Equal(t.Stored == 1, t.Widget(page)!.Toggle!.IsOn));
        Assert.All(Sliders, s => Assert.Equal(s.Stored, s.Widget(page)!.Slider!.Value, 4));
        Assert.All(Carousels, c => Assert.Equal(c.Stored, c.Widget(page)!.Index));
        Assert.Equal(1.25f, page._UIScaleSlider!.Slider!.Value, 4);
        Assert.Equal(0, page._languageCarousel!.Index);
        Assert.Equal((3, 1, 2), (page._vSyncCarousel!.Index, page._qualityModeCarousel!.Index, page._screenModeCarousel!.Index));
        Assert.Equal(["1280 x 720", "1920 x 1080", "2560 x 1440"], page._resolutionCarousel!.Entries);
        // The stored 1600 x 900 matches none of the entries, and the carousel then stands on the
        // last one, 2560 x 1440.
        Assert.Equal(2, page._resolutionCarousel.Index);

        _game.OnMainLoop(() =>
        {
            foreach (var (widget, key, stored) in Toggles)
            {
                // Sets the opposite of the stored state: a stored 1 switches the toggle off and
                // must leave 0, and a stored 0 must leave 1. The fallback of -1 makes a missing
                // key fail.
                widget(page)!.Toggle!.IsOn = stored != 1;
                Assert.Equal(stored == 1 ? 0 : 1, PlayerPreferences.GetInt(key, -1));
            }

            foreach (var (widget, key, _) in Sliders)
            {
                // The preference is read straight after the assignment, so the slider has to store
                // its value at once and not on a later frame or on leaving the page.
                widget(page)!.Slider!.Value = 0.75f;
                Assert.Equal(0.75f, PlayerPreferences.GetFloat(key, -1f));
            }

            foreach (var (widget, key, stored) in Carousels)
            {
                widget(page)!.ChangeEntry(-1);
                Assert.Equal(stored - 1, PlayerPreferences.GetInt(key, -1));
            }

            // These two go to EnginePrefs and also act on the engine. Sync moves from 3 to 4,
            // which means sync count 0 and a target of 60; quality moves from 1 to 2, which is
            // engine level 4 - 2 = 2.
            page._vSyncCarousel.ChangeEntry(1);
            page._qualityModeCarousel.ChangeEntry(1);
        });
        Assert.Equal((4, 2), (EnginePrefs.GetInt(PlayerSettings.VSYNC, -1), EnginePrefs.GetInt(PlayerSettings.QUALITY, -1)));
        Assert.Equal((0, 60, 2), (QualityLevels.VSyncCount, QualityLevels.TargetFrameRate, QualityLevels.Current));
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// Goes from play to the settings page by key press and click, waiting after each for the state
    /// the next step depends on. It presses Escape without looking, so the menu must be closed when
    /// it is called.
    /// </summary>
    private MainMenuSettingsPage OpenSettings()
    {
        _game.Devices.TapKeyOnce(Key.Escape);
        _game.Host.RunUntil(() => Menu.IsOpen, MENU_FRAMES, "the menu opened");
        _game.Click("Settings");
        _game.Host.RunUntil(() => ((Menu)IMainMenuView.Current!).CurrentPage is MainMenuSettingsPage, MENU_FRAMES, "the settings page shows");
        return (MainMenuSettingsPage)((Menu)IMainMenuView.Current!).CurrentPage!;
    }
}
