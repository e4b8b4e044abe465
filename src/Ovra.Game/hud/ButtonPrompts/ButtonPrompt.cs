using Ovra.Audio;
using Ovra.Core.Input;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.UI.ButtonPrompts;

/// <summary>
/// The glyph of one gamepad button beside an interface action; shown only while a gamepad is the input source. It
/// reports presses of its button and can reserve the button against other prompts.
/// </summary>
public sealed class ButtonPrompt : Component
{
    private HotkeyButton _hotkey;
    private Image? _icon;
    private SceneObject? _parent;
    private CanvasGroup? _canvasGroup;
    private float _alphaWhenDisabled = 0.5f;
    private bool _startInteractable = true;
    private bool _interactable;

    public HotkeyButton Hotkey
    {
        get => _hotkey;
        set => _hotkey = value;
    }

    public Image? Icon
    {
        get => _icon;
        set => _icon = value;
    }

    /// <summary>Shown only while a gamepad is the input source.</summary>
    public SceneObject? Parent
    {
        get => _parent;
        set => _parent = value;
    }

    public CanvasGroup? CanvasGroup
    {
        get => _canvasGroup;
        set => _canvasGroup = value;
    }

    public float AlphaWhenDisabled
    {
        get => _alphaWhenDisabled;
        set => _alphaWhenDisabled = value;
    }

    public bool StartInteractable
    {
        get => _startInteractable;
        set => _startInteractable = value;
    }

    public bool Interactable => _interactable;

    public void Reserve() => ButtonPromptManager.ReserveHotkey(_hotkey, this);

    public void Unreserve() => ButtonPromptManager.UnreserveHotkey(_hotkey);

    /// <summary>True, with a click, when this prompt is interactable and its button went down for it this frame.</summary>
    public bool HotkeyPressed()
    {
        if (!_interactable || !ButtonPromptManager.HotkeyPressed(_hotkey, this))
        {
            return false;
        }

        AudioManager.PlayUI(UIAudio.MenuClick);
        return true;
    }

    public void SetInteractable(bool value)
    {
        _interactable = value;
        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = value ? 1f : _alphaWhenDisabled;
        }
    }

    protected override void OnCreated()
    {
        _interactable = _startInteractable;
        UpdateIcon();
        _parent?.SetActive(InputManager.UsingController());
        ButtonPromptManager.OnHotkeyStyleChanged += UpdateIcon;
        InputManager.OnInputSourceChanged += OnInputSourceChanged;
    }

    protected override void OnDestroyed()
    {
        ButtonPromptManager.OnHotkeyStyleChanged -= UpdateIcon;
        InputManager.OnInputSourceChanged -= OnInputSourceChanged;
    }

    private void UpdateIcon()
    {
        var sprite = ButtonPromptManager.GetHotkeySprite(_hotkey);
        if (_icon != null && sprite != null)
        {
            _icon.Sprite = sprite;
        }
    }

    private void OnInputSourceChanged(InputSourceChanged change) => _parent?.SetActive(change.Gamepad);
}
