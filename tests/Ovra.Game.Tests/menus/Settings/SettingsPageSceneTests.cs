/*
 * Drives the settings page through simulated keys and clicks and checks what reaches the
 * preferences, the screen, the interface scale and the camera. The tests share one booted game
 * through the class fixture, so menu state and preferences carry over from one to the next.
 * OpenSettings therefore copes with a menu that is already open, and LeaveSettings returns to the
 * root page, from where the page can be entered again. Some settings take effect only on leaving
 * the page, so the point at which a test leaves is part of what it checks.
 */
using System.Numerics;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Input;
using Ovra.Engine.Platform;
using Ovra.Game.Tests.TestGame;
using Ovra.UI.ButtonPrompts;
using Ovra.UI.General;
using Ovra.UI.MainMenus;
using Menu = Ovra.UI.MainMenus.MainMenu;

namespace Ovra.Game.Tests.Menus.Settings;

/// <summary>The settings page on the booted game, reached from the menu's root page as a player reaches it.</summary>
public sealed class SettingsPageSceneTests : IClassFixture<TestGameFixture>
{
    private const int MENU_FRAMES = 120;

    // Longer than the settings window's resize animation.
    private const int SETTLE_FRAMES = 90;

    private readonly Game.Tests.TestGame.TestGame _game;

    public SettingsPageSceneTests(TestGameFixture fixture)
    {
        _game = fixture.Game;
        // Runs before each test, as xUnit creates a new instance every time, so the page finds the
        // same list: entry 0 is 1280 x 720.
        Screen.ReportResolutions([new Resolution(1280, 720, 60), new Resolution(1920, 1080, 60), new Resolution(1920, 1080, 144)]);
    }

    /// <summary>
    /// Looks the page up by type instead of taking the current one, so it can still be used after
    /// the page has been left, as the key rebinding test does during play.
    /// </summary>
    private static MainMenuSettingsPage Page => ((Menu)IMainMenuView.Current!).GetMainMenuPage<MainMenuSettingsPage>(MenuPageType.Settings);

    [GameFact]
    public void Leaving_applies_the_last_screen_mode_and_resolution_once_and_an_unchanged_visit_applies_nothing()
    {
        OpenSettings();
        _game.OnMainLoop(() =>
        {
            // Two changes in a row, of which only the last, index 2, may be applied on leaving.
            Page._screenModeCarousel!.ChangeEntry(1);
            Page._screenModeCarousel.SetValue(2, true);
            Page._resolutionCarousel!.SetValue(0, true);
        });
        // Nothing may be stored while the page is still open; an absent key also reads as 0 here.
        Assert.Equal(0, EnginePrefs.GetInt(PlayerSettings.SCREEN_MODE, 0));

        LeaveSettings();

        Assert.Equal(2, EnginePrefs.GetInt(PlayerSettings.SCREEN_MODE, -1));
        Assert.Equal(FullScreenMode.Windowed, Screen.Mode);
        Assert.Equal((1280, 720), (EnginePrefs.GetInt(PlayerSettings.RESOLUTION_X, 0), EnginePrefs.GetInt(PlayerSettings.RESOLUTION_Y, 0)));

        // Written behind the page's back: if leaving an untouched page applied its earlier choice
        // again, the 2 would return and the check for 1 would fail.
        EnginePrefs.SetInt(PlayerSettings.SCREEN_MODE, 1);
        OpenSettings();
        LeaveSettings();
        Assert.Equal(1, EnginePrefs.GetInt(PlayerSettings.SCREEN_MODE, -1));
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void Tutorials_switched_on_start_over_and_switched_off_leave_the_progress_alone()
    {
        PlayerPreferences.SetInt(PlayerSettings.TUTORIAL, 1);
        PlayerPreferences.SetInt(PlayerSettings.FIRST_TUTORIAL_PLAYED, 1);
        PlayerPreferences.SetInt(PlayerSettings.NEXT_ISLAND_TIP_COUNT, 3);
        OpenSettings();
        var toggle = Page._tutorialToggle!.Toggle!;
        // The toggle already shows the stored 1, so this assignment is no change and must not
        // restart the tutorials. Had it done so, the next check would find 0 and 0 instead of the
        // progress values 1 and 3.
        toggle.IsOn = true;

        toggle.IsOn = false;
        Assert.Equal((0, 0, 1, 3), TutorialPreferences());

        // A real change from off to on: both tutorial switches become 1, and the first-played mark
        // and the tip count go back to 0.
        toggle.IsOn = true;
        Assert.Equal((1, 1, 0, 0), TutorialPreferences());

        // Switched off elsewhere: the next visit shows it.
        LeaveSettings();
        PlayerPreferences.SetInt(PlayerSettings.TUTORIAL, 0);
        OpenSettings();
        Assert.False(Page._tutorialToggle.Toggle!.IsOn);
        LeaveSettings();
    }

    [GameFact]
    public void With_the_pointer_the_interface_scale_applies_when_the_button_is_let_go()
    {
        OpenSettings();
        var scales = new List<float>();
        void OnScale(float scale) => scales.Add(scale);
        UIManager.OnUIScaleChanged += OnScale;
        try
        {
            // Moving the slider alone must not raise the scale event; it waits for the mouse
            // button to be released.
            Page._UIScaleSlider!.Slider!.Value = 1.5f;
            _game.Run(2);
            Assert.Empty(scales);

            // Let go in a corner that holds no control, so the press itself changes nothing on the page.
            _game.Devices.MousePosition = new Vector2(2f, 2f);
            _game.Run(1);
            // Press and release each get a frame of their own, so that the game sees both.
            _game.Devices.MouseDown(MouseButton.Left);
            _game.Run(1);
            _game.Devices.MouseUp(MouseButton.Left);
            _game.Run(1);
        }
        finally
        {
            UIManager.OnUIScaleChanged -= OnScale;
        }

        // Exactly one event, carrying the final value, which is also what gets stored.
        Assert.Equal([1.5f], scales);
        Assert.Equal(1.5f, PlayerPreferences.GetFloat(PlayerSettings.GLOBAL_UI_SCALE, 1f));

        // The tab's window sizes itself again to the new scale before Back is in reach.
        _game.Run(SETTLE_FRAMES);
        LeaveSettings();
    }

    [GameFact]
    public void A_camera_key_rebound_on_the_controls_tab_moves_the_camera_in_play()
    {
        OpenSettings();
        _game.Click("Tab settings_tab_controls");
        // The button is found by its localization key, which does not depend on the displayed
        // language; Single fails if no button or more than one has it.
        InputRemapButton right = Page._inputRemaping!.RemapButtons.Single(b => b.RemapName!.LocalizedString.Key == "input_actions_move_horizontal_positive");
        Assert.Equal("Move Right", right.RemapName!._nameText!.Text);
        Click(right);
        Assert.True(Page._inputRemaping.IsRebinding);
        // The click only starts the rebinding. Frames run before the key tap so that the page is
        // listening, and again after it so that the texts are updated.
        _game.Run(2);
        _game.Devices.TapKeyOnce(Key.L);
        _game.Run(2);
        Assert.Equal("L", right._inputText!.Text);
        // The button prompts keep display texts of their own, which must follow the new key as
        // well as the remap button does.
        Assert.Equal("L", ButtonPromptManager.InputActionBindingDisplayTexts["move_horizontal_positive"]);
        LeaveSettings();
        _game.Click("Continue");
        _game.RunUntilPlaying();

        // The look position is taken before the key goes down and compared after 30 frames of
        // holding it, which shows that the rebound key works in play and not just on the page.
        Vector3 before = _game.Camera.LookPosition;
        _game.Devices.KeyDown(Key.L);
        _game.Run(30);
        _game.Devices.KeyUp(Key.L);
        _game.Run(1);

        Assert.True(Vector3.Distance(before, _game.Camera.LookPosition) > 0.5f, "holding the new key moved the camera");
        // The override is stored under the binding's own id, with the control path as its value.
        Assert.Equal("<Keyboard>/l", PlayerPreferences.GetString(right.InputAction!.Bindings[right.BindIndex].IdText, string.Empty));

        // Puts the default key D back, which also leaves the shared game with its usual controls
        // for the other tests.
        _game.OnMainLoop(Page._inputRemaping.ResetBindings);
        Assert.Equal("D", right._inputText.Text);
        Assert.Equal("D", ButtonPromptManager.InputActionBindingDisplayTexts["move_horizontal_positive"]);
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// Reads the four values as one tuple so that a single assertion covers them; -1 marks a key
    /// that is not stored, as opposed to a stored 0.
    /// </summary>
    private (int Tutorial, int Sandbox, int FirstPlayed, int TipCount) TutorialPreferences() =>
        (PlayerPreferences.GetInt(PlayerSettings.TUTORIAL, -1), PlayerPreferences.GetInt(PlayerSettings.SANDBOX_TUTORIAL_ON, -1),
            PlayerPreferences.GetInt(PlayerSettings.FIRST_TUTORIAL_PLAYED, -1), PlayerPreferences.GetInt(PlayerSettings.NEXT_ISLAND_TIP_COUNT, -1));

    /// <summary>
    /// Escape is pressed only while the menu is closed, since after LeaveSettings the menu is still
    /// open. The root page must be showing then, because that is where the Settings button is
    /// clicked.
    /// </summary>
    private void OpenSettings()
    {
        if (!Menu.IsOpen)
        {
            _game.Devices.TapKeyOnce(Key.Escape);
            _game.Host.RunUntil(() => Menu.IsOpen, MENU_FRAMES, "the menu opened");
        }

        _game.Click("Settings");
        _game.Host.RunUntil(() => ((Menu)IMainMenuView.Current!).CurrentPage is MainMenuSettingsPage, MENU_FRAMES, "the settings page shows");
    }

    private void LeaveSettings()
    {
        _game.Click("Back");
        _game.Host.RunUntil(() => ((Menu)IMainMenuView.Current!).CurrentPage is MainMenuRootPage, MENU_FRAMES, "the root page shows");
    }

    /// <summary>
    /// Clicks a given control at the centre of its screen bounds, for remap buttons that are picked
    /// by object and not by name. The pointer rests there for two frames before the press.
    /// </summary>
    private void Click(InputRemapButton button)
    {
        _game.Devices.MousePosition = button.RectTransform!.ScreenBounds.Center;
        _game.Run(2);
        _game.Devices.MouseDown(MouseButton.Left);
        _game.Run(1);
        _game.Devices.MouseUp(MouseButton.Left);
        _game.Run(1);
    }
}
