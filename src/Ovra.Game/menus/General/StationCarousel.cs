/*
 * Keeps an index into a list of texts and shows the matching entry on a label. Arrow clicks and,
 * while the carousel has the focus, controller input both go through ChangeEntry, which wraps the
 * index, refreshes the label and raises the change events; SetValue sets the index directly and
 * raises them only on request. The listeners are attached on creation and detached on destruction,
 * so the button and the arrows have to be assigned before creation and stay the same until the
 * end.
 */
using Ovra.Audio;
using Ovra.Core.Input;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.UI.MainMenus;

namespace Ovra.UI.General;

/// <summary>A left/right selector over a list of texts (localized keys when it has them, else plain texts).</summary>
public sealed class StationCarousel : Component
{
    private const float STICK_COOLDOWN = 0.2f;
    private const float STICK_THRESHOLD = 0.5f;

    private Label? _text;
    private StationButton? _button;
    private StationButton? _leftArrow;
    private StationButton? _rightArrow;
    private int _defaultIndex;
    private LocalizedString _lockedString;
    private CanvasGroup? _canvasGroup;
    private float _lockedTransparancy = 0.5f;
    private int _index;
    /// <summary>
    /// Follows the hover and exit events of the main button; UpdateCarousel ignores input while it
    /// is false.
    /// </summary>
    private bool _isSelected;
    /// <summary>
    /// Seconds until the stick may step again; zero or less means ready.
    /// </summary>
    private float _stickCooldown;

    public LocalizedString[] LocalizedStringEntries = [];

    public string[] Entries = [];

    public bool Interactable = true;

    public event Action? OnIndexChangedAction;

    public UiEvent<int> OnIndexChanged { get; } = new();

    public Label? Text { get => _text; set => _text = value; }

    public StationButton? Button { get => _button; set => _button = value; }

    public StationButton? LeftArrow { get => _leftArrow; set => _leftArrow = value; }

    public StationButton? RightArrow { get => _rightArrow; set => _rightArrow = value; }

    public int DefaultIndex { get => _defaultIndex; set => _defaultIndex = value; }

    public LocalizedString LockedString { get => _lockedString; set => _lockedString = value; }

    public CanvasGroup? CanvasGroup { get => _canvasGroup; set => _canvasGroup = value; }

    public float LockedTransparancy { get => _lockedTransparancy; set => _lockedTransparancy = value; }

    public int Index => _index;

    /// <summary>
    /// Localized entries win as soon as there is one, and UpdateText makes the same choice, so
    /// index and label refer to the same list.
    /// </summary>
    private int EntryCount => LocalizedStringEntries.Length > 0 ? LocalizedStringEntries.Length : Entries.Length;

    public void ChangeEntry(int direction)
    {
        if (!Interactable || EntryCount == 0)
        {
            return;
        }

        var count = EntryCount;
        _index += direction;
        // Wraps at both ends for steps of one. With three entries, 2 + 1 gives 3, which equals the
        // count and becomes 0, while 0 - 1 gives -1 and becomes 2.
        if (_index < 0)
        {
            _index = count - 1;
        }
        else if (_index == count)
        {
            _index = 0;
        }

        // The label is refreshed before the events, so listeners find index and text already in
        // step.
        UpdateText();
        RaiseChanged();
    }

    /// <summary>Stores the index as given (callers keep it within the entry list) and shows it.</summary>
    public void SetValue(int index, bool triggerCallback)
    {
        if (EntryCount == 0)
        {
            return;
        }

        _index = index;
        UpdateText();
        if (triggerCallback)
        {
            RaiseChanged();
        }
    }

    public void SetLockedState(bool locked)
    {
        if (locked)
        {
            if (_text != null)
            {
                _text.Text = _lockedString.Value;
            }

            if (_canvasGroup != null)
            {
                _canvasGroup.Alpha = _lockedTransparancy;
            }
        }
        else
        {
            UpdateText();
            if (_canvasGroup != null)
            {
                _canvasGroup.Alpha = 1f;
            }
        }

        // Locking works through the arrows and leaves the carousel's own Interactable field alone.
        if (_leftArrow != null)
        {
            _leftArrow.Interactable = !locked;
        }

        if (_rightArrow != null)
        {
            _rightArrow.Interactable = !locked;
        }
    }

    /// <summary>With a controller, while the carousel has the focus: the navigate actions (or the stick on the main menu) step it.</summary>
    public void UpdateCarousel(InputManager input)
    {
        // The left arrow stands for the lock state here, so SetLockedState also stops controller
        // input; without a left arrow the controller cannot step at all.
        if (!_isSelected || !InputManager.UsingController() || _leftArrow == null || !_leftArrow.Interactable)
        {
            return;
        }

        _stickCooldown -= Time.UnscaledDeltaTime;
        var stick = MenuOpen() && _stickCooldown <= 0f;
        int direction;
        // The navigate buttons ignore the cooldown; only the stick has to wait for it and pass the
        // threshold, so -0.6 steps left and -0.4 does nothing.
        if (input.GetButtonDown(GameInputActions.UI_NAVIGATE_LEFT) || (stick && input.GetAxis(GameInputActions.MOVE_HORIZONTAL) < -STICK_THRESHOLD))
        {
            direction = -1;
        }
        else if (input.GetButtonDown(GameInputActions.UI_NAVIGATE_RIGHT) || (stick && input.GetAxis(GameInputActions.MOVE_HORIZONTAL) > STICK_THRESHOLD))
        {
            direction = 1;
        }
        else
        {
            return;
        }

        // Makes a held stick repeat about every 0.2 seconds instead of stepping on each update.
        _stickCooldown = STICK_COOLDOWN;
        ChangeEntry(direction);
        AudioManager.PlayUI(UIAudio.MenuClick);
    }

    public void UpdateText()
    {
        if (_text == null)
        {
            return;
        }

        if (LocalizedStringEntries.Length > 0)
        {
            // An index outside the list leaves the previous text standing instead of throwing.
            if (_index >= 0 && _index < LocalizedStringEntries.Length)
            {
                _text.Text = LocalizedStringEntries[_index].Value;
            }
        }
        else if (Entries.Length > 0 && _index >= 0 && _index < Entries.Length)
        {
            _text.Text = Entries[_index];
        }
    }

    protected override void OnCreated()
    {
        if (_button != null)
        {
            _button.OnHover.AddListener(Selected);
            _button.OnExit.AddListener(Deselected);
        }

        _leftArrow?.OnClick.AddListener(StepLeft);
        _rightArrow?.OnClick.AddListener(StepRight);
        // Written straight to the field, so the starting index raises no change event; the label
        // follows on the first frame.
        _index = _defaultIndex;
        LocalizationHandler.OnLanguageChanged += UpdateText;
    }

    protected override void OnFirstFrame() => UpdateText();

    protected override void OnDestroyed()
    {
        // The language event belongs to a type, not an instance, so staying subscribed would keep
        // this component referenced and called after its destruction.
        LocalizationHandler.OnLanguageChanged -= UpdateText;
        if (_button != null)
        {
            _button.OnHover.RemoveListener(Selected);
            _button.OnExit.RemoveListener(Deselected);
        }

        _leftArrow?.OnClick.RemoveListener(StepLeft);
        _rightArrow?.OnClick.RemoveListener(StepRight);
    }

    /// <summary>
    /// False also when no main menu is registered, which leaves only the navigate buttons.
    /// </summary>
    private static bool MenuOpen() => IMainMenuView.Current is { IsOpen: true };

    private void Selected() => _isSelected = true;

    private void Deselected() => _isSelected = false;

    private void StepLeft() => ChangeEntry(-1);

    private void StepRight() => ChangeEntry(1);

    private void RaiseChanged()
    {
        // Listeners that receive the index run before those that take no argument.
        OnIndexChanged.Invoke(_index);
        OnIndexChangedAction?.Invoke();
    }
}
