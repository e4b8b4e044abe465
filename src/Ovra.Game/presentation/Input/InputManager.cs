using System.Numerics;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Input;
using Ovra.Engine.Platform;
using Ovra.Engine.Timing;

namespace Ovra.Core.Input;

/// <summary>
/// The one place the game reads input: named actions of the action asset, the hold timers of "Confirm" and
/// "Cancel", and the input-source flag. Only the pointer mode is ever selected.
/// </summary>
public sealed class InputManager : IManager
{
    public const string SCREEN_MODE_KEY = "screen_mode";

    private readonly InputActionAsset _inputActions;
    private readonly Dictionary<string, InputAction> _cachedActions = new();
    private readonly float _invalidateCancelInputTime;
    private readonly float _invalidateConfirmInputTime;
    private float _confirmTimer;
    private float _cancelTimer;

    // Null until a finger or the mouse was used; a machine with a touchscreen then starts with touch.
    private bool? _touchLeads;

    private static bool _usingController;

    public InputManager(InputActionAsset inputActions, float invalidateCancelInputTime = 0.2f, float invalidateConfirmInputTime = 0.2f)
    {
        _inputActions = inputActions ?? throw new ArgumentNullException(nameof(inputActions));
        _invalidateCancelInputTime = invalidateCancelInputTime;
        _invalidateConfirmInputTime = invalidateConfirmInputTime;
    }

    public static event Action<InputSourceChanged>? OnInputSourceChanged;

    /// <summary>False until the first game of the process initialized input.</summary>
    public static bool FirstTimeInitialized { get; private set; }

    /// <summary>Would swap Confirm and Cancel on a gamepad; nothing sets it.</summary>
    public static bool SwitchConfirmAssignment { get; }

    public bool InputMethodSwitchAllowed { get; } = true;

    public bool ValidConfirmTime => _confirmTimer < _invalidateConfirmInputTime;

    public bool ValidCancelTime => _cancelTimer < _invalidateCancelInputTime;

    public static bool UsingController() => _usingController;

    /// <summary>
    /// The pointer is the mouse: a mouse is present and the last contact did not come from a real touchscreen. A
    /// finger hands the pointer to touch; a mouse move or click takes it back.
    /// </summary>
    public bool PointerIsMouse => Mouse.Current.IsPresent && !(_touchLeads ?? Touchscreen.Current.IsPresent);

    /// <summary>Hides (locked, invisible) or shows the hardware cursor; shown, it is confined to a windowed game.</summary>
    public static void HideMouse(bool hide)
    {
        if (hide)
        {
            Cursor.LockState = CursorLockMode.Locked;
            Cursor.Visible = false;
            return;
        }

        Cursor.Visible = true;
        Cursor.LockState = EnginePrefs.GetInt(SCREEN_MODE_KEY, 0) == 0 ? CursorLockMode.Confined : CursorLockMode.None;
    }

    public IEnumerator<string?>? Initialize()
    {
        if (!FirstTimeInitialized)
        {
            InputProcessors.Register<Unbindable>(Unbindable.NAME);
            _inputActions.Enable();
            FirstTimeInitialized = true;
        }

        return null;
    }

    public IEnumerator<string?>? Destroy() => null;

    public void Update()
    {
        if (!InputMethodSwitchAllowed)
        {
            return;
        }

        CheckInputSource();
        UpdatePointerSource();
        UpdateTimer(GameInputActions.CONFIRM, ref _confirmTimer);
        UpdateTimer(GameInputActions.CANCEL, ref _cancelTimer);
    }

    public bool GetButtonDown(string action) => GetAction(action).Triggered;

    public bool GetButton(string action) => GetAction(action).ReadValue<float>() > 0f;

    public bool GetButtonUp(string action)
    {
        var controls = GetAction(action).Controls;
        for (var i = 0; i < controls.Count; i++)
        {
            if (controls[i].WasReleasedThisFrame)
            {
                return true;
            }
        }

        return false;
    }

    public float GetAxis(string action) => GetAction(action).ReadValue<float>();

    public Vector2 GetAxis2D(string action) => GetAction(action).ReadValue<Vector2>();

    /// <summary>True while the action's value comes from a finger on a real touchscreen, not the mouse.</summary>
    public bool IsRealTouch(string action)
    {
        var control = GetAction(action).ActiveControl;
        return control != null && control.Device == InputDeviceKind.Touchscreen && !control.IsMouseStandIn;
    }

    /// <summary>True when the control giving this frame's value of <paramref name="action"/> is also bound to <paramref name="other"/>.</summary>
    public bool ActiveControlIsBoundTo(string action, string other)
    {
        var control = GetAction(action).ActiveControl;
        if (control == null)
        {
            return false;
        }

        var controls = GetAction(other).Controls;
        for (var i = 0; i < controls.Count; i++)
        {
            if (controls[i].Path == control.Path)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Selects pointer mode whatever is asked: the only mode this game runs in.</summary>
    public static void ChangeInputMode()
    {
        _usingController = false;
        HideMouse(false);
        OnInputSourceChanged?.Invoke(new InputSourceChanged(false));
    }

    /// <summary>Forgets the process-wide state, as a fresh process would start (tests only).</summary>
    internal static void ResetProcessState()
    {
        FirstTimeInitialized = false;
        _usingController = false;
        OnInputSourceChanged = null;
    }

    private InputAction GetAction(string name)
    {
        if (_cachedActions.TryGetValue(name, out var action))
        {
            return action;
        }

        action = _inputActions.FindAction(name, throwIfNotFound: true)!;
        _cachedActions.Add(name, action);
        return action;
    }

    private void CheckInputSource()
    {
        var gamepad = Gamepad.Current;
        if (!gamepad.IsPresent)
        {
            return;
        }

        if (GetButtonDown(GameInputActions.GAMEPAD_ANY) || gamepad.LeftStick != Vector2.Zero || gamepad.RightStick != Vector2.Zero)
        {
            ChangeInputMode();
        }
    }

    private void UpdatePointerSource()
    {
        var touch = Touchscreen.Current;
        var mouse = Mouse.Current;
        if (touch.PrimaryTouch.IsRealTouch || touch.SecondaryTouch.IsRealTouch)
        {
            _touchLeads = true;
        }
        else if (mouse.IsPresent && (mouse.AnyButtonPressedThisFrame || mouse.Delta != Vector2.Zero))
        {
            _touchLeads = false;
        }
    }

    private void UpdateTimer(string action, ref float timer)
    {
        if (GetButtonDown(action))
        {
            timer = 0f;
        }
        else if (GetButton(action))
        {
            timer += Time.DeltaTime;
        }
    }
}
