/*
 * Keeps a bool and mirrors it in the Enabled state of an optional graphic. Clicks and code both
 * end in Set, which ignores an unchanged value and updates the graphic before raising the event,
 * so handlers see the new state.
 */
using Ovra.Engine.Input;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.UI;

/// <summary>An on/off switch: a primary click flips it; the checkmark graphic is shown while on.</summary>
public sealed class Toggle : Component, IPointerClickHandler
{
    private bool _isOn;

    public Graphic? Checkmark { get; set; }

    public bool Interactable { get; set; } = true;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData eventData)
    {
        // An object without a RectTransform counts as interactable. Interactable limits clicks
        // only; code can still set IsOn.
        if (eventData.Button == MouseButton.Left && Interactable && (SceneObject.GetComponent<RectTransform>()?.IsInteractable ?? true))
        {
            IsOn = !_isOn;
        }
    }

    /// <summary>
    /// Assigning Checkmark does not refresh it, so enabling brings it in line with the stored
    /// state.
    /// </summary>
    protected override void OnEnabled() => ShowCheckmark();

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }

        _isOn = value;
        ShowCheckmark();
        if (notify)
        {
            OnValueChanged.Invoke(value);
        }
    }

    private void ShowCheckmark()
    {
        if (Checkmark != null && Checkmark.IsAlive)
        {
            Checkmark.Enabled = _isOn;
        }
    }
}
