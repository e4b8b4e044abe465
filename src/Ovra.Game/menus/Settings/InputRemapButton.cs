/*
 * Shows the control bound to one slot of an input action and switches between a normal look and a
 * blinking, waiting look. Init must run first: it supplies the action, the binding index and the
 * name label, and hooks up the click. A click raises OnPressed with this button, which the
 * rebinding tab answers by waiting for a new control. That tab calls OnRebindDone after a
 * completed and after a cancelled rebinding, so both lead back to the normal look.
 */
using System.Collections;
using Ovra.Engine.Input;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.UI.General;

namespace Ovra.UI.MainMenus;

/// <summary>The button of one rebindable binding: shows the bound control, and blinks while it waits for a new one.</summary>
public sealed class InputRemapButton : Component
{
    internal Label? _inputText;
    internal Image? _background;
    internal Image? _inRebindingBackground;
    internal StationButton? _button;
    internal RectTransform? _rectTransform;
    internal SceneObject? _inRebindingObject;
    internal float _inRebindBlinkDelay = 0.4f;

    // The any-key control has no key name a player reads in their own language; its row's text says the same.
    private const string ANY_KEY_PATH = "<Keyboard>/anyKey";
    private static readonly LocalizedString AnyKeyText = new("input_actions_pc_any");

    private InputAction? _inputAction;
    /// <summary>
    /// Position in the action's Bindings list, where composites and their parts each take a slot of
    /// their own.
    /// </summary>
    private int _bindIndex;
    private InputRemapName? _inputRemapName;
    private StepSequence? _blink;

    public event Action<InputRemapButton>? OnPressed;

    public RectTransform? RectTransform => _rectTransform;

    public InputAction? InputAction => _inputAction;

    public int BindIndex => _bindIndex;

    public InputRemapName? RemapName => _inputRemapName;

    public void Init(InputAction action, int bindIndex, InputRemapName nameLabel)
    {
        _inputAction = action;
        _bindIndex = bindIndex;
        _inputRemapName = nameLabel;
        _button?.OnClick.AddListener(OnButtonPressed);
        UpdateInputText();
    }

    public void UpdateInputText()
    {
        if (_inputText != null && _inputAction != null)
        {
            var binding = _inputAction.Bindings[_bindIndex];
            string shown = !binding.IsComposite && string.Equals(binding.EffectivePath, ANY_KEY_PATH, StringComparison.OrdinalIgnoreCase)
                ? AnyKeyText.Value
                : _inputAction.GetBindingDisplayString(_bindIndex);
            // Escaped so that markup characters in a control's name are shown as text.
            _inputText.Text = RichText.Escape(shown);
        }
    }

    public void OnButtonPressed()
    {
        OnPressed?.Invoke(this);
        SetShown(_inRebindingBackground, true);
        SetShown(_background, false);
        SetShown(_inputText, false);
        // An earlier blink is stopped first, or two loops would switch the same object in turn.
        StopSteps(_blink);
        _blink = IsActiveAndEnabled ? StartSteps(Blink()) : null;
    }

    public void OnRebindDone()
    {
        StopSteps(_blink);
        _blink = null;
        SetShown(_inputText, true);
        SetShown(_inRebindingBackground, false);
        // The blink can be stopped in its visible half, so its object is hidden explicitly.
        _inRebindingObject?.SetActive(false);
        SetShown(_background, true);
    }

    public void UpdateLocalization()
    {
        _inputRemapName?.UpdateLocalization();
        UpdateInputText();
    }

    protected override void OnDestroyed() => _button?.OnClick.RemoveListener(OnButtonPressed);

    private static void SetShown(Graphic? graphic, bool shown)
    {
        if (graphic != null)
        {
            graphic.Enabled = shown;
        }
    }

    private IEnumerator Blink()
    {
        bool shown = true;
        while (true)
        {
            _inRebindingObject?.SetActive(shown);
            // Unscaled time keeps the blink going while game time is stopped; with 0.4 the object
            // is shown for 0.4 seconds, then hidden for 0.4.
            yield return new WaitForUnscaledSeconds(_inRebindBlinkDelay);
            shown = !shown;
        }
    }
}
