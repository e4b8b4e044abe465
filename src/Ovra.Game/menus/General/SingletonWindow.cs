using System.Collections;
using Ovra.Core.Cameras;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.UI.Animations;

namespace Ovra.UI.General;

/// <summary>
/// Base of the game's modal windows. Opening registers the window with <see cref="UIManager"/> (replacing any other);
/// closing unregisters at once and switches the canvas off once the hide animations have finished.
/// </summary>
public class SingletonWindow : Component
{
    /// <summary>Pointer travel from which on a release no longer counts as a click beside the window.</summary>
    public const float IGNORE_CAMERA_DRAG_THRESHOLD = 80f;

    private Canvas? _canvas;
    private bool _canBeForceClosed;
    private AnimationGroup? _appearGroup;
    private AnimationGroup? _hideGroup;
    private AnimationGroup[] _otherHideAnimationGroups = [];
    private AnimationGroup[] _otherReShowAnimationGroups = [];
    private StationButton? _hoveredBeforeOpened;
    private StepSequence? _closeRoutine;
    private bool _anyHovered;
    private float _cameraDragAmount;

    public Canvas? Canvas { get => _canvas; set => _canvas = value; }

    public AnimationGroup? AppearGroup { get => _appearGroup; set => _appearGroup = value; }

    public AnimationGroup? HideGroup { get => _hideGroup; set => _hideGroup = value; }

    public AnimationGroup[] OtherHideAnimationGroups { get => _otherHideAnimationGroups; set => _otherHideAnimationGroups = value ?? []; }

    public AnimationGroup[] OtherReShowAnimationGroups { get => _otherReShowAnimationGroups; set => _otherReShowAnimationGroups = value ?? []; }

    /// <summary>Authored: whether the main menu may close this window when it opens.</summary>
    public bool ForceClosable { get => _canBeForceClosed; set => _canBeForceClosed = value; }

    public virtual bool CanBeForcedClosed => _canBeForceClosed;

    /// <summary>The canvas is enabled: also while the hide animation of a close still runs.</summary>
    public bool IsOpen => _canvas != null && _canvas.Enabled;

    /// <summary>Set by the concrete window while the pointer is over one of its own buttons.</summary>
    protected bool AnyHovered { get => _anyHovered; set => _anyHovered = value; }

    public virtual void Open()
    {
        _cameraDragAmount = 0f;
        StopSteps(_closeRoutine);
        _closeRoutine = null;

        foreach (var group in _otherReShowAnimationGroups)
        {
            group?.Stop();
        }

        foreach (var group in _otherHideAnimationGroups)
        {
            group?.Play();
        }

        _hideGroup?.Stop();
        _appearGroup?.Play();

        var manager = RootManager.GetManager<UIManager>();
        _hoveredBeforeOpened = manager.CurrentHovered;
        if (_canvas != null)
        {
            _canvas.Enabled = true;
        }

        manager.OnSingletonWindowOpen(this);
    }

    public virtual void Close(bool selectPreviousHover)
    {
        var manager = RootManager.GetManager<UIManager>();
        manager.OnSingletonWindowClose(this);
        if (selectPreviousHover)
        {
            manager.SetCurrentHovered(_hoveredBeforeOpened, true);
        }

        _appearGroup?.Stop();
        foreach (var group in _otherHideAnimationGroups)
        {
            group?.Stop();
        }

        _hideGroup?.Play();
        foreach (var group in _otherReShowAnimationGroups)
        {
            group?.Play();
        }

        StopSteps(_closeRoutine);
        _closeRoutine = null;
        if (IsActiveAndEnabled)
        {
            _closeRoutine = StartSteps(DisableWhenHidden());
        }
        else if (_canvas != null)
        {
            // Nothing can animate on an inactive window; it closes at once.
            _canvas.Enabled = false;
        }
    }

    /// <summary>For the concrete window's per-frame update: whether the player asked to leave the window.</summary>
    public bool ShouldCancelOut()
    {
        var input = RootManager.GetManager<InputManager>();
        if (InputManager.UsingController())
        {
            return input.GetButtonDown(GameInputActions.CANCEL) || input.GetButtonDown(GameInputActions.OPEN_MAIN_MENU);
        }

        if (input.GetButtonDown(GameInputActions.CONFIRM) || input.GetButtonDown(GameInputActions.CANCEL))
        {
            _cameraDragAmount = 0f;
        }

        _cameraDragAmount = CameraManager.AccumulateDragAmount(input, GameInputActions.CONFIRM, _cameraDragAmount);
        _cameraDragAmount = CameraManager.AccumulateDragAmount(input, GameInputActions.CANCEL, _cameraDragAmount);
        var shortPointerTravel = _cameraDragAmount < IGNORE_CAMERA_DRAG_THRESHOLD;

        if (input.GetButtonUp(GameInputActions.CONFIRM) && input.ValidConfirmTime && !_anyHovered && shortPointerTravel)
        {
            return true;
        }

        if (input.GetButtonDown(GameInputActions.OPEN_MAIN_MENU))
        {
            return true;
        }

        return input.GetButtonUp(GameInputActions.CANCEL) && input.ValidCancelTime && shortPointerTravel;
    }

    private IEnumerator DisableWhenHidden()
    {
        yield return null;
        while (AnyHideRunning())
        {
            yield return null;
        }

        if (_canvas != null)
        {
            _canvas.Enabled = false;
        }

        _closeRoutine = null;
    }

    private bool AnyHideRunning()
    {
        if (_hideGroup != null && _hideGroup.IsRunning)
        {
            return true;
        }

        foreach (var group in _otherReShowAnimationGroups)
        {
            if (group != null && group.IsRunning)
            {
                return true;
            }
        }

        return false;
    }
}
