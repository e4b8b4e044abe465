/*
 * Keeps an index into a list of texts and mirrors it in a label. Clicks and both ways of setting
 * the value end in one private method, which clamps the index, refreshes the caption and then
 * notifies. Editing the list runs none of this, so the caption stays as it was until
 * RefreshShownValue is called.
 */
using Ovra.Engine.Input;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.UI;

/// <summary>A choice among text options, shown in a caption label; a primary click steps to the next option.</summary>
public sealed class Dropdown : Component, IPointerClickHandler
{
    private int _value;

    public List<string> Options { get; } = new();

    public Label? CaptionText { get; set; }

    public bool Interactable { get; set; } = true;

    public UiEvent<int> OnValueChanged { get; } = new();

    public int Value
    {
        get => _value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int value) => Set(value, false);

    /// <summary>Shows the current option's text in the caption.</summary>
    public void RefreshShownValue()
    {
        if (CaptionText != null && CaptionText.IsAlive)
        {
            CaptionText.Text = _value >= 0 && _value < Options.Count ? Options[_value] : string.Empty;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == MouseButton.Left && Interactable && Options.Count > 0)
        {
            // Wraps past the end: with 3 options, index 2 gives 3 % 3 = 0.
            Value = (_value + 1) % Options.Count;
        }
    }

    private void Set(int value, bool notify)
    {
        // Clamp throws when its maximum is -1, so an empty list takes 0 directly.
        var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        var changed = v != _value;
        _value = v;
        RefreshShownValue();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }
}
