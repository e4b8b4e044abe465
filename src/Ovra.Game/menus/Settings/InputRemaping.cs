using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Input;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.UI.ButtonPrompts;
using Ovra.UI.General;

namespace Ovra.UI.MainMenus;

/// <summary>
/// The rebinding tab of the settings page: one row per rebindable keyboard and mouse binding of the first action map
/// (one per part of a composite), a click and the next pressed button rebind it, Escape cancels. Overrides are
/// kept in the player preferences under each binding's id.
/// </summary>
public sealed class InputRemaping : Component
{
    public const string PC_GROUP = "PC";
    public const string CANCEL_PATH = "<Keyboard>/escape";
    public const int SETTINGS_TAB_INDEX = 4;

    internal InputActionAsset? _input;
    internal Template? _inputButtonPrefab;
    internal Template? _inputRemapNamePrefab;
    internal Transform? _inputButtonLayout;
    internal Transform? _inputRemapNameLayout;
    internal MainMenuSettingsPage? _settingsPage;
    internal SceneObject? _screenBlocker;

    private readonly List<RectTransform> _remapButtonRects = [];
    private readonly List<RectTransform> _remapNamesRect = [];
    private readonly List<InputRemapButton> _remapButtons = [];
    private bool _initialized;
    private InputRemapButton? _currentRemapButton;
    private RebindingOperation? _operation;
    private bool _waitingForRelease;
    private int _finishedFrame = -1;

    public IReadOnlyList<InputRemapButton> RemapButtons => _remapButtons;

    /// <summary>A rebinding was asked for and has not ended.</summary>
    public bool IsRebinding => _currentRemapButton != null;

    /// <summary>Builds the rows once, on the first visit of the settings page.</summary>
    public void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        BuildRows();
        if (_settingsPage?.GetSettingsTab(SETTINGS_TAB_INDEX) is { } tab)
        {
            tab.LeftLayoutObjects = _remapNamesRect.ToArray();
            tab.RightLayoutObjects = _remapButtonRects.ToArray();
        }

        LocalizationHandler.OnLanguageChanged += UpdateLocalization;
        _initialized = true;
    }

    public void StartRebind(InputRemapButton button)
    {
        if (_currentRemapButton != null || button.InputAction == null)
        {
            return;
        }

        UIManager.FreezeGamepadNavigation = true;
        MainMenu.LockMenu(true);
        InputManager.HideMouse(true);
        _screenBlocker?.SetActive(true);
        _currentRemapButton = button;
        _finishedFrame = -1;

        // The press that started this (a click, a confirm key) must be let go first, or it becomes the new binding.
        _waitingForRelease = true;
    }

    public void RebindDone(RebindingOperation operation)
    {
        operation.Action.Enable();
        operation.Dispose();
        _operation = null;
        InputRemapButton? button = _currentRemapButton;
        button?.UpdateInputText();
        button?.OnRebindDone();
        _currentRemapButton = null;
        if (_input != null)
        {
            SaveBindings(_input);
        }

        EndRebinding();
        RefreshPrompts();
    }

    public void RebindCanceled(RebindingOperation operation)
    {
        operation.Action.Enable();
        operation.Dispose();
        _operation = null;
        _currentRemapButton?.OnRebindDone();
        _currentRemapButton = null;
        EndRebinding();
    }

    /// <summary>Removes every override from the preferences and the live actions; the file is written when the page is left.</summary>
    public void ResetBindings()
    {
        if (FirstMap() is not { } map)
        {
            return;
        }

        foreach (InputAction action in map.Actions)
        {
            foreach (InputBinding binding in action.Bindings)
            {
                if (!string.IsNullOrEmpty(binding.OverridePath))
                {
                    PlayerPreferences.DeleteKey(binding.IdText);
                }
            }
        }

        foreach (InputAction action in map.Actions)
        {
            action.RemoveAllBindingOverrides();
        }

        foreach (InputRemapButton button in _remapButtons)
        {
            button.UpdateInputText();
        }

        RefreshPrompts();
    }

    public void UpdateLocalization()
    {
        foreach (InputRemapButton button in _remapButtons)
        {
            button.UpdateLocalization();
        }
    }

    /// <summary>Stores the override path of every overridden binding of the first map under the binding's id.</summary>
    public static void SaveBindings(InputActionAsset asset)
    {
        if (asset.ActionMaps.Count == 0)
        {
            return;
        }

        foreach (InputAction action in asset.ActionMaps[0].Actions)
        {
            foreach (InputBinding binding in action.Bindings)
            {
                if (!string.IsNullOrEmpty(binding.OverridePath))
                {
                    PlayerPreferences.SetString(binding.IdText, binding.OverridePath);
                }
            }
        }
    }

    /// <summary>
    /// Applies the stored overrides of the first map. The preferences file is outside input: a stored path that
    /// names no control, or an id that names a composite, is ignored with a warning.
    /// </summary>
    public static void LoadBindings(InputActionAsset asset)
    {
        if (asset.ActionMaps.Count == 0)
        {
            return;
        }

        foreach (InputAction action in asset.ActionMaps[0].Actions)
        {
            for (int i = 0; i < action.Bindings.Count; i++)
            {
                InputBinding binding = action.Bindings[i];
                if (!PlayerPreferences.HasKey(binding.IdText))
                {
                    continue;
                }

                string path = PlayerPreferences.GetString(binding.IdText, string.Empty);
                if (binding.IsComposite || InputControlPath.TryResolve(path) == null)
                {
                    Log.Warning($"The stored key \"{path}\" for '{action.Name}' names no control and is ignored.");
                    continue;
                }

                action.ApplyBindingOverride(i, path);
            }
        }
    }

    protected override void Update()
    {
        if (_waitingForRelease && _currentRemapButton != null && !AnyButtonHeld())
        {
            _waitingForRelease = false;
            BeginListening(_currentRemapButton);
        }

        // The key that ended the rebinding (Escape above all) must not reach the menu in the same frame.
        if (_finishedFrame >= 0 && Time.FrameCount > _finishedFrame)
        {
            _finishedFrame = -1;
            MainMenu.LockMenu(false);
        }
    }

    protected override void OnDestroyed()
    {
        LocalizationHandler.OnLanguageChanged -= UpdateLocalization;
        _operation?.Dispose();
    }

    private void BeginListening(InputRemapButton button)
    {
        InputAction action = button.InputAction!;
        action.Disable();
        _operation = action.PerformInteractiveRebinding(button.BindIndex)
            .WithCancelingThrough(CANCEL_PATH)
            .WithExpectedControlType(InputControlType.Button)
            .OnComplete(RebindDone)
            .OnCancel(RebindCanceled)
            .Start();
    }

    /// <summary>The keys named in prompts and tooltips follow the bindings.</summary>
    private static void RefreshPrompts()
    {
        if (RootManager.HasInstance && RootManager.IsManagerInitialized<ButtonPromptManager>())
        {
            RootManager.GetManager<ButtonPromptManager>().CreateInputActionBindingDisplayStringLookup();
        }
    }

    private void EndRebinding()
    {
        _waitingForRelease = false;
        UIManager.FreezeGamepadNavigation = false;
        _finishedFrame = Time.FrameCount;
        InputManager.HideMouse(false);
        _screenBlocker?.SetActive(false);
    }

    private static bool AnyButtonHeld()
    {
        foreach (InputControl control in InputControlPath.AllControls)
        {
            if (control.ControlType == InputControlType.Button && control.IsPressed)
            {
                return true;
            }
        }

        return false;
    }

    private InputActionMap? FirstMap() => _input is { ActionMaps.Count: > 0 } ? _input.ActionMaps[0] : null;

    private void BuildRows()
    {
        if (FirstMap() is not { } map)
        {
            return;
        }

        foreach (InputAction action in map.Actions)
        {
            int index = FirstPcBinding(action);
            if (index < 0)
            {
                continue;
            }

            InputBinding binding = action.Bindings[index];
            if (binding.IsComposite || binding.IsPartOfComposite)
            {
                int composite = binding.IsComposite ? index : index - 1;
                if (composite < 0 || action.Bindings[composite].HasProcessor(Unbindable.NAME))
                {
                    continue;
                }

                for (int part = composite + 1; part < action.Bindings.Count && action.Bindings[part].IsPartOfComposite; part++)
                {
                    AddRow(action, part, LocalizedString.ForInputAction(action.Name, action.Bindings[part].Name));
                }
            }
            else if (!binding.HasProcessor(Unbindable.NAME))
            {
                AddRow(action, index, LocalizedString.ForInputAction(action.Name));
            }
        }
    }

    private static int FirstPcBinding(InputAction action)
    {
        for (int i = 0; i < action.Bindings.Count; i++)
        {
            if (action.Bindings[i].InGroup(PC_GROUP))
            {
                return i;
            }
        }

        return -1;
    }

    private void AddRow(InputAction action, int bindingIndex, LocalizedString key)
    {
        if (_inputRemapNamePrefab == null || _inputButtonPrefab == null)
        {
            return;
        }

        InputRemapName name = _inputRemapNamePrefab.Instantiate(_inputRemapNameLayout).GetComponent<InputRemapName>()!;
        name.Init(key);
        InputRemapButton button = _inputButtonPrefab.Instantiate(_inputButtonLayout).GetComponent<InputRemapButton>()!;

        // Named after what it binds, so a scripted click can find one row.
        InputBinding binding = action.Bindings[bindingIndex];
        button.SceneObject.Name = binding.IsPartOfComposite ? $"Remap Button {action.Name} {binding.Name}" : $"Remap Button {action.Name}";
        button.Init(action, bindingIndex, name);
        button.OnPressed += StartRebind;
        if (name.RectTransform != null)
        {
            _remapNamesRect.Add(name.RectTransform);
        }

        if (button.RectTransform != null)
        {
            _remapButtonRects.Add(button.RectTransform);
        }

        _remapButtons.Add(button);
    }
}
