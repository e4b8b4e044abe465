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
    private bool _interactable;

    public HotkeyButton Hotkey { get; set; }

    public Image? Icon { get; set; }

    /// <summary>Shown only while a gamepad is the input source.</summary>
    public SceneObject? Parent { get; set; }

    public CanvasGroup? CanvasGroup { get; set; }

    public float AlphaWhenDisabled { get; set; } = 0.5f;

    public bool StartInteractable { get; set; } = true;

    public bool Interactable => _interactable;

    public void Reserve() => ButtonPromptManager.ReserveHotkey(Hotkey, this);

    public void Unreserve() => ButtonPromptManager.UnreserveHotkey(Hotkey);

    /// <summary>True, with a click, when this prompt is interactable and its button went down for it this frame.</summary>
    public bool HotkeyPressed()
    {
        if (!_interactable || !ButtonPromptManager.HotkeyPressed(Hotkey, this))
        {
            return false;
        }

        AudioManager.PlayUI(UIAudio.MenuClick);
        return true;
    }

    public void SetInteractable(bool value)
    {
        _interactable = value;
        if (CanvasGroup != null)
        {
            CanvasGroup.Alpha = value ? 1f : AlphaWhenDisabled;
        }
    }

    protected override void OnCreated()
    {
        _interactable = StartInteractable;
        UpdateIcon();
        Parent?.SetActive(InputManager.UsingController());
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
        var sprite = ButtonPromptManager.GetHotkeySprite(Hotkey);
        if (Icon != null && sprite != null)
        {
            Icon.Sprite = sprite;
        }
    }

    private void OnInputSourceChanged(InputSourceChanged change) => Parent?.SetActive(change.Gamepad);
}
