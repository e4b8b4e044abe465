/*
 * Runs the shared interface state once per frame. Update first settles the idle fade, then records
 * whether something blocks gameplay, advances the animated buttons and, with a controller and a
 * focused button, handles navigation and the prompts. Navigation follows the neighbour links
 * between buttons and moves the focus through SetCurrentHovered, which also sends the enter and
 * exit events. Prompts and modal windows report their own opening and closing, and the blocker and
 * fade checks read those registrations. Initialize must run before other code can find the manager
 * through IUserInterfaceView.Current, and Destroy undoes it.
 */
using System.Numerics;
using Ovra.Audio;
using Ovra.Core.Cameras;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Input;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.UI.MainMenus;
using Ovra.UI.Prompts;

namespace Ovra.UI.General;

/// <summary>
/// The interface's global state: the one open prompt and the one open modal window (registered, never stacked),
/// the controller focus and its navigation, the idle fade of the in-game interface, the timers of animated buttons
/// and the interface scale.
/// </summary>
public sealed class UIManager : IManager, IUserInterfaceView
{
    public const float STICK_NAVIGATION_COOLDOWN = 0.2f;

    public const string USER_UI_SCALE_KEY = "user_ui_scale";

    public const float DEFAULT_UI_SCALE = 1f;

    // The smallest window every page and window is laid out for at scale 1. A scale larger than the window holds is
    // applied only as far as it fits, so a page never runs off a small window.
    public const float REFERENCE_WIDTH = 1024f;
    public const float REFERENCE_HEIGHT = 576f;

    public const string NEIGHBOUR_SEARCH_ERROR = "Could not find a neighbour to select, aborting search to avoid an inf loop";

    /// <summary>
    /// Upper bound on the links followed in one search, so a ring of inactive buttons cannot hang
    /// the frame.
    /// </summary>
    private const int MAX_NEIGHBOUR_LINKS = 101;
    /// <summary>
    /// Compared with a squared distance, so the pointer must move more than about 2.24 units
    /// between two updates: a move of 2 gives 4 and is ignored, a move of 3 gives 9 and counts.
    /// </summary>
    private const float MOUSE_MOVE_THRESHOLD_SQUARED = 5f;
    private const float MOVE_ACTIVITY_THRESHOLD = 0.01f;
    private const float STICK_THRESHOLD = 0.5f;
    private const float FADE_DROP_OUT_ALPHA = 0.6f;
    private const float IDLE_AUTO_ORBIT = 0.05f;
    private const string DEBUG_PROMPT_TEXT = "Hej";

    private readonly UIManagerSettings _settings;
    private readonly Canvas? _rootCanvas;
    private readonly UIFadeCanvases? _uIFadeCanvases;
    private NeigbourDirection _autoDirection;
    /// <summary>
    /// True from a navigate button press until ReleaseDirection. It enables the auto repeat and
    /// keeps the stick from stepping at the same time.
    /// </summary>
    private bool _directionIsHeld;
    /// <summary>
    /// Time the direction has been held; the repeats begin once it reaches
    /// TimeToNavigationAutoStep.
    /// </summary>
    private float _enableAutoStepTimer;
    /// <summary>
    /// Time since the last repeat, counted only after the hold delay has passed.
    /// </summary>
    private float _autoStepTimer;
    private float _stickCooldown;
    private bool _anyGameplayBlockersWasOpenThisFrame;
    private UIPrompt? _openUIPrompt;
    private SingletonWindow? _openSingletonWindow;
    private StationButton? _currentHovered;
    private float _alphaValue = 1f;
    /// <summary>
    /// Alpha change per second, so a full fade from 1 to 0 takes 0.2 seconds.
    /// </summary>
    private readonly float _alphaSpeed = 5f;
    /// <summary>
    /// Game time of the last activity; the idle delay is measured from here.
    /// </summary>
    private float _currentTime;
    private bool _on = true;
    private Vector2 _prevMousePosition;
    private InputManager? _input;

    public UIManager(UIManagerSettings settings)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _rootCanvas = settings.RootCanvas?.LinkComponent<Canvas>();
        _uIFadeCanvases = _rootCanvas?.SceneObject.GetComponent<UIFadeCanvases>();
        // Idle time counts from construction, so the interface does not start out as already idle.
        _currentTime = Time.GameTime;
    }

    public static event Action<float>? OnUIScaleChanged;

    /// <summary>The registered interface manager, also while its game's managers stopped with an error; none before the first.</summary>
    public static UIManager? Active => IUserInterfaceView.Current as UIManager;

    /// <summary>While set, controller navigation is suspended (menus, loading screen, travel, tutorial).</summary>
    public static bool FreezeGamepadNavigation { get; set; }

    /// <summary>The button that has the controller focus, or none.</summary>
    public StationButton? CurrentHovered => Component.IsNullOrDestroyed(_currentHovered) ? null : _currentHovered;

    public SingletonWindow? OpenSingletonWindow => _openSingletonWindow;

    internal UIPrompt? OpenUIPrompt => _openUIPrompt;

    public bool AnyPromptOpen => _openUIPrompt != null;

    public bool AnySingletonWindowOpen => _openSingletonWindow != null;

    /// <summary>A prompt, a modal window, the main menu or the loading screen is showing: gameplay input waits.</summary>
    public bool AnyGameplayBlockerOpen =>
        AnyPromptOpen
        || AnySingletonWindowOpen
        || IMainMenuView.Current is { IsOpen: true }
        || ILoadingScreenView.Current is { IsActive: true };

    /// <summary>The blocker state as it was at the start of this frame's interface update.</summary>
    public bool AnyGameplayBlockersWasOpenThisFrame => _anyGameplayBlockersWasOpenThisFrame;

    public float TimeBetweenNavigationAutoSteps => _settings.TimeBetweenNavigationAutoSteps;

    public MessagePrompt? MessagePrompt => _settings.MessagePromptLink?.LinkComponent<MessagePrompt>();

    public OptionsPrompt? OptionsPrompt => _settings.OptionPromptLink?.LinkComponent<OptionsPrompt>();

    public SaveInputPrompt? SaveInputPrompt => _settings.saveInputPromptLink?.LinkComponent<SaveInputPrompt>();

    public MainMenu? MainMenu => _settings.MainMenuLink?.LinkComponent<MainMenu>();

    /// <summary>Whether the interface is shown (not idle).</summary>
    internal bool IsShown => _on;

    /// <summary>The idle fade level: 1 fully shown.</summary>
    internal float FadeAlpha => _alphaValue;

    private InputManager Input => _input ??= RootManager.GetManager<InputManager>();

    /// <summary>The player's stored interface scale.</summary>
    public static float StoredUIScale => PlayerPreferences.GetFloat(USER_UI_SCALE_KEY, DEFAULT_UI_SCALE);

    /// <summary>The scale the interface is drawn at for the player's <paramref name="scale"/> in the current window.</summary>
    public static float AppliedUIScale(float scale)
    {
        if (Screen.Width <= 0 || Screen.Height <= 0)
        {
            return scale;
        }

        // The tighter side decides: a 1280 by 720 window gives 1.25 on both sides, so a wish of
        // 1.5 is drawn at 1.25 and a wish of 1 stays 1. The check above keeps a window without a
        // size from producing a scale of 0 or less.
        float fits = MathF.Min(Screen.Width / REFERENCE_WIDTH, Screen.Height / REFERENCE_HEIGHT);
        return MathF.Min(scale, fits);
    }

    /// <summary>Stores the player's interface scale and tells every scaled element.</summary>
    public static void ChangeUIScale(float scale)
    {
        // Stored before the event, so a listener that reads StoredUIScale sees the new value.
        // Listeners receive the player's wish, not the fitted scale, and have to pass it through
        // AppliedUIScale themselves if they need the fit.
        PlayerPreferences.SetFloat(USER_UI_SCALE_KEY, scale);
        OnUIScaleChanged?.Invoke(scale);
    }

    public static void ToggleUI()
    {
        var canvas = RootManager.GetManager<UIManager>()._rootCanvas;
        if (canvas != null)
        {
            canvas.Enabled = !canvas.Enabled;
        }
    }

    public static void ToggleDebugInformation()
    {
        var fade = RootManager.GetManager<UIManager>()._uIFadeCanvases;
        if (fade == null || fade.FPSInformation == null)
        {
            return;
        }

        // One object's state decides for both, so the two displays end up the same even if they
        // differed before.
        var show = !fade.FPSInformation.ActiveInHierarchy;
        fade.FPSInformation.SetActive(show);
        fade.DebugInformation?.SetActive(show);
    }

    public static void ToggleFade()
    {
        var manager = RootManager.GetManager<UIManager>();
        // Only the target state changes here; UpdateFade moves the alpha towards it over the next
        // frames, and any activity it detects shows the interface again.
        manager._on = !manager._on;
        RootManager.GetManager<CameraManager>().SetAutoOrbitAmount(manager._on ? 0f : IDLE_AUTO_ORBIT);
    }

    public static void OpenMessagePrompt() => RootManager.GetManager<UIManager>().MessagePrompt?.SetAndShow(DEBUG_PROMPT_TEXT, null);

    public IEnumerator<string?>? Initialize()
    {
        // The event is static and would keep calling this manager after its end, so Destroy has to
        // unsubscribe.
        InputManager.OnInputSourceChanged += InputSourceChanged;
        IUserInterfaceView.Current = this;
        return null;
    }

    public IEnumerator<string?>? Destroy()
    {
        InputManager.OnInputSourceChanged -= InputSourceChanged;
        // Clears the registration only if it is still this manager's, so a manager registered
        // since then stays in place.
        if (ReferenceEquals(IUserInterfaceView.Current, this))
        {
            IUserInterfaceView.Current = null;
        }

        return null;
    }

    /// <summary>Shows the message prompt; without one the message is logged and the OK action runs at once.</summary>
    public void ShowMessage(string message, Action onOk)
    {
        var prompt = MessagePrompt;
        if (prompt == null)
        {
            Log.Error(message);
            // The action still has to run, because the caller's flow continues in it.
            onOk();
            return;
        }

        prompt.SetAndShow(message, onOk);
    }

    public void Update()
    {
        var input = Input;
        UpdateFade(input);
        // Taken before the navigation below, which can close a prompt through Confirm. Code that
        // reads the flag later in the frame still sees the blocker and can ignore that same press.
        _anyGameplayBlockersWasOpenThisFrame = AnyGameplayBlockerOpen;
        UpdateAnimatedButtons();

        if (FreezeGamepadNavigation || !InputManager.UsingController() || CurrentHovered == null)
        {
            // Drops a held direction when navigation stops, so the repeat does not resume by
            // itself when navigation returns.
            if (_directionIsHeld)
            {
                ReleaseDirection();
            }

            return;
        }

        Navigate(input);
        // Reached only with a controller and a focused button, and after navigation, so the
        // prompts see the focus as this frame left it.
        MessagePrompt?.UpdatePrompt();
        OptionsPrompt?.UpdatePrompt();
        SaveInputPrompt?.UpdatePrompt();
    }

    /// <summary>
    /// Gives the focus to a button. With the pointer only the field changes; with a controller the old button is
    /// left and the new one entered (when asked to show it).
    /// </summary>
    public void SetCurrentHovered(StationButton? button, bool setButtonState)
    {
        if (!InputManager.UsingController())
        {
            // No enter or exit events are sent here; the button is remembered so that
            // InputSourceChanged can highlight it when a controller takes over.
            _currentHovered = button;
            return;
        }

        var current = CurrentHovered;
        // Focusing the same button again must not send an exit and a new enter.
        if (button == current)
        {
            return;
        }

        // The old button is left before the field changes, so its exit handlers still find it as
        // the focused one.
        current?.OnPointerExit(null);
        _currentHovered = button;
        if (button != null && setButtonState)
        {
            button.OnPointerEnter(null);
        }
    }

    /// <summary>
    /// Moves the focus to the neighbour found in the direction and plays the select sound; without
    /// a usable neighbour the focus stays and no sound plays.
    /// </summary>
    public void SetFirstHoverInDirection(StationButton from, NeigbourDirection direction, bool setButtonState)
    {
        var found = FindNeighbourInDirection(from, direction);
        if (found != null)
        {
            SetCurrentHovered(found, setButtonState);
            AudioManager.PlayUI(UIAudio.MenuSelect);
        }
    }

    /// <summary>The first active, interactable button along the neighbour links in the direction, or none.</summary>
    public StationButton? FindNeighbourInDirection(StationButton from, NeigbourDirection direction)
    {
        var current = from;
        for (var i = 0; i < MAX_NEIGHBOUR_LINKS; i++)
        {
            // An unusable button is stepped over through its own link in the same direction: from
            // A, with B inactive and C usable, the search goes A, B, C and returns C. A missing or
            // destroyed link ends it with none.
            var next = Neighbour(current, direction);
            if (Component.IsNullOrDestroyed(next))
            {
                return null;
            }

            if (next!.SceneObject.ActiveInHierarchy && next.Interactable)
            {
                return next;
            }

            current = next;
        }

        // Reached only when every followed link led to an unusable button, as with two disabled
        // buttons that point at each other.
        Log.Error(NEIGHBOUR_SEARCH_ERROR);
        return null;
    }

    public void ReleaseDirection()
    {
        // The timers are cleared together with the flag; otherwise the next hold would start
        // repeating before its full delay.
        _directionIsHeld = false;
        _enableAutoStepTimer = 0f;
        _autoStepTimer = 0f;
    }

    public void OnPromptOpen(UIPrompt prompt) => _openUIPrompt = prompt;

    public void OnPromptClose(UIPrompt prompt)
    {
        // Only the registered prompt can clear the field. If B opened after A, the late close of A
        // leaves B registered.
        if (_openUIPrompt == prompt)
        {
            _openUIPrompt = null;
        }
    }

    public void OnSingletonWindowOpen(SingletonWindow window) => _openSingletonWindow = window;

    public void OnSingletonWindowClose(SingletonWindow window)
    {
        // As with prompts, a window that has already been replaced does not clear its successor.
        if (_openSingletonWindow == window)
        {
            _openSingletonWindow = null;
        }
    }

    private static StationButton? Neighbour(StationButton button, NeigbourDirection direction) => direction switch
    {
        NeigbourDirection.Left => button.LeftNeighbour,
        NeigbourDirection.Right => button.RightNeighbour,
        NeigbourDirection.Up => button.TopNeighbour,
        _ => button.BottomNeighbour,
    };

    private static bool SettingsPageOpen() =>
        IMainMenuView.Current is { } menu && menu.TryGetOpenedPageType(out var page) && page == MenuPageType.Settings;

    private void UpdateFade(InputManager input)
    {
        var mouse = Mouse.Current;
        var mousePosition = mouse.IsPresent ? mouse.Position : Vector2.Zero;
        // The pointer is compared with the previous update, not with where it last counted as
        // moved, so a very slow drift is not activity. An absent mouse reads as zero and stays
        // still.
        var activity = Vector2.DistanceSquared(mousePosition, _prevMousePosition) > MOUSE_MOVE_THRESHOLD_SQUARED
            || input.GetButton(GameInputActions.PC_ANY)
            || MathF.Abs(input.GetAxis(GameInputActions.MOVE_VERTICAL)) + MathF.Abs(input.GetAxis(GameInputActions.MOVE_HORIZONTAL)) > MOVE_ACTIVITY_THRESHOLD
            || input.GetButton(GameInputActions.GAMEPAD_ANY);
        _prevMousePosition = mousePosition;

        var now = Time.GameTime;
        if (activity)
        {
            // The orbit is stopped only on the change from idle to shown, which leaves the
            // camera's setting alone in other active frames.
            if (!_on)
            {
                RootManager.GetManager<CameraManager>().SetAutoOrbitAmount(0f);
            }

            _on = true;
            _currentTime = now;
        }

        var alpha = _alphaValue;
        if (_on)
        {
            // Holding the fade off does not restart the idle time. If a prompt closes after the
            // delay has already run out, and no input is seen in that update, the interface goes
            // idle at once.
            if (!FadeHeldOff() && now > _currentTime + _settings.StartFadeTime)
            {
                _on = false;
                RootManager.GetManager<CameraManager>().SetAutoOrbitAmount(IDLE_AUTO_ORBIT);
            }

            if (_alphaValue < 1f)
            {
                // Adds 5 per second up to 1: a frame of 0.02 seconds raises the alpha by 0.1.
                _alphaValue = Math.Min(1f, _alphaValue + (Time.DeltaTime * _alphaSpeed));
            }
        }
        else if (_alphaValue > 0f)
        {
            _alphaValue = Math.Max(0f, _alphaValue - (Time.DeltaTime * _alphaSpeed));
        }

        // The canvases are written only when the level moved, so other code's alpha values are not
        // overwritten while the fade rests.
        if (alpha != _alphaValue)
        {
            ApplyFade();
        }
    }

    // A photo, a blocked camera, the settings page, a window or a prompt keep the interface from fading.
    private bool FadeHeldOff() =>
        IMainMenuView.Current is { TakingPhoto: true }
        || !RootManager.GetManager<CameraManager>().CanReadInput
        || SettingsPageOpen()
        || AnySingletonWindowOpen
        || AnyPromptOpen;

    /// <summary>
    /// Spreads the level over the canvases. At 0.8 the groups show 0.8 and the logo 0.2; at 0.5 the
    /// groups show 0 and the logo 0.5. On the way back the groups therefore reappear at 0.6 or
    /// above instead of rising from 0.
    /// </summary>
    private void ApplyFade()
    {
        if (_uIFadeCanvases == null)
        {
            return;
        }

        // Down to 0.6 the interface fades; below that it drops out at once while the logo keeps fading in.
        var shown = _alphaValue < FADE_DROP_OUT_ALPHA ? 0f : _alphaValue;
        foreach (var group in _uIFadeCanvases.FadeAwayCanvas)
        {
            if (group != null)
            {
                group.Alpha = shown;
            }
        }

        if (_uIFadeCanvases.LogoCanvas != null)
        {
            _uIFadeCanvases.LogoCanvas.Alpha = 1f - _alphaValue;
        }
    }

    private static void UpdateAnimatedButtons()
    {
        var active = StationButtonAnimated.ActiveButtons;
        var delta = Time.DeltaTime;
        var i = 0;
        while (i < active.Count)
        {
            var button = active[i];
            if (!button.IsAlive || button.UpdateAnimateTimer(delta))
            {
                // The list and the lookup have to lose the button together. The index stays,
                // because RemoveAt moves the next button into this position; advancing would skip
                // it.
                active.RemoveAt(i);
                StationButtonAnimated.ActiveButtonsLookup.Remove(button);
                continue;
            }

            i++;
        }
    }

    private void Navigate(InputManager input)
    {
        // Unscaled time keeps the repeat and cooldown running while the game is paused.
        var delta = Time.UnscaledDeltaTime;
        // While Confirm is held the focus does not step, so a press and its release normally reach
        // the same button.
        if (!input.GetButton(GameInputActions.CONFIRM))
        {
            if (input.GetButtonDown(GameInputActions.UI_NAVIGATE_LEFT))
            {
                FocusStep(NeigbourDirection.Left, true);
            }
            else if (input.GetButtonDown(GameInputActions.UI_NAVIGATE_RIGHT))
            {
                FocusStep(NeigbourDirection.Right, true);
            }
            else if (input.GetButtonDown(GameInputActions.UI_NAVIGATE_DOWN))
            {
                FocusStep(NeigbourDirection.Down, true);
            }
            else if (input.GetButtonDown(GameInputActions.UI_NAVIGATE_UP))
            {
                FocusStep(NeigbourDirection.Up, true);
            }
            else if (_directionIsHeld)
            {
                // With the default settings the first repeat comes after about 0.6 seconds, 0.5
                // for the hold delay and then 0.1 for the step, and later ones follow about every
                // 0.1 seconds.
                _enableAutoStepTimer += delta;
                if (_enableAutoStepTimer >= _settings.TimeToNavigationAutoStep)
                {
                    _autoStepTimer += delta;
                    if (_autoStepTimer >= _settings.TimeBetweenNavigationAutoSteps)
                    {
                        FocusStep(_autoDirection, true);
                        _autoStepTimer = 0f;
                    }
                }
            }

            // The stick navigates only on the main menu, one step per cooldown.
            if (IMainMenuView.Current is { IsOpen: true } && !_directionIsHeld && _stickCooldown <= 0f)
            {
                // Horizontal is tested first, so a diagonal push past both thresholds steps
                // sideways only.
                var horizontal = input.GetAxis(GameInputActions.MOVE_HORIZONTAL);
                var vertical = input.GetAxis(GameInputActions.MOVE_VERTICAL);
                if (horizontal < -STICK_THRESHOLD)
                {
                    FocusStep(NeigbourDirection.Left, false);
                }
                else if (horizontal > STICK_THRESHOLD)
                {
                    FocusStep(NeigbourDirection.Right, false);
                }
                else if (vertical < -STICK_THRESHOLD)
                {
                    FocusStep(NeigbourDirection.Down, false);
                }
                else if (vertical > STICK_THRESHOLD)
                {
                    FocusStep(NeigbourDirection.Up, false);
                }
            }
        }

        if (_directionIsHeld && AnyNavigateReleased(input))
        {
            ReleaseDirection();
        }

        if (input.GetButtonDown(GameInputActions.CONFIRM) && CurrentHovered is { } clicked)
        {
            // The click runs first and may move the focus or destroy the button. Only a button
            // that still has the focus then gets the pointer down, so no button is left pressed
            // after the focus has gone elsewhere.
            clicked.OnPointerClick(null);
            if (CurrentHovered == clicked)
            {
                clicked.OnPointerDown(null);
            }
        }

        if (input.GetButtonUp(GameInputActions.CONFIRM) && CurrentHovered is { } released)
        {
            // The release goes to the button focused now, which can differ from the clicked one if
            // the click moved the focus.
            released.OnButtonUp();
        }

        // Runs down only while navigation is active, also in frames where Confirm blocks the
        // steps.
        _stickCooldown -= delta;
    }

    private static bool AnyNavigateReleased(InputManager input) =>
        input.GetButtonUp(GameInputActions.UI_NAVIGATE_LEFT)
        || input.GetButtonUp(GameInputActions.UI_NAVIGATE_RIGHT)
        || input.GetButtonUp(GameInputActions.UI_NAVIGATE_UP)
        || input.GetButtonUp(GameInputActions.UI_NAVIGATE_DOWN);

    /// <summary>
    /// Moves the focus one step and starts the matching brake: the hold timers for buttons or the
    /// cooldown for the stick. The brake is set even when no neighbour is found, so a stick held
    /// against the edge searches once per cooldown, not each frame.
    /// </summary>
    private void FocusStep(NeigbourDirection direction, bool autoRepeat)
    {
        var from = CurrentHovered;
        if (from != null)
        {
            var found = FindNeighbourInDirection(from, direction);
            if (found != null)
            {
                SetCurrentHovered(found, true);
                AudioManager.PlayUI(UIAudio.MenuSelect);
            }
        }

        if (autoRepeat)
        {
            _autoDirection = direction;
            _directionIsHeld = true;
        }
        else
        {
            _stickCooldown = STICK_NAVIGATION_COOLDOWN;
        }
    }

    /// <summary>
    /// Shows or removes the highlight when the input device changes. The focus field itself is
    /// kept, so returning to the controller resumes at the remembered button.
    /// </summary>
    private void InputSourceChanged(InputSourceChanged change)
    {
        var focused = CurrentHovered;
        if (focused == null)
        {
            return;
        }

        if (change.Gamepad)
        {
            focused.OnPointerEnter(null);
        }
        else
        {
            focused.OnPointerExit(null);
        }
    }
}
