/*
 * Runs the settings page: it shows stored preferences in widgets, takes their changes and keeps
 * one tab open. The first OnPageEnter fills the widgets and builds the rebinding rows, and each
 * entry opens tab 0. While the page is open, UpdatePage passes input to the widgets, switches tabs
 * on the shoulder buttons and advances the window size. The On...Changed handlers store or apply a
 * value; screen mode and resolution wait in pending fields until OnPageExit. SetTab and Resize
 * share one SettingsWindowSizer, which needs its start size recorded before the content changes
 * and measured afterwards.
 */
using System.Globalization;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.Streaming;
using Ovra.UI.AutoSaving;
using Ovra.UI.BuildInformation;
using Ovra.UI.ButtonPrompts;
using Ovra.UI.General;

namespace Ovra.UI.MainMenus;

/// <summary>
/// The settings page of the main menu: tabs of carousels, sliders and toggles, each showing one preference. The
/// widgets are filled from the preferences on the first visit; a change stores its preference and takes effect at
/// once, except the screen mode and the resolution, which apply when the page is left. Leaving writes the
/// preferences file. The window follows the width of the active tab's two columns.
/// </summary>
public sealed class MainMenuSettingsPage : MainMenuPage
{
    private const int LAYOUT_DELAY_MILLISECONDS = 1;

    internal StationCarousel? _resolutionCarousel;
    internal StationCarousel? _vSyncCarousel;
    internal StationCarousel? _screenModeCarousel;
    internal StationCarousel? _qualityModeCarousel;
    internal StationCarousel? _languageCarousel;
    internal StationSlider? _UIScaleSlider;
    internal StationToggle? _cameraInvertVertical;
    internal StationToggle? _cameraInvertHorizontal;
    internal StationSlider? _masterAudioSlider;
    internal StationSlider? _musicAudioSlider;
    internal StationSlider? _effectsAudioSlider;
    internal StationToggle? _cameraScreenEdgePan;
    internal StationToggle? _cameraScreenShake;
    internal StationSlider? _cameraSpeedMoveSlider;
    internal StationSlider? _cameraSpeedRotateSlider;
    internal StationSlider? _cameraSpeedZoomSlider;
    internal StationCarousel? _hotkeyStyleCarousel;
    internal StationSlider? _dayNightProgressSlider;
    internal StationSlider? _gammaProgressSlider;
    internal StationToggle? _dayNightToggle;
    internal StationCarousel? _tooltipStyleCarousel;
    internal StationCarousel? _buildingOutline;
    internal StationToggle? _highscoreAutoSaveToggle;
    internal StationToggle? _tutorialToggle;
    internal StationCarousel? _antiAliasingCarousel;
    internal StationCarousel? _fogDensity;
    internal StationToggle? _toolbarKeyboardShortcutsToggle;
    internal StationToggle? _sandboxCollision;
    internal InputField? _twitchChannelName;
    internal StationCarousel? _twitchVoteOnIsland;
    internal StationCarousel? _twitchVoteOnBuilding;
    internal StationCarousel? _twitchVoteOnBurnCard;
    internal StationCarousel? _twitchVoteCooldown;
    internal StationCarousel? _twitchVoteDuration;
    internal StationToggle? _alwaysAdvancedTooltipToggle;
    internal StationToggle? _gamepadPersistantTooltipToggle;
    internal StationToggle? _worldTooltipToggle;

    internal BuildVersionNumber? _versionNumber;
    internal PostProcessVolume? _postprocessVolume;
    internal float _widthColumnSpacing = 40f;
    internal float _windowResizeAnimationTime = 0.2f;
    internal bool _showHighlightBarWithMouse = true;
    internal SettingsTab[] _settingTabs = [];
    /// <summary>
    /// These three arrays decide which widgets get input in UpdatePage, while the named fields
    /// above decide which get a stored value in FillWidgets. A new widget that needs both has to be
    /// entered in both places.
    /// </summary>
    internal StationSlider[] _sliders = [];
    internal StationCarousel[] _carousels = [];
    internal StationToggle[] _toggles = [];
    internal InputRemaping? _inputRemaping;

    /// <summary>
    /// Kept in the same order as the entries of the resolution carousel, because
    /// OnResolutionChanged looks a size up by the carousel's index.
    /// </summary>
    private readonly List<Resolution> _resoulutions = [];
    private SettingsTab? _activeSettingsTab;
    private int _activeSettingsTabIndex;
    private bool _initialized;
    private bool _applyScaleOnButtonUp;
    /// <summary>
    /// In the three pending fields -1 means that nothing was chosen during this visit. OnPageExit
    /// applies what is set and puts them back to -1, so a choice is not applied again after the
    /// next visit.
    /// </summary>
    private int _newResX = -1;
    private int _newResY = -1;
    private int _newScreenMode = -1;
    private readonly SettingsWindowSizer _sizer = new();

    /// <summary>True while the player drags the time-of-day slider: the day-night cycle holds still.</summary>
    public static bool PauseDayNightCycle { get; set; }

    public IReadOnlyList<Resolution> Resolutions => _resoulutions;

    public int ActiveTabIndex => _activeSettingsTabIndex;

    /// <summary>
    /// Unlike SetTab this does not check the range, and a bad index throws. InputRemaping asks for
    /// index 4, so the array needs at least five tabs.
    /// </summary>
    public SettingsTab GetSettingsTab(int index) => _settingTabs[index];

    public override void OnPageEnter(bool selectFirstButton)
    {
        // The base page is told not to select a button, whatever the caller asked for, because
        // SetTab below chooses the hovered widget from the tab it opens.
        base.OnPageEnter(false);
        if (!_initialized)
        {
            FillWidgets();
            _versionNumber?.Load();
            // Replaces the measured columns of the rebinding tab with the rows it builds, so this
            // has to happen before that tab can be opened.
            _inputRemaping?.Initialize();
            _initialized = true;
        }
        else
        {
            // On later visits the tutorial toggle alone is read again here; the other widgets keep
            // the state they were left in, apart from the time-of-day slider, which UpdatePage
            // refreshes.
            ShowToggle(_tutorialToggle, PlayerPreferences.GetInt(PlayerSettings.TUTORIAL, 1));
        }

        SetTab(0, false);
    }

    public override void UpdatePage()
    {
        _activeSettingsTab?.OnUpdate.Invoke();
        // Null until the managers are initialized. Widgets and tab switching then rest for the
        // frame, while the time-of-day slider and the window animation below still run.
        InputManager? input = Input();
        if (input != null)
        {
            foreach (StationSlider slider in _sliders)
            {
                slider.UpdateSlider(input);
            }

            foreach (StationCarousel carousel in _carousels)
            {
                carousel.UpdateCarousel(input);
            }

            foreach (StationToggle toggle in _toggles)
            {
                toggle.UpdateToggle(input);
            }

            // Second half of the mouse path of OnUIScaleChanged: the scale is taken from the
            // slider when the confirm button is released, not at each step of the drag.
            if (_applyScaleOnButtonUp && _UIScaleSlider != null && input.GetButtonUp(GameInputActions.CONFIRM))
            {
                UIManager.ChangeUIScale(_UIScaleSlider.GetFraction());
            }

            if (input.GetButtonDown(GameInputActions.GAMEPAD_HOTKEY_LEFT_SHOULDER))
            {
                // StepTab only works out the index and SetTab does the switch. When both shoulder
                // buttons go down in one frame, the left one wins.
                SetTab(StepTab(-1), true);
            }
            else if (input.GetButtonDown(GameInputActions.GAMEPAD_HOTKEY_RIGHT_SHOULDER))
            {
                SetTab(StepTab(1), true);
            }
        }

        if (_dayNightProgressSlider != null)
        {
            PauseDayNightCycle = _dayNightProgressSlider.IsDragging;
            // The slider follows the stored time each frame, so it moves along when the preference
            // changes elsewhere. It is set without notification, or the refresh would count as a
            // change by the player.
            _dayNightProgressSlider.SetValueWithoutNotify(PlayerPreferences.GetFloat(PlayerSettings.TIME_OF_DAY, 0.5f));
        }

        _sizer.Advance();
    }

    public override void OnPageExit()
    {
        // UpdatePage no longer refreshes this flag once the page is left, so leaving in the middle
        // of a drag would otherwise keep the day-night cycle stopped.
        PauseDayNightCycle = false;
        // Mode 0 is a valid choice, hence the test for zero or more; a width or height of 0 is
        // not, hence the stricter test below.
        if (_newScreenMode >= 0)
        {
            PlayerSettings.SetScreenMode(_newScreenMode);
        }

        // After the screen mode, so the new size takes the new mode.
        if (_newResX > 0 && _newResY > 0)
        {
            PlayerSettings.SetResolution(_newResX, _newResY);
        }

        _sizer.ForgetStart();
        _newScreenMode = -1;
        _newResX = -1;
        _newResY = -1;
        Log.Message(string.Create(CultureInfo.InvariantCulture,
            $"Settings page left: master volume {PlayerPreferences.GetFloat(PlayerSettings.MASTER_AUDIO_VOLUME, 1f):0.00}, interface scale {PlayerPreferences.GetFloat(PlayerSettings.GLOBAL_UI_SCALE, 1f):0.00}."));
        if (AutoSaveManager.TryGetRunning(out AutoSaveManager? autoSave))
        {
            // The returned task is dropped on purpose, so the page closes without waiting for the
            // save. When no auto-save manager is running, no save is requested here.
            _ = autoSave.SaveSettings();
        }

        _activeSettingsTab?.OnExit.Invoke();
        base.OnPageExit();
    }

    public override bool TryBack() => _allowBacking;

    public void SetTabFromUI(int index) => SetTab(index, true);

    /// <summary>
    /// Closes the active tab, if there is one, then opens the new one and measures the window. An
    /// index outside the array changes nothing. Passing the index of the open tab is not a
    /// shortcut: its exit and enter events both run again.
    /// </summary>
    public void SetTab(int index, bool animate)
    {
        if (index < 0 || index >= _settingTabs.Length)
        {
            return;
        }

        if (_activeSettingsTab != null)
        {
            _activeSettingsTab.OnExit.Invoke();
            // Has to run while the sizer still holds the old tab, since its Tab is replaced a few
            // lines below; the resize then starts from the window the player was looking at.
            _sizer.RecordStart();
            _activeSettingsTab.TabButton?.SetSelectedState(false);
            if (_activeSettingsTab.Canvas != null)
            {
                _activeSettingsTab.Canvas.Enabled = false;
            }
        }

        SettingsTab tab = _settingTabs[index];
        _activeSettingsTab = tab;
        _sizer.Tab = tab;
        _activeSettingsTabIndex = index;
        tab.TabButton?.SetSelectedState(true);
        if (tab.Canvas != null)
        {
            tab.Canvas.Enabled = true;
        }

        // Raised once the canvas is on and before the measuring at the end, so what a handler
        // changes in the tab is counted in the window's size.
        tab.OnEnter.Invoke();
        if (tab.FirstSelectable != null && UIManager.Active is { } ui)
        {
            // The old hover is cleared first because it may sit on a widget of the tab just
            // closed.
            ui.SetCurrentHovered(null, false);
            if (tab.FirstSelectable.SceneObject.ActiveInHierarchy)
            {
                ui.SetCurrentHovered(tab.FirstSelectable, true);
            }
            else
            {
                // The tab's first widget can be hidden, and then the search for a hover target
                // goes downwards from its place.
                ui.SetFirstHoverInDirection(tab.FirstSelectable, NeigbourDirection.Down, true);
            }
        }

        _sizer.MeasureWidth(animate);
        _sizer.MeasureHeight(animate);
    }

    /// <summary>The next or previous tab whose header is shown, wrapping; the current one when no other is.</summary>
    public int StepTab(int direction)
    {
        int count = _settingTabs.Length;
        int index = _activeSettingsTabIndex;
        for (int i = 0; i < count; i++)
        {
            // Adding count keeps the dividend from going negative, since % in C# keeps the sign.
            // With five tabs, stepping back from 0 gives (0 - 1 + 5) % 5 = 4; if tab 4 is hidden,
            // the next round gives (4 - 1 + 5) % 5 = 3. The last round lands on the starting index
            // again, which ends the search.
            index = (index + direction + count) % count;
            // A tab without a header button counts as shown; only an inactive button makes the
            // step skip its tab.
            if (_settingTabs[index].TabButton is not { } button || button.SceneObject.ActiveInHierarchy)
            {
                break;
            }
        }

        // With no tabs the loop does not run and the old index comes back, which SetTab then
        // rejects.
        return index;
    }

    public void OnResolutionChanged(int index)
    {
        if (index >= 0 && index < _resoulutions.Count)
        {
            // Only remembered here. An index outside the list leaves an earlier choice pending,
            // and the window is resized either way.
            _newResX = _resoulutions[index].Width;
            _newResY = _resoulutions[index].Height;
        }

        Resize();
    }

    public void OnVSyncChanged(int index)
    {
        PlayerSettings.SetVSync(index);
        Resize();
    }

    public void OnFullscreenChanged(int index)
    {
        // Kept pending as the plain carousel index, which OnPageExit hands to SetScreenMode.
        _newScreenMode = index;
        Resize();
    }

    public void OnChangeQuality(int index)
    {
        PlayerSettings.SetQuality(index);
        // Quality lives in the engine preferences, not the player preferences; FillWidgets reads
        // it back from there under the same key.
        EnginePrefs.SetInt(PlayerSettings.QUALITY, index);
        Resize();
    }

    public void OnLanguageChanged(int index)
    {
        if (index >= 0 && index < PlayerSettings.LanguagePresets.Length)
        {
            // The carousel entries are built from LanguagePresets in order, so its index names the
            // same preset here.
            LocalizationHandler.ChangeLanguage(PlayerSettings.LanguagePresets[index].FileName);
        }

        Resize();
    }

    public void OnUIScaleChanged(float value)
    {
        // With a controller the scale changes at each step. With the mouse a change in mid-drag
        // would resize the slider under the pointer, so it is left to UpdatePage to apply on
        // release.
        if (InputManager.UsingController())
        {
            UIManager.ChangeUIScale(value);
        }
        else
        {
            _applyScaleOnButtonUp = true;
        }
    }

    public void OnCameraInvertedVerticalChanged(bool on) => StoreToggle(PlayerSettings.CAMERA_INVERT_VERTICAL, on);

    public void OnCameraInvertedHorizontalChanged(bool on) => StoreToggle(PlayerSettings.CAMERA_INVERT_HORIZONTAL, on);

    public void OnMasterVolumeChanged(float value) => PlayerSettings.SetMasterVolume(value);

    public void OnMusicVolumeChanged(float value) => PlayerSettings.SetMusicVolume(value);

    public void OnEffectsVolumeChanged(float value) => PlayerSettings.SetEffectsVolume(value);

    public void OnCameraScreenEdgePanChanged(bool on) => StoreToggle(PlayerSettings.CAMERA_ALLOW_SCREEN_EDGE_PAN, on);

    public void OnCameraScreenShakeChanged(bool on) => StoreToggle(PlayerSettings.CAMERA_SHAKE, on);

    public void OnCameraSpeedMoveMultiplierChanged(float value) => PlayerPreferences.SetFloat(PlayerSettings.CAMERA_SPEED_MULTILPIER, value);

    public void OnCameraSpeedRotateMultiplierChanged(float value) => PlayerPreferences.SetFloat(PlayerSettings.CAMERA_SPEED_MULTILPIER_ROTATION, value);

    public void OnCameraSpeedZoomMultiplierChanged(float value) => PlayerPreferences.SetFloat(PlayerSettings.CAMERA_SPEED_MULTILPIER_ZOOM, value);

    public void OnHotkeyStyleChanged(int index)
    {
        StoreIndex(PlayerSettings.HOTKEY_STYLE, index);
        // Raised after the store, so a listener that reads the preference gets the new style.
        ButtonPromptManager.RaiseHotkeyStyleChanged();
    }

    public void OnTimeOfDayChanged(float value) => PlayerPreferences.SetFloat(PlayerSettings.TIME_OF_DAY, value);

    public void OnGammaChanged(float value)
    {
        PlayerPreferences.SetFloat(PlayerSettings.GAMMA, value);
        PlayerSettings.SetGamma(value, _postprocessVolume);
    }

    public void OnDayNightCycleChanged(bool on) => StoreToggle(PlayerSettings.DAYNIGHT_CYCLE, on);

    public void OnTooltipStyleChanged(int index) => StoreIndex(PlayerSettings.TOOLTIP_STYLE, index);

    public void OnBuildingOutlineChanged(int index) => StoreIndex(PlayerSettings.BUILDING_OUTLINE, index);

    public void OnAutoSaveChanged(bool on) => StoreToggle(PlayerSettings.AUTO_SAVE, on);

    public void OnTutorialChanged(bool on)
    {
        StoreToggle(PlayerSettings.TUTORIAL, on);
        // The sandbox tutorial follows the same switch. Turning it on also sets the two progress
        // values below to 0, while turning it off leaves them as they are.
        StoreToggle(PlayerSettings.SANDBOX_TUTORIAL_ON, on);
        if (on)
        {
            PlayerPreferences.SetInt(PlayerSettings.FIRST_TUTORIAL_PLAYED, 0);
            PlayerPreferences.SetInt(PlayerSettings.NEXT_ISLAND_TIP_COUNT, 0);
        }
    }

    public void OnAntiAliasingChanged(int index)
    {
        StoreIndex(PlayerSettings.ANTI_ALIASING, index);
        PlayerSettings.SetAntiAliasing(index, Camera.Main);
    }

    public void OnFogDensityChanged(int index) => StoreIndex(PlayerSettings.FOG_DENSITY, index);

    public void OnToolbarKeyboardShortcutsChanged(bool on) => StoreToggle(PlayerSettings.TOOLBAR_KEYBOARD_SHORTCUTS, on);

    public void OnSandboxCollisionChanged(bool on) => StoreToggle(PlayerSettings.SANBOX_COLLSION, on);

    public void OnTwitchVoteIslandChanged(int index) => StoreIndex(PlayerSettings.TWITCH_VOTE_ISLANDS, index);

    public void OnTwitchVoteBuildingsChanged(int index) => StoreIndex(PlayerSettings.TWITCH_VOTE_BUILDING_PACKS, index);

    public void OnTwitchVoteBurnCardsChanged(int index) => StoreIndex(PlayerSettings.TWITCH_VOTE_BURN_CARD_PACKS, index);

    public void OnTwitchVoteCooldownChanged(int index)
    {
        StoreIndex(PlayerSettings.TWITCH_VOTE_COOLDOWN, index);
        // If no TwitchManager is found, just the stored index changes.
        RootManager.FindManager<TwitchManager>()?.ChangeCooldown(index);
    }

    public void OnTwitchVoteDurationChanged(int index) => StoreIndex(PlayerSettings.TWITCH_VOTE_DURATION, index);

    public void OnAlwaysAdvancedTooltipChanged(bool on) => StoreToggle(PlayerSettings.ALWAYS_ADVANCED_TOOLTIP, on);

    public void OnGamepadPersistantTooltipChanged(bool on) => StoreToggle(PlayerSettings.GAMEPAD_PERSISTANT_TOOLTIP_TOGGLE, on);

    public void WorldTooltipsChanged(bool on) => StoreToggle(PlayerSettings.WORLD_TOOLTIPS, on);

    /// <summary>The display's resolutions in reported order, one per size (refresh rates collapse).</summary>
    public static List<Resolution> DistinctSizes(IReadOnlyList<Resolution> reported)
    {
        var sizes = new List<Resolution>(reported.Count);
        foreach (Resolution r in reported)
        {
            // The first reported entry of a size wins. From 1920 x 1080 at 60 Hz, 1920 x 1080 at
            // 144 Hz and 1280 x 720, the result is two entries, and the first is the 60 Hz one.
            if (!sizes.Exists(s => s.Width == r.Width && s.Height == r.Height))
            {
                sizes.Add(r);
            }
        }

        return sizes;
    }

    /// <summary>The entry of the stored size, or the last entry when the list does not hold it.</summary>
    public static int ResolutionIndex(IReadOnlyList<Resolution> sizes, int width, int height)
    {
        for (int i = 0; i < sizes.Count; i++)
        {
            if (sizes[i].Width == width && sizes[i].Height == height)
            {
                return i;
            }
        }

        // With three sizes and no match this gives 2; for an empty list it gives -1, which is not
        // a valid index.
        return sizes.Count - 1;
    }

    /// <summary>The preset of the language code, or entry 0 (English) for a code the list does not hold.</summary>
    public static int LanguageIndex(string code)
    {
        for (int i = 0; i < PlayerSettings.LanguagePresets.Length; i++)
        {
            // The comparison is exact, including upper and lower case, so a code that differs only
            // in case falls through to entry 0.
            if (PlayerSettings.LanguagePresets[i].FileName == code)
            {
                return i;
            }
        }

        return 0;
    }

    protected override void OnCreated()
    {
        // The sizer gets these values once, at creation; changing the page's fields later does not
        // reach it.
        _sizer.ColumnSpacing = _widthColumnSpacing;
        _sizer.AnimationTime = _windowResizeAnimationTime;
        _sizer.ShowHighlightBarWithMouse = _showHighlightBarWithMouse;
        foreach (SettingsTab tab in _settingTabs)
        {
            _sizer.Bind(tab);
        }
    }

    private static InputManager? Input() =>
        RootManager.HasInstance && RootManager.CurrentState == ManagerState.Initialized ? RootManager.FindManager<InputManager>() : null;

    /// <summary>
    /// Stored as 1 or 0. ShowToggle treats only 1 as on, so any other stored number shows as off.
    /// </summary>
    private static void StoreToggle(string key, bool on) => PlayerPreferences.SetInt(key, on ? 1 : 0);

    /// <summary>
    /// Shared by the carousel handlers. Unlike a toggle, a carousel shows a different text after a
    /// change, so the window's width is measured again.
    /// </summary>
    private void StoreIndex(string key, int index)
    {
        PlayerPreferences.SetInt(key, index);
        Resize();
    }

    /// <summary>
    /// Filling a widget must not look like a click: a notification from the tutorial toggle, for
    /// one, would run OnTutorialChanged and set the tutorial progress back to 0.
    /// </summary>
    private static void ShowToggle(StationToggle? toggle, int stored) => toggle?.Toggle?.SetIsOnWithoutNotify(stored == 1);

    private static void ShowSlider(StationSlider? slider, float stored) => slider?.SetValueWithoutNotify(stored);

    /// <summary>Engine values are not range-checked on load: an index past the entries shows the nearest one.</summary>
    private static void ShowCarousel(StationCarousel? carousel, int stored)
    {
        if (carousel == null)
        {
            return;
        }

        // Localized entries take precedence; the plain ones count only when there are none.
        int count = carousel.LocalizedStringEntries.Length > 0 ? carousel.LocalizedStringEntries.Length : carousel.Entries.Length;
        // With 3 entries a stored 7 shows entry 2 and a stored -1 shows entry 0. The inner Max
        // keeps the upper limit at 0 when there are no entries, because Math.Clamp throws if the
        // maximum is below the minimum.
        carousel.SetValue(Math.Clamp(stored, 0, Math.Max(0, count - 1)), false);
    }

    /// <summary>
    /// Reads each value from the store its handler writes to: screen, sync and quality from the
    /// engine preferences, the rest from the player preferences. The second argument is what a
    /// player sees before a value has been stored, so a changed key or default must agree with the
    /// other readers of that preference.
    /// </summary>
    private void FillWidgets()
    {
        FillResolutions();
        ShowCarousel(_vSyncCarousel, EnginePrefs.GetInt(PlayerSettings.VSYNC, 0));
        ShowCarousel(_screenModeCarousel, EnginePrefs.GetInt(PlayerSettings.SCREEN_MODE, 0));
        ShowCarousel(_qualityModeCarousel, EnginePrefs.GetInt(PlayerSettings.QUALITY, 2));
        FillLanguages();
        ShowSlider(_UIScaleSlider, PlayerPreferences.GetFloat(PlayerSettings.GLOBAL_UI_SCALE, PlayerSettings.GetDefaultUIScale()));
        ShowToggle(_cameraInvertVertical, PlayerPreferences.GetInt(PlayerSettings.CAMERA_INVERT_VERTICAL, 0));
        ShowToggle(_cameraInvertHorizontal, PlayerPreferences.GetInt(PlayerSettings.CAMERA_INVERT_HORIZONTAL, 0));
        ShowSlider(_masterAudioSlider, PlayerPreferences.GetFloat(PlayerSettings.MASTER_AUDIO_VOLUME, 1f));
        ShowSlider(_musicAudioSlider, PlayerPreferences.GetFloat(PlayerSettings.MUSIC_AUDIO_VOLUME, 1f));
        ShowSlider(_effectsAudioSlider, PlayerPreferences.GetFloat(PlayerSettings.EFFECTS_AUDIO_VOLUME, 1f));
        ShowToggle(_cameraScreenEdgePan, PlayerPreferences.GetInt(PlayerSettings.CAMERA_ALLOW_SCREEN_EDGE_PAN, 0));
        ShowToggle(_cameraScreenShake, PlayerPreferences.GetInt(PlayerSettings.CAMERA_SHAKE, 1));
        ShowSlider(_cameraSpeedMoveSlider, PlayerPreferences.GetFloat(PlayerSettings.CAMERA_SPEED_MULTILPIER, 0.5f));
        ShowSlider(_cameraSpeedRotateSlider, PlayerPreferences.GetFloat(PlayerSettings.CAMERA_SPEED_MULTILPIER_ROTATION, 0.5f));
        ShowSlider(_cameraSpeedZoomSlider, PlayerPreferences.GetFloat(PlayerSettings.CAMERA_SPEED_MULTILPIER_ZOOM, 0.5f));
        ShowCarousel(_hotkeyStyleCarousel, PlayerPreferences.GetInt(PlayerSettings.HOTKEY_STYLE, 0));
        ShowSlider(_dayNightProgressSlider, PlayerPreferences.GetFloat(PlayerSettings.TIME_OF_DAY, 0.5f));
        ShowSlider(_gammaProgressSlider, PlayerPreferences.GetFloat(PlayerSettings.GAMMA, 10f));
        ShowToggle(_dayNightToggle, PlayerPreferences.GetInt(PlayerSettings.DAYNIGHT_CYCLE, 1));
        ShowCarousel(_tooltipStyleCarousel, PlayerPreferences.GetInt(PlayerSettings.TOOLTIP_STYLE, 0));
        ShowCarousel(_buildingOutline, PlayerPreferences.GetInt(PlayerSettings.BUILDING_OUTLINE, 0));
        ShowToggle(_highscoreAutoSaveToggle, PlayerPreferences.GetInt(PlayerSettings.AUTO_SAVE, 1));
        ShowToggle(_tutorialToggle, PlayerPreferences.GetInt(PlayerSettings.TUTORIAL, 1));
        ShowCarousel(_antiAliasingCarousel, PlayerPreferences.GetInt(PlayerSettings.ANTI_ALIASING, 1));
        ShowCarousel(_fogDensity, PlayerPreferences.GetInt(PlayerSettings.FOG_DENSITY, 0));
        ShowToggle(_toolbarKeyboardShortcutsToggle, PlayerPreferences.GetInt(PlayerSettings.TOOLBAR_KEYBOARD_SHORTCUTS, 1));
        ShowToggle(_sandboxCollision, PlayerPreferences.GetInt(PlayerSettings.SANBOX_COLLSION, 1));
        _twitchChannelName?.SetTextWithoutNotify(PlayerPreferences.GetString(PlayerSettings.TWITCH_CHANNEL_NAME, string.Empty));
        ShowCarousel(_twitchVoteOnIsland, PlayerPreferences.GetInt(PlayerSettings.TWITCH_VOTE_ISLANDS, 0));
        ShowCarousel(_twitchVoteOnBuilding, PlayerPreferences.GetInt(PlayerSettings.TWITCH_VOTE_BUILDING_PACKS, 0));
        ShowCarousel(_twitchVoteOnBurnCard, PlayerPreferences.GetInt(PlayerSettings.TWITCH_VOTE_BURN_CARD_PACKS, 0));
        ShowCarousel(_twitchVoteCooldown, PlayerPreferences.GetInt(PlayerSettings.TWITCH_VOTE_COOLDOWN, 0));
        ShowCarousel(_twitchVoteDuration, PlayerPreferences.GetInt(PlayerSettings.TWITCH_VOTE_DURATION, 1));
        ShowToggle(_alwaysAdvancedTooltipToggle, PlayerPreferences.GetInt(PlayerSettings.ALWAYS_ADVANCED_TOOLTIP, 0));
        ShowToggle(_gamepadPersistantTooltipToggle, PlayerPreferences.GetInt(PlayerSettings.GAMEPAD_PERSISTANT_TOOLTIP_TOGGLE, 0));
        ShowToggle(_worldTooltipToggle, PlayerPreferences.GetInt(PlayerSettings.WORLD_TOOLTIPS, 0));
    }

    private void FillResolutions()
    {
        // The list is filled even when there is no carousel, because the Resolutions property
        // exposes it.
        _resoulutions.Clear();
        _resoulutions.AddRange(DistinctSizes(Screen.Resolutions));
        if (_resolutionCarousel == null)
        {
            return;
        }

        var entries = new string[_resoulutions.Count];
        for (int i = 0; i < entries.Length; i++)
        {
            // Entry i describes size i of the list, for example "1920 x 1080"; sorting or
            // filtering one without the other would make the player's choice pick the wrong size.
            entries[i] = string.Format(CultureInfo.InvariantCulture, "{0} x {1}", _resoulutions[i].Width, _resoulutions[i].Height);
        }

        _resolutionCarousel.Entries = entries;
        // Without a stored size the default one is looked up, and a size the display does not
        // report shows the last entry.
        int width = EnginePrefs.GetInt(PlayerSettings.RESOLUTION_X, PlayerSettings.GetDefaultResolutionWidth());
        int height = EnginePrefs.GetInt(PlayerSettings.RESOLUTION_Y, PlayerSettings.GetDefaultResolutionHeight());
        _resolutionCarousel.SetValue(ResolutionIndex(_resoulutions, width, height), false);
    }

    private void FillLanguages()
    {
        if (_languageCarousel == null)
        {
            return;
        }

        var entries = new string[PlayerSettings.LanguagePresets.Length];
        for (int i = 0; i < entries.Length; i++)
        {
            entries[i] = PlayerSettings.LanguagePresets[i].DisplayName;
        }

        _languageCarousel.Entries = entries;
        // Two fallbacks follow each other: without a stored code the fallback code is used, and
        // LanguageIndex turns an unknown code into entry 0.
        string code = PlayerPreferences.GetString(LocalizationHandler.ACTIVE_LANGUAGE_PREFERENCES_KEY, LocalizationHandler.FALLBACK_CODE);
        _languageCarousel.SetValue(LanguageIndex(code), false);
    }

    /// <summary>After a widget change the new text is laid out first: the width is measured two short delays later.</summary>
    private async void Resize()
    {
        // Runs before the first await, still inside the handler's call, so the start size is taken
        // before the new text is laid out. The handler itself does not wait for the rest.
        _sizer.RecordStart();
        await MainLoop.Delay(LAYOUT_DELAY_MILLISECONDS);
        await MainLoop.Delay(LAYOUT_DELAY_MILLISECONDS);
        // The page can be destroyed during the two delays, and its widgets must not be measured
        // then. Only the width is taken here; the height is measured when a tab opens.
        if (IsAlive)
        {
            _sizer.MeasureWidth(true);
        }
    }

    /// <summary>One tab of the page: its header, canvas, window and the two columns measured for its width.</summary>
    public sealed class SettingsTab
    {
        public StationButton? TabButton;
        public Canvas? Canvas;
        public StationButton? FirstSelectable;
        public SceneObject? Highlighter;
        public RectTransform? Window;
        public RectTransform? Content;
        public RectTransform? Viewport;
        public ScrollView? ScrollRect;
        /// <summary>
        /// The rebinding tab overwrites both column arrays at run time with the rows it has built.
        /// </summary>
        public RectTransform[] LeftLayoutObjects = [];
        public RectTransform[] RightLayoutObjects = [];
        public StationButton[] AllInteractables = [];
        public Label[] AllTexts = [];
        /// <summary>
        /// SetTab raises OnEnter after the canvas is shown. OnExit comes when another tab is opened
        /// and also when the page is left, and OnUpdate comes once per UpdatePage while the tab is
        /// active.
        /// </summary>
        public UiEvent OnEnter = new();
        public UiEvent OnExit = new();
        public UiEvent OnUpdate = new();
        public float TargetHeight;
    }

    /// <summary>A size change in progress; a fraction of 1 or more means finished.</summary>
    public struct WindowResizeAnimation
    {
        public float Start;
        public float Target;
        /// <summary>
        /// May run past 1, since only Current clamps it. A default value has fraction 0 and so
        /// counts as still in progress.
        /// </summary>
        public float Fraction;

        /// <summary>
        /// Linear between the two sizes: from 400 to 600 a fraction of 0.25 gives 400 + 200 * 0.25
        /// = 450, and a fraction of 1.3 is clamped to 1 and gives 600, so the window does not
        /// overshoot.
        /// </summary>
        public readonly float Current => Start + ((Target - Start) * Mathf.Clamp01(Fraction));
    }
}
