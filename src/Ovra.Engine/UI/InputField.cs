/*
 * Keeps the edited string together with two indices into it, the caret and the selection anchor,
 * and mirrors the string to a label. The event system drives it: OnSelect starts an edit,
 * OnUpdateSelected turns keyboard state into edits and caret moves, and OnDeselect ends it. Typing
 * and deleting go through ReplaceRange, which shares SetText with the Text property, so the limit,
 * the label, the placeholder and the change event are handled in one place. Enabling the field
 * only gates the start of an edit.
 */
using Ovra.Engine.Input;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.UI;

/// <summary>
/// Single-line text entry. While selected in the event system it takes typed characters, Backspace, Delete, the
/// arrows (with Shift to select), Home, End and Ctrl+A; Enter or Escape ends the edit. The text label shows the text
/// literally (markup off); the caret and selection are drawn on a child of the label.
/// </summary>
public sealed class InputField : Component, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler
{
    private string _text = string.Empty;
    private Label? _textComponent;
    private InputCaret? _caret;

    /// <summary>0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>
    /// Shown only while the text is empty; ShowText applies this when the text or TextComponent is
    /// set.
    /// </summary>
    public Graphic? Placeholder { get; set; }

    public UiEvent<string> OnValueChanged { get; } = new();

    public UiEvent<string> OnEndEdit { get; } = new();

    public Label? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value != null)
            {
                // Markup and wrapping go off before the text is shown, because InputCaret passes
                // string indices to Label.CaretX; parsed tags would drop out of the label's items
                // and shift those indices.
                value.RichTextEnabled = false;
                value.WordWrap = false;
            }

            ShowText();
        }
    }

    public bool IsFocused { get; private set; }

    public int CaretPosition { get; private set; }

    /// <summary>The other end of the selection; equal to the caret when nothing is selected.</summary>
    public int SelectionAnchor { get; private set; }

    /// <summary>
    /// Works whichever end comes first: caret 2 and anchor 5 give three characters from index 2.
    /// </summary>
    public string SelectedText => _text.Substring(Math.Min(CaretPosition, SelectionAnchor), Math.Abs(CaretPosition - SelectionAnchor));

    public string Text
    {
        get => _text;
        set => SetText(value, true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    /// <summary>Selects the field in the event system, so it takes keyboard text (programmatic focus).</summary>
    public void ActivateInputField()
    {
        if (Interactable)
        {
            UiSystem.EventSystem.SetSelected(SceneObject);
        }
    }

    public void DeactivateInputField()
    {
        // The check keeps this call from clearing a selection that belongs to another element.
        // OnEndEdit is raised by OnDeselect, not here.
        if (UiSystem.EventSystem.Selected == SceneObject)
        {
            UiSystem.EventSystem.SetSelected(null);
        }
    }

    public void OnSelect()
    {
        if (!Interactable)
        {
            return;
        }

        IsFocused = true;
        CaretPosition = _text.Length;
        // Caret at the end and anchor at 0 select the whole text, so the first typed character
        // replaces it.
        SelectionAnchor = 0;
        EnsureCaret();
    }

    public void OnDeselect()
    {
        // A field selected while not interactable never gained focus, so it must not report an end
        // of edit.
        if (!IsFocused)
        {
            return;
        }

        IsFocused = false;
        SelectionAnchor = CaretPosition;
        OnEndEdit.Invoke(_text);
    }

    public void OnUpdateSelected()
    {
        if (!IsFocused)
        {
            return;
        }

        var keyboard = Keyboard.Current;
        var shift = keyboard.IsDown(Key.LeftShift) || keyboard.IsDown(Key.RightShift);
        var ctrl = keyboard.IsDown(Key.LeftCtrl) || keyboard.IsDown(Key.RightCtrl);
        if (keyboard.WasPressedThisFrame(Key.Enter) || keyboard.WasPressedThisFrame(Key.NumpadEnter) || keyboard.WasPressedThisFrame(Key.Escape))
        {
            // Both keys keep the text as edited. Returning here drops any other key or typed text
            // of the same frame.
            DeactivateInputField();
            return;
        }

        if (ctrl && keyboard.WasPressedThisFrame(Key.A))
        {
            SelectionAnchor = 0;
            CaretPosition = _text.Length;
        }

        if (keyboard.WasPressedThisFrame(Key.Backspace))
        {
            // A selection is removed as a whole; only without one does the key take the character
            // before the caret, and at index 0 it does nothing.
            if (!DeleteSelection() && CaretPosition > 0)
            {
                ReplaceRange(CaretPosition - 1, 1, string.Empty);
            }
        }

        if (keyboard.WasPressedThisFrame(Key.Delete))
        {
            if (!DeleteSelection() && CaretPosition < _text.Length)
            {
                ReplaceRange(CaretPosition, 1, string.Empty);
                CaretPosition = Math.Min(CaretPosition, _text.Length);
                SelectionAnchor = CaretPosition;
            }
        }

        if (keyboard.WasPressedThisFrame(Key.LeftArrow))
        {
            MoveCaret(CaretPosition - 1, shift);
        }

        if (keyboard.WasPressedThisFrame(Key.RightArrow))
        {
            MoveCaret(CaretPosition + 1, shift);
        }

        if (keyboard.WasPressedThisFrame(Key.Home))
        {
            MoveCaret(0, shift);
        }

        if (keyboard.WasPressedThisFrame(Key.End))
        {
            MoveCaret(_text.Length, shift);
        }

        var typed = keyboard.TypedText;
        // Typed text is ignored while Ctrl is held, so a shortcut such as Ctrl+A cannot also
        // insert its letter.
        if (typed.Length > 0 && !ctrl)
        {
            Insert(typed);
        }
    }

    /// <summary>Inserts text at the caret, replacing the selection; control characters are dropped, the limit holds.</summary>
    public void Insert(string typed)
    {
        var clean = new System.Text.StringBuilder(typed.Length);
        foreach (var c in typed)
        {
            if (!char.IsControl(c))
            {
                clean.Append(c);
            }
        }

        // Input made up only of control characters leaves the selection intact.
        if (clean.Length == 0)
        {
            return;
        }

        var start = Math.Min(CaretPosition, SelectionAnchor);
        var length = Math.Abs(CaretPosition - SelectionAnchor);
        // Selected characters count as free space because they are about to be replaced: limit 10,
        // length 8 and 3 selected leave room for 5, so a longer input is cut to its first 5
        // characters.
        var room = CharacterLimit > 0 ? CharacterLimit - (_text.Length - length) : int.MaxValue;
        if (room <= 0)
        {
            return;
        }

        var insert = clean.Length > room ? clean.ToString(0, room) : clean.ToString();
        ReplaceRange(start, length, insert);
    }

    private bool DeleteSelection()
    {
        if (CaretPosition == SelectionAnchor)
        {
            return false;
        }

        ReplaceRange(Math.Min(CaretPosition, SelectionAnchor), Math.Abs(CaretPosition - SelectionAnchor), string.Empty);
        return true;
    }

    /// <summary>
    /// Replaces a range and collapses the selection behind the insert: "hello" with start 1, length
    /// 3 and "i" becomes "hio" with the caret at 2. Positions are set before SetText, since that
    /// may raise OnValueChanged and handlers should see the new caret.
    /// </summary>
    private void ReplaceRange(int start, int length, string insert)
    {
        var next = _text.Remove(start, length).Insert(start, insert);
        CaretPosition = start + insert.Length;
        SelectionAnchor = CaretPosition;
        SetText(next, true, keepCaret: true);
    }

    private void MoveCaret(int to, bool select)
    {
        // Clamping makes the arrows stop at either end. Leaving the anchor alone is what extends a
        // selection; otherwise both ends meet at the caret.
        CaretPosition = Math.Clamp(to, 0, _text.Length);
        if (!select)
        {
            SelectionAnchor = CaretPosition;
        }
    }

    private void SetText(string? value, bool notify, bool keepCaret = false)
    {
        value ??= string.Empty;
        if (CharacterLimit > 0 && value.Length > CharacterLimit)
        {
            value = value[..CharacterLimit];
        }

        // Compared after the cut to the limit: with limit 3 and text "abc", assigning "abcd"
        // changes nothing and raises no event.
        var changed = !string.Equals(value, _text, StringComparison.Ordinal);
        _text = value;
        if (!keepCaret)
        {
            CaretPosition = Math.Min(CaretPosition, _text.Length);
            SelectionAnchor = Math.Min(SelectionAnchor, _text.Length);
            // Without focus the caret goes to the end of the new text; with focus it stays put
            // unless the text became shorter.
            if (!IsFocused)
            {
                CaretPosition = _text.Length;
                SelectionAnchor = CaretPosition;
            }
        }

        ShowText();
        // Raised last, so handlers find the label and placeholder already updated.
        if (changed && notify)
        {
            OnValueChanged.Invoke(_text);
        }
    }

    private void ShowText()
    {
        if (_textComponent is { IsAlive: true } label)
        {
            label.Text = _text;
        }

        if (Placeholder is { IsAlive: true } placeholder)
        {
            placeholder.Enabled = _text.Length == 0;
        }
    }

    private void EnsureCaret()
    {
        // Created on first focus and reused while alive; without a live label there is nothing to
        // attach it to.
        if (_caret is { IsAlive: true } || _textComponent is not { IsAlive: true } label)
        {
            return;
        }

        var obj = new SceneObject("Caret");
        obj.Transform.SetParent(label.Transform, false);
        obj.AddComponent<RectTransform>().StretchToParent();
        _caret = obj.AddComponent<InputCaret>();
        _caret.Field = this;
        _caret.Label = label;
    }
}
