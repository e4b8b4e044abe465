/*
 * Lets the player type a save name, by keyboard or with on-screen keys, and hands it to a callback
 * once it passes the checks. SetAndShow opens the prompt, stores the callbacks and fills the
 * field. Edits to the field, typed or made by the on-screen key methods, raise its change event,
 * which runs Validate to refresh the message, the Save button and the controller navigation.
 * Submitting checks the name again, closes the prompt and then calls OnSubmit; cancelling closes
 * it and calls OnCancel. OnCreated must run with the field and its button already assigned,
 * because only there are the listeners attached.
 */
using System.Collections;
using System.Globalization;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.UI.Animations;
using Ovra.UI.General;

namespace Ovra.UI.Prompts;

/// <summary>
/// The save-name entry with its on-screen keyboard. It decides which names may become save files: Save is usable
/// only while the name is valid, and the message under the field says why it is not (or that a save is replaced).
/// </summary>
public sealed class SaveInputPrompt : UIPrompt
{
    // Device names and the automatic save's file, refused in any letter case: desktop file systems ignore case.
    private static readonly HashSet<string> _blacklistedNames = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL",
        "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
        "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9",
        string.Empty,
        "highscore_auto_4",
    };

    /// <summary>
    /// The order matters: CheckName reports the first entry of this list found in the name, not the
    /// leftmost bad character. For "a*b/c" it names '/', which stands before '*' here.
    /// </summary>
    private static readonly char[] _blacklistedCharacters =
    {
        '/', '<', '>', ':', '"', '\\', '|', '?', '*', '.', '#', '%', '&', '{', '}', '$', '!', '\'', '@', '+', '`', '=',
    };

    private StationButton? _inputFieldButton;
    private InputField? _inputField;
    private StationButton? _saveButton;
    private StationButton? _cancelButton;
    private Label? _fileNameInfoMessageText;
    private LocalizedString _illegalNameMessage = new("save_prompt_illegal_name");
    private LocalizedString _illegalCharacterMessage = new("save_prompt_illegal_character");
    private LocalizedString _noNameMessage = new("save_prompt_no_name");
    private LocalizedString _overwriteMessage = new("save_prompt_overwrite");
    private ISandboxSaveLookup? _mainMenuSaveLoadPage;
    private SmoothLayoutFitter? _smoothLayoutFitter;
    /// <summary>
    /// Buttons whose downward neighbour Validate switches between Save and Cancel, so controller
    /// navigation does not lead to a disabled Save button.
    /// </summary>
    private StationButton[] _cancelSaveConnectionButtons = [];
    private SceneObject? _keyboard;
    private Label[] _capsTexts = [];
    private SceneObject? _gamePadTextInputHover;
    /// <summary>
    /// Applied to a letter when it is added; text already in the field keeps its case when this
    /// flips.
    /// </summary>
    private bool _upperCase;
    /// <summary>
    /// Handle of the running layout fit, kept so that reopening can stop the old loop before
    /// starting another; the loop clears it when it ends.
    /// </summary>
    private StepSequence? _fitRoutine;

    public Action<string>? OnSubmit { get; private set; }

    public Action? OnCancel { get; private set; }

    public static IReadOnlyCollection<string> BlacklistedNames => _blacklistedNames;

    public static IReadOnlyList<char> BlacklistedCharacters => _blacklistedCharacters;

    public StationButton? InputFieldButton { get => _inputFieldButton; set => _inputFieldButton = value; }

    public InputField? InputField { get => _inputField; set => _inputField = value; }

    public StationButton? SaveButton { get => _saveButton; set => _saveButton = value; }

    public StationButton? CancelButton { get => _cancelButton; set => _cancelButton = value; }

    public Label? FileNameInfoMessageText { get => _fileNameInfoMessageText; set => _fileNameInfoMessageText = value; }

    public LocalizedString IllegalNameMessage { get => _illegalNameMessage; set => _illegalNameMessage = value; }

    public LocalizedString IllegalCharacterMessage { get => _illegalCharacterMessage; set => _illegalCharacterMessage = value; }

    public LocalizedString NoNameMessage { get => _noNameMessage; set => _noNameMessage = value; }

    public LocalizedString OverwriteMessage { get => _overwriteMessage; set => _overwriteMessage = value; }

    /// <summary>The save and load page, asked whether a sandbox save of the typed name exists.</summary>
    public ISandboxSaveLookup? MainMenuSaveLoadPage { get => _mainMenuSaveLoadPage; set => _mainMenuSaveLoadPage = value; }

    public SmoothLayoutFitter? SmoothLayoutFitter { get => _smoothLayoutFitter; set => _smoothLayoutFitter = value; }

    /// <summary>
    /// Null becomes an empty array, so Validate can loop without a check; single null entries are
    /// skipped there.
    /// </summary>
    public StationButton[] CancelSaveConnectionButtons { get => _cancelSaveConnectionButtons; set => _cancelSaveConnectionButtons = value ?? []; }

    public SceneObject? Keyboard { get => _keyboard; set => _keyboard = value; }

    public Label[] CapsTexts { get => _capsTexts; set => _capsTexts = value ?? []; }

    public SceneObject? GamePadTextInputHover { get => _gamePadTextInputHover; set => _gamePadTextInputHover = value; }

    public bool UpperCase => _upperCase;

    /// <summary>
    /// The first reason the name cannot be a save file, and what the message names: the name itself for a reserved
    /// name or white space at either end, the forbidden character that comes first in the list (a control character
    /// as its code) otherwise.
    /// </summary>
    public static SaveNameProblem CheckName(string? name, out string culprit)
    {
        name ??= string.Empty;
        culprit = name;
        if (name.Length == 0)
        {
            return SaveNameProblem.NoName;
        }

        // The reserved list is matched against the whole name: "con" is refused, "console" passes.
        if (_blacklistedNames.Contains(name) || char.IsWhiteSpace(name[0]) || char.IsWhiteSpace(name[^1]))
        {
            return SaveNameProblem.IllegalName;
        }

        foreach (var c in _blacklistedCharacters)
        {
            if (name.Contains(c, StringComparison.Ordinal))
            {
                culprit = c.ToString();
                return SaveNameProblem.IllegalCharacter;
            }
        }

        // White space at the ends is already refused, so a tab gets here only from inside the
        // name: "a", tab, "b" yields "U+0009".
        foreach (var c in name)
        {
            if (char.IsControl(c))
            {
                culprit = "U+" + ((int)c).ToString("X4", CultureInfo.InvariantCulture);
                return SaveNameProblem.IllegalCharacter;
            }
        }

        return SaveNameProblem.None;
    }

    public void SetAndShow(string? preFilledSavename, Action<string>? onSubmit, Action? onCancel)
    {
        // Open must come before the fit loop starts, since that loop runs only while the canvas is
        // enabled.
        Open(null, true, null);
        StopSteps(_fitRoutine);
        _fitRoutine = IsActiveAndEnabled ? StartSteps(FitWhileOpen()) : null;
        OnSubmit = onSubmit;
        OnCancel = onCancel;
        if (string.IsNullOrEmpty(preFilledSavename))
        {
            // Setting an empty field to empty notifies nothing, so the empty name is checked here.
            if (_inputField == null || _inputField.Text.Length == 0)
            {
                Validate(string.Empty);
            }

            if (_inputField != null)
            {
                _inputField.Text = string.Empty;
            }
        }
        else if (_inputField != null)
        {
            // Setting the text with notification lets Validate judge the suggested name like a
            // typed one.
            _inputField.Text = preFilledSavename;
        }

        _keyboard?.SetActive(false);
    }

    /// <summary>Bound to the Save button.</summary>
    public void OnSubmitPressed()
    {
        var name = _inputField?.Text ?? string.Empty;
        // Checked again here rather than relying on the button's state; an invalid name leaves the
        // prompt open and calls nothing.
        if (CheckName(name, out _) != SaveNameProblem.None)
        {
            return;
        }

        // Clears the remembered focus so that Close does not hand it back to the button hovered
        // before opening; cancelling keeps it and returns there.
        SetHoverAfterClose(null);
        RootManager.GetManager<UIManager>().SetCurrentHovered(null, false);
        Close();
        // Runs after Close, so the callback can open another prompt without this one then
        // unregistering over it. The name was read beforehand.
        OnSubmit?.Invoke(name);
        // Emptied without notification: the canvas stays visible during the close animation, and
        // Validate would otherwise show the missing-name message meanwhile.
        _inputField?.SetTextWithoutNotify(string.Empty);
    }

    /// <summary>Bound to the Cancel button.</summary>
    public void OnCancelPressed()
    {
        Close();
        OnCancel?.Invoke();
        _inputField?.SetTextWithoutNotify(string.Empty);
    }

    public override void UpdatePrompt()
    {
        if (Content != null && Content.Enabled && InputManager.UsingController()
            && RootManager.GetManager<InputManager>().GetButtonDown(GameInputActions.CANCEL))
        {
            OnCancelPressed();
        }
    }

    public void AddCharacter(string character)
    {
        // Invariant casing keeps the result independent of the player's culture; in Turkish, for
        // instance, "i" would otherwise become a dotted capital.
        Append(_upperCase ? character.ToUpperInvariant() : character.ToLowerInvariant());
    }

    public void AddSpace() => Append(" ");

    public void AddLine() => Append("-");

    public void AddUnderline() => Append("_");

    public void RemoveCharacter()
    {
        // The length check is needed because the slice throws on an empty string.
        if (_inputField != null && _inputField.Text.Length > 0)
        {
            _inputField.Text = _inputField.Text[..^1];
        }
    }

    public void ToggleUpperCase()
    {
        _upperCase = !_upperCase;
        foreach (var caption in _capsTexts)
        {
            if (caption != null)
            {
                caption.Text = _upperCase ? caption.Text.ToUpperInvariant() : caption.Text.ToLowerInvariant();
            }
        }
    }

    public void OnTextInputHover()
    {
        if (InputManager.UsingController())
        {
            _gamePadTextInputHover?.SetActive(true);
        }
    }

    /// <summary>
    /// Hides the hint without asking for the controller, so it also goes away if the player changed
    /// device while hovering.
    /// </summary>
    public void OnTextInputUnHover() => _gamePadTextInputHover?.SetActive(false);

    protected override void OnCreated()
    {
        _inputFieldButton?.OnClick.AddListener(SelectTextField);
        _inputField?.OnValueChanged.AddListener(Validate);
        _inputField?.OnEndEdit.AddListener(EditEnded);
    }

    protected override void OnDestroyed()
    {
        _inputFieldButton?.OnClick.RemoveListener(SelectTextField);
        _inputField?.OnValueChanged.RemoveListener(Validate);
        _inputField?.OnEndEdit.RemoveListener(EditEnded);
    }

    /// <summary>
    /// Puts the argument into the localized text's {0} placeholder; a text without one comes back
    /// with the argument left out.
    /// </summary>
    private static string Format(LocalizedString message, string argument)
    {
        var text = message.Value;
        try
        {
            return string.Format(CultureInfo.CurrentCulture, text, argument);
        }
        catch (FormatException)
        {
            // A table text with broken placeholders still says something.
            return text;
        }
    }

    private void Append(string text)
    {
        if (_inputField == null)
        {
            return;
        }

        // A limit of zero or less means unlimited. With a limit of 20, a text of 19 characters
        // still takes one more and a text of 20 ignores the key.
        var limit = _inputField.CharacterLimit;
        if (limit <= 0 || _inputField.Text.Length < limit)
        {
            _inputField.Text += text;
        }
    }

    private void SelectTextField() => _inputField?.ActivateInputField();

    /// <summary>
    /// Runs on each change of the field, and directly from SetAndShow when an empty field would
    /// raise none. The save lookup is asked only for valid names, and an existing save gives a
    /// warning while Save stays usable. A null message hides the label's object.
    /// </summary>
    private void Validate(string name)
    {
        var problem = CheckName(name, out var culprit);
        var valid = problem == SaveNameProblem.None;
        string? message = problem switch
        {
            SaveNameProblem.NoName => _noNameMessage.Value,
            SaveNameProblem.IllegalName => Format(_illegalNameMessage, culprit),
            SaveNameProblem.IllegalCharacter => Format(_illegalCharacterMessage, culprit),
            _ => _mainMenuSaveLoadPage != null && _mainMenuSaveLoadPage.HasSandboxSave(name) ? Format(_overwriteMessage, name) : null,
        };

        if (_saveButton != null)
        {
            _saveButton.Interactable = valid;
        }

        if (_fileNameInfoMessageText != null)
        {
            if (message != null)
            {
                _fileNameInfoMessageText.Text = message;
            }

            _fileNameInfoMessageText.SceneObject.SetActive(message != null);
        }

        var below = valid ? _saveButton : _cancelButton;
        foreach (var button in _cancelSaveConnectionButtons)
        {
            if (button != null)
            {
                button.BottomNeighbour = below;
            }
        }
    }

    /// <summary>
    /// With a controller, focus returns from the text field to its button when editing ends, so
    /// navigation can continue from there; with other input nothing is moved.
    /// </summary>
    private void EditEnded(string text)
    {
        if (!InputManager.UsingController())
        {
            return;
        }

        UiSystem.EventSystem.SetSelected(null);
        RootManager.GetManager<UIManager>().SetCurrentHovered(_inputFieldButton, true);
    }

    /// <summary>
    /// Fits the layout once per step while the canvas is enabled, which includes the close
    /// animation, because the base class disables the canvas only after it.
    /// </summary>
    private IEnumerator FitWhileOpen()
    {
        while (Content != null && Content.Enabled)
        {
            _smoothLayoutFitter?.UpdateFit();
            yield return null;
        }

        _fitRoutine = null;
    }
}
