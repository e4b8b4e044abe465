using Ovra.Audio;
using Ovra.Code.Buildings;
using Ovra.Core.Cameras;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Input;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.Environment.Effect;
using Ovra.Localization;
using Ovra.FX;
using Ovra.UI.General;

namespace Ovra.UI.MainMenus;

/// <summary>
/// The main menu's photo mode: the game stays visible and audible, the day-night cycle stops, and the player sets the
/// time of day, lets the camera orbit or drift, blurs the distance, picks a colour filter and hides the interface for
/// the picture. Leaving undoes every effect. Its window is sized and highlighted like the settings page's.
/// </summary>
public sealed class PhotoModePage : MainMenuPage
{
    private const int LAYOUT_DELAY_MILLISECONDS = 1;

    internal MainMenuSettingsPage.SettingsTab _window = new();
    internal float _widthColumnSpacing = 40f;
    internal float _windowResizeAnimationTime = 0.2f;
    internal bool _showHighlightBarWithMouse = true;
    internal StationSlider[] _sliders = [];
    internal StationCarousel[] _carousels = [];
    internal StationToggle[] _toggles = [];
    internal StationSlider? _timeOfDaySlider;
    internal StationSlider? _cameraOrbitSlider;
    internal StationSlider? _cameraMovementSlider;
    internal StationCarousel? _filterCarousel;
    internal StationToggle? _dofToggle;

    internal StationToggle? _lanternToggle;
    internal float _cameraOrbitSpeedMultiplier = 1f;
    internal LocalizedString _disableFilterLocalization = new("photo_mode_filter_none");

    private readonly SettingsWindowSizer _sizer = new();
    private readonly List<string> _filters = new();
    private int _nightCycleOnBeforePhotoMode;
    private bool _cursorActiveBeforeHideUI;
    private float _previousTimeOfDay;

    /// <summary>The interface is hidden for a picture: the camera takes input under the open menu and the interface does not fade.</summary>
    public static bool TakingPhoto { get; private set; }

    /// <summary>The time-of-day slider is in the player's hands (no filter has taken the time over).</summary>
    public bool TimeOfDayFree => _timeOfDaySlider?.Interactable ?? true;

    public IReadOnlyList<string> FilterNames => _filters;

    public override void OnPageEnter(bool selectFirstButton)
    {
        BuildFilterList();
        base.OnPageEnter(selectFirstButton);
        _sizer.RecordStart();
        _sizer.MeasureWidth(true);
        _sizer.MeasureHeight(true);
        _nightCycleOnBeforePhotoMode = PlayerPreferences.GetInt(PlayerSettings.DAYNIGHT_CYCLE, 1);
        _timeOfDaySlider?.SetValueWithoutNotify(PlayerPreferences.GetFloat(PlayerSettings.TIME_OF_DAY, 0.5f));
        PlayerPreferences.SetInt(PlayerSettings.DAYNIGHT_CYCLE, 0);
        AudioManager.SetSnap(false);
    }

    public override void UpdatePage()
    {
        if (Input() is { } input)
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

            if (TakingPhoto && input.GetButtonDown(GameInputActions.SHOW_UI_PHOTO_MODE))
            {
                TryBack();
            }
        }

        _sizer.Advance();
    }

    public override void OnPageExit()
    {
        // A start or load may close the menu while the interface is hidden.
        if (TakingPhoto)
        {
            TryBack();
        }

        base.OnPageExit();
        FreeTimeOfDay();
        PlayerPreferences.SetInt(PlayerSettings.DAYNIGHT_CYCLE, _nightCycleOnBeforePhotoMode);
        _filterCarousel?.SetValue(0, true);
        _cameraOrbitSlider?.SetValue(0f);
        _cameraMovementSlider?.SetValue(0f);
        if (_dofToggle?.Toggle is { } dof)
        {
            dof.IsOn = false;
        }

        if (_lanternToggle?.Toggle is { } lanterns)
        {
            lanterns.IsOn = false;
        }

        LanternsChanged();

        RootManager.FindManager<FilterManager>()?.DisableFilters();
        RootManager.FindManager<DoFManager>()?.Disable();
        AudioManager.SetSnap(true);
        _filters.Clear();
    }

    /// <summary>While the interface is hidden, back only brings it back; otherwise the menu goes back.</summary>
    public override bool TryBack()
    {
        if (_canvas == null || _canvas.Enabled)
        {
            return true;
        }

        TakingPhoto = false;
        UIManager.FreezeGamepadNavigation = false;
        _canvas.Enabled = true;
        Cursor.Visible = _cursorActiveBeforeHideUI;
        return false;
    }

    public void HideUI()
    {
        TakingPhoto = true;
        if (_canvas != null)
        {
            _canvas.Enabled = false;
        }

        UIManager.FreezeGamepadNavigation = true;
        _cursorActiveBeforeHideUI = Cursor.Visible;
        Cursor.Visible = false;
    }

    public void TimeOfDayChanged(float value) => PlayerPreferences.SetFloat(PlayerSettings.TIME_OF_DAY, value);

    public void CameraOrbitChanged(float value) => RootManager.FindManager<CameraManager>()?.SetAutoOrbitAmount(_cameraOrbitSpeedMultiplier * value);

    public void CameraMovementChanged(float value) => RootManager.FindManager<CameraManager>()?.SetExtraMovement(value);

    public void DofChanged()
    {
        if (_dofToggle?.Toggle is { IsOn: true })
        {
            RootManager.FindManager<DoFManager>()?.Activate();
        }
        else
        {
            RootManager.FindManager<DoFManager>()?.Disable();
        }
    }

    /// <summary>While on, lanterns rise on their own every photo-mode cooldown.</summary>
    public void LanternsChanged() =>
        RootManager.FindManager<LanternManager>()?.ActivatePhotoModeAutoSpawns(_lanternToggle?.Toggle is { IsOn: true });

    public void FilterChanged(int index)
    {
        var takesTime = false;
        FilterManager? filters = RootManager.FindManager<FilterManager>();
        if (index > 0 && index <= _filters.Count && filters != null)
        {
            filters.SetFilter(_filters[index - 1], out float time);
            if (time >= 0f)
            {
                takesTime = true;
                if (_timeOfDaySlider is { Interactable: true } slider)
                {
                    slider.Interactable = false;
                    _previousTimeOfDay = slider.GetFraction();
                }

                PlayerPreferences.SetFloat(PlayerSettings.TIME_OF_DAY, time);
                _timeOfDaySlider?.SetValueWithoutNotify(time);
            }
        }
        else
        {
            filters?.DisableFilters();
        }

        if (!takesTime)
        {
            FreeTimeOfDay();
        }

        Resize();
    }

    protected override void OnCreated()
    {
        _sizer.ColumnSpacing = _widthColumnSpacing;
        _sizer.AnimationTime = _windowResizeAnimationTime;
        _sizer.ShowHighlightBarWithMouse = _showHighlightBarWithMouse;
        _sizer.Bind(_window);
        _sizer.Tab = _window;
    }

    private static InputManager? Input() =>
        RootManager.HasInstance && RootManager.CurrentState == ManagerState.Initialized ? RootManager.FindManager<InputManager>() : null;

    /// <summary>Gives the time of day back to the slider, at the time it had before a filter took it over.</summary>
    private void FreeTimeOfDay()
    {
        if (_timeOfDaySlider is not { Interactable: false } slider)
        {
            return;
        }

        slider.Interactable = true;
        PlayerPreferences.SetFloat(PlayerSettings.TIME_OF_DAY, _previousTimeOfDay);
        slider.SetValueWithoutNotify(_previousTimeOfDay);
    }

    private void BuildFilterList()
    {
        // The filters' water looks and switching them off restore the sea as the page found it.
        RootManager.FindManager<EnvironmentEffectManager>()?.SaveWaterMaterial();
        _filters.Clear();
        var entries = new List<LocalizedString> { _disableFilterLocalization };
        if (RootManager.FindManager<FilterManager>() is { } filters)
        {
            foreach (FilterManagerSettings.FilterInfo filter in filters.Settings.FilterNames)
            {
                _filters.Add(filter.Name);
                entries.Add(filter.LocalizedName);
            }
        }

        if (_filterCarousel != null)
        {
            _filterCarousel.LocalizedStringEntries = entries.ToArray();
            _filterCarousel.SetValue(0, false);
        }
    }

    private async void Resize()
    {
        _sizer.RecordStart();
        await MainLoop.Delay(LAYOUT_DELAY_MILLISECONDS);
        if (IsAlive)
        {
            _sizer.MeasureWidth(true);
        }
    }
}
