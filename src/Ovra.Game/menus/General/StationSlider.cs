/*
 * Binds a slider, a fill image and a button into one control with its own change event. Pointer
 * changes arrive through the slider's event, which ValueChanged turns into a fill update and a
 * notification. Controller changes come from UpdateSlider, which has to be called each frame and
 * acts only while the button's hover event has marked the control as selected. Listeners are
 * attached on creation and removed on destruction, so the button and slider must be assigned
 * before creation.
 */
using Ovra.Audio;
using Ovra.Core.Input;
using Ovra.Engine;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.UI.MainMenus;

namespace Ovra.UI.General;

/// <summary>A slider driven by the pointer, or with a controller by the navigate actions while it has the focus.</summary>
public sealed class StationSlider : Component
{
    private const float STICK_COOLDOWN = 0.2f;
    private const float STICK_THRESHOLD = 0.5f;

    private StationButton? _button;
    private Slider? _slider;
    private Image? _fill;
    private bool _useConstantValuePerPress;
    private float _constantValue = 1f;
    private float _valuePerSecond = 1f;
    private bool _isSelected;
    /// <summary>
    /// Seconds until the next constant step. It runs down only while UpdateSlider gets past its
    /// first guard, and at 0 or below a step is allowed.
    /// </summary>
    private float _stickCooldown;

    public UiEvent<float> OnValueChanged { get; } = new();

    /// <summary>True between the button's press and its release.</summary>
    public bool IsDragging { get; private set; }

    public StationButton? Button { get => _button; set => _button = value; }

    public Slider? Slider { get => _slider; set => _slider = value; }

    public Image? Fill { get => _fill; set => _fill = value; }

    public bool UseConstantValuePerPress { get => _useConstantValuePerPress; set => _useConstantValuePerPress = value; }

    public float ConstantValue { get => _constantValue; set => _constantValue = value; }

    public float ValuePerSecond { get => _valuePerSecond; set => _valuePerSecond = value; }

    public bool Interactable
    {
        get => _button != null && _button.Interactable;
        set
        {
            if (_button != null)
            {
                _button.Interactable = value;
            }
        }
    }

    /// <summary>
    /// Returns the slider's value as it stands, not divided by the range, and 0 without a slider.
    /// </summary>
    public float GetFraction() => _slider?.Value ?? 0f;

    public void SetValue(float value)
    {
        AudioManager.PlayUI(UIAudio.SliderChange);
        UpdateFill(value);
        if (_slider != null)
        {
            _slider.Value = value;
        }
    }

    public void SetValueWithoutNotify(float value)
    {
        UpdateFill(value);
        _slider?.SetValueWithoutNotify(value);
    }

    /// <summary>With a controller, while the slider has the focus: holding left or right moves it.</summary>
    public void UpdateSlider(InputManager input)
    {
        if (!_isSelected || !InputManager.UsingController() || _slider == null)
        {
            return;
        }

        // Unscaled time keeps the control usable while game time is slowed or stopped.
        _stickCooldown -= Time.UnscaledDeltaTime;
        var menuOpen = IMainMenuView.Current is { IsOpen: true };
        var horizontal = menuOpen ? input.GetAxis(GameInputActions.MOVE_HORIZONTAL) : 0f;
        var left = input.GetButton(GameInputActions.UI_NAVIGATE_LEFT) || (menuOpen && horizontal < -STICK_THRESHOLD);
        // Left wins when both directions are held, so exactly one sign applies below.
        var right = !left && (input.GetButton(GameInputActions.UI_NAVIGATE_RIGHT) || (menuOpen && horizontal > STICK_THRESHOLD));
        if (!left && !right)
        {
            return;
        }

        var sign = left ? -1f : 1f;
        float value;
        if (_useConstantValuePerPress)
        {
            if (_stickCooldown > 0f)
            {
                return;
            }

            // A held direction steps at once and then about every 0.2 seconds: holding left from 3
            // with a constant of 1 gives 2, then 1.
            _stickCooldown = STICK_COOLDOWN;
            value = _slider.Value + (sign * _constantValue);
        }
        else
        {
            // The rate is per second, so a frame of 0.05 seconds at 2 per second moves the slider
            // by 0.1.
            _slider.Value += sign * _valuePerSecond * Time.UnscaledDeltaTime;
            value = _slider.Value;
        }

        SetValue(value);
        OnValueChanged.Invoke(_slider.Value);
    }

    protected override void OnCreated()
    {
        if (_button != null)
        {
            _button.OnHover.AddListener(Selected);
            _button.OnExit.AddListener(Deselected);
            _button.PointerDown += Pressed;
            _button.PointerUp += Released;
        }

        _slider?.OnValueChanged.AddListener(ValueChanged);
    }

    protected override void OnDestroyed()
    {
        OnValueChanged.RemoveAllListeners();
        if (_button != null)
        {
            _button.OnHover.RemoveListener(Selected);
            _button.OnExit.RemoveListener(Deselected);
            _button.PointerDown -= Pressed;
            _button.PointerUp -= Released;
        }

        _slider?.OnValueChanged.RemoveListener(ValueChanged);
    }

    private void ValueChanged(float value)
    {
        UpdateFill(value);
        OnValueChanged.Invoke(value);
    }

    private void UpdateFill(float value)
    {
        if (_fill == null || _slider == null)
        {
            return;
        }

        // Maps the value to 0 to 1: with a range of 10 to 30, 15 gives 5 / 20 = 0.25. An empty
        // range gives 0 instead of a division by zero, and the clamp catches a constant step that
        // runs past an end.
        var range = _slider.MaxValue - _slider.MinValue;
        _fill.FillAmount = range == 0f ? 0f : Mathf.Clamp01((value - _slider.MinValue) / range);
    }

    private void Selected() => _isSelected = true;

    private void Deselected() => _isSelected = false;

    private void Pressed() => IsDragging = true;

    private void Released() => IsDragging = false;
}
