using System.Numerics;
using Ovra.Buildings;
using Ovra.Core.Cameras;
using Ovra.Core.Input;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;

namespace Ovra.Tools;

/// <summary>
/// Rotation steps and pointer handling: with the mouse the preview follows the pointer and a click places it; with a
/// finger it follows only a finger that grabbed it, and taps confirm, turn or dismiss.
/// </summary>
public sealed partial class BuildingTool
{
    private const float TOUCH_RAY_DISTANCE = 1000f;
    private const int TOUCH_HIT_BUFFER_SIZE = 64;
    private const float MIN_NORMAL_LENGTH = 0.1f;
    private const float SAME_YAW_DEGREES = 1f;

    private readonly RaycastHit[] _touchHits = new RaycastHit[TOUCH_HIT_BUFFER_SIZE];

    private bool _currentPrimaryFingerMovesBuilding;
    private Vector2 _currentPrimaryFingerStartPosition;
    private Vector2 _touchStartScreenPos;
    private float _touchStartTime;
    private bool _tapWasInUI;
    private bool _mousePressSeen;
    private bool _mousePressLeftTapDistance;
    private bool _confirmedByClick;
    private bool _mouseMovedPreview;
    private Vector2 _lastMousePointer;
    private bool _placementConfirmed;
    private bool _pendingDismiss;
    private int _rotationAxis;
    private float _rotationStepAmount;
    private float _rotationCooldownTimer;
    private bool _rotationJustPressed;
    private float _dragAmountSinceConfirmDown;
    private float _zoomAmountSinceDown;

    /// <summary>A finger holds the preview, or the mouse carried it this frame.</summary>
    public bool IsMovingBuilding => _currentPrimaryFingerMovesBuilding || _mouseMovedPreview;

    /// <summary>A rotation was asked for this frame.</summary>
    public bool RotationJustPressed => _rotationJustPressed;

    public bool InPrecisionMode => _inPrecisionMode;

    /// <summary>The rotation step shared by every tool of the process.</summary>
    internal static int RotationStep
    {
        get => _rotationStep;
        set => _rotationStep = value;
    }

    public void SetUpRotation()
    {
        BuildingSetting type = Type;
        if (type.UsePreviousRotationOfSameBuilding)
        {
            _rotationStep = type.PreviousRotationStep;
        }

        int steps = Math.Max(1, type.RotationSteps);
        _rotationStep = Math.Clamp(_rotationStep, 0, steps);
        _rotationStepAmount = 360f / steps;
        SetRotation();
    }

    /// <summary>The preview turns by the current step about the vertical axis.</summary>
    public void SetRotation() => Current.Transform!.Rotation = Rotations.AngleAxis(_rotationStepAmount * _rotationStep, Vector3.UnitY);

    public void NextRotationStep() => Step(+1);

    public void PreviousRotationStep() => Step(-1);

    public void HandleRotation()
    {
        BuildingSetting type = Type;
        Transform preview = Current.Transform!;
        if (type.PlaceOnWall && !IsSandbox)
        {
            Vector3 normal = _mousePosition.HitNormal;
            var flat = new Vector2(normal.X, normal.Z);
            if (flat.Length() > MIN_NORMAL_LENGTH)
            {
                float step = 360f / Math.Max(1, type.RotationStepsOnWall);
                float yaw = Mathf.Repeat(MathF.Atan2(normal.X, normal.Z) * Mathf.RAD2DEG, 360f);
                float rounded = MathF.Round(yaw / step, MidpointRounding.ToEven) * step;
                preview.Rotation = Rotations.AngleAxis(rounded, Vector3.UnitY);
            }

            return;
        }

        if (_input.GetButtonDown(GameInputActions.ENABLE_CAMERA_ZOOM_IN_BUILDING_TOOL))
        {
            _zoomAmountSinceDown = 0f;
            _cameraManager.ZoomBlock = false;
        }

        if (_input.GetButton(GameInputActions.ENABLE_CAMERA_ZOOM_IN_BUILDING_TOOL))
        {
            _zoomAmountSinceDown = CameraManager.AccumulateZoomAmount(_input, GameInputActions.ENABLE_CAMERA_ZOOM_IN_BUILDING_TOOL, _zoomAmountSinceDown);
            return;
        }

        _cameraManager.ZoomBlock = !(_input.GetButton(GameInputActions.PRIMARY_TOUCH_CONTACT) && _input.GetButton(GameInputActions.SECONDARY_TOUCH_CONTACT));

        int tap = _rotationAxis;
        _rotationAxis = 0;
        _rotationJustPressed = tap != 0 || _input.GetButtonDown(GameInputActions.ROTATE_BUILDING);
        if (_rotationJustPressed)
        {
            _rotationCooldownTimer = 0f;
        }

        _rotationCooldownTimer -= Time.DeltaTime;
        float amount = 0f;
        if (_rotationCooldownTimer <= 0f)
        {
            amount = _input.GetAxis(GameInputActions.ROTATE_BUILDING) + tap;
            _rotationCooldownTimer = _rotationJustPressed ? _settings.RotationStartCooldown : _settings.RotationCooldown;
        }

        amount += _input.GetAxis(GameInputActions.ZOOM_RELATIVE);
        bool wheelIsSandboxs = IsSandbox
            && (_input.GetButton(GameInputActions.SANDBOX_MODIFY_BUILDING_HEIGHT) || _input.GetButton(GameInputActions.SANDBOX_MODIFY_BUILDING_SCALE));
        if (!wheelIsSandboxs && amount != 0f)
        {
            if (amount > 0f)
            {
                NextRotationStep();
            }
            else
            {
                PreviousRotationStep();
            }

            type.PreviousRotationStep = _rotationStep;
            _settings.RotateBuilding?.Play(preview.Position);
        }

        if (type.SnapRotataionToNormals)
        {
            Vector3 normal = _mousePosition.HitNormal;
            if (normal.Length() > MIN_NORMAL_LENGTH)
            {
                Quaternion up = Rotations.FromToRotation(Vector3.UnitY, Vector3.Normalize(normal));
                preview.Rotation = up * Rotations.AngleAxis(_rotationStepAmount * _rotationStep, Vector3.UnitY);
            }
        }
    }

    /// <summary>The preview follows the pointer this frame: the mouse is the pointer, or a finger holds the preview.</summary>
    private bool FollowsPointer => _currentPrimaryFingerMovesBuilding || _input.PointerIsMouse;

    public void HandleTouchInput()
    {
        if (!_currentPrimaryFingerMovesBuilding && _input.PointerIsMouse)
        {
            HandleMouseInput();
            return;
        }

        _mouseMovedPreview = false;

        if (!_currentPrimaryFingerMovesBuilding && _input.GetButtonDown(GameInputActions.PRIMARY_TOUCH_CONTACT))
        {
            Vector2 finger = _input.GetAxis2D(GameInputActions.PRIMARY_FINGER_POSITION);
            _touchStartScreenPos = finger;
            _currentPrimaryFingerStartPosition = finger;
            _touchStartTime = Time.GameTime;
            // A touch on the interface is the interface's up to its release, which may come in this same frame.
            _tapWasInUI = UiSystem.IsOverInterface(finger);
            if (!_tapWasInUI && TouchLandsOnPreview(finger))
            {
                _currentPrimaryFingerMovesBuilding = true;
                _cameraManager.BuildingToolMobileEdgeMovement = true;
                _mobileBuildControls?.Hide();
            }
        }

        if (!_input.GetButtonUp(GameInputActions.PRIMARY_TOUCH_CONTACT))
        {
            return;
        }

        if (_tapWasInUI)
        {
            _tapWasInUI = false;
            return;
        }

        Vector2 release = _input.GetAxis2D(GameInputActions.PRIMARY_FINGER_POSITION);
        if (Time.GameTime - _touchStartTime <= TAP_MAX_TIME && Vector2.Distance(release, _touchStartScreenPos) <= TAP_THRESHOLD_DISTANCE)
        {
            HandleTapAction(_touchStartScreenPos);
        }

        _cameraManager.BuildingToolMobileEdgeMovement = false;
        _currentPrimaryFingerMovesBuilding = false;
        _mobileBuildControls?.Show();
        _state?.Building?.SetActive(true);
    }

    /// <summary>
    /// A press and release of the mouse within the tap distance of each other places the preview, however long the
    /// press lasts; a press that went farther is a drag of the camera; a press that began on the interface is its own.
    /// </summary>
    private void HandleMouseInput()
    {
        Vector2 pointer = _input.GetAxis2D(GameInputActions.PRIMARY_FINGER_POSITION);
        _mouseMovedPreview = pointer != _lastMousePointer;
        _lastMousePointer = pointer;
        if (_input.GetButtonDown(GameInputActions.PRIMARY_TOUCH_CONTACT))
        {
            _touchStartScreenPos = pointer;
            _touchStartTime = Time.GameTime;
            _mousePressSeen = true;
            _mousePressLeftTapDistance = false;
            _tapWasInUI = UiSystem.IsOverInterface(pointer);
        }

        if (_mousePressSeen && Vector2.Distance(pointer, _touchStartScreenPos) > TAP_THRESHOLD_DISTANCE)
        {
            _mousePressLeftTapDistance = true;
        }

        // A release whose press this tool never saw (the click that picked the building) places nothing.
        if (!_input.GetButtonUp(GameInputActions.PRIMARY_TOUCH_CONTACT) || !_mousePressSeen)
        {
            return;
        }

        _mousePressSeen = false;
        if (_tapWasInUI)
        {
            _tapWasInUI = false;
            return;
        }

        if (!_mousePressLeftTapDistance)
        {
            _placementConfirmed = true;
            _confirmedByClick = true;
        }
    }

    /// <summary>On the preview: confirm; in the box beside it: turn (used next frame); elsewhere: close the tool.</summary>
    public void HandleTapAction(Vector2 tapScreenPosition)
    {
        if (_currentPrimaryFingerMovesBuilding)
        {
            _placementConfirmed = true;
            return;
        }

        Vector3 s = _cameraManager.Camera.WorldToScreenPoint(Current.Transform!.Position);
        float b = _boxThreshold * (1f - (0.5f * _cameraManager.ZoomValue()));
        if (MathF.Abs(tapScreenPosition.X - s.X) <= b && MathF.Abs(tapScreenPosition.Y - s.Y) <= b)
        {
            _rotationAxis = tapScreenPosition.X > s.X ? -1 : 1;
        }
        else
        {
            _pendingDismiss = true;
        }
    }

    /// <summary>Moves the preview, or its glide target: under the mouse always, under a finger only once it holds the preview past the tap window.</summary>
    public void SetBlueprintPosition(float x, float y, float z)
    {
        if (!FollowsPointer)
        {
            return;
        }

        bool inTapWindow = _currentPrimaryFingerMovesBuilding
            && Time.GameTime - _touchStartTime < TAP_MAX_TIME
            && Vector2.Distance(_input.GetAxis2D(GameInputActions.PRIMARY_FINGER_POSITION), _currentPrimaryFingerStartPosition) < TAP_THRESHOLD_DISTANCE;
        if (inTapWindow)
        {
            return;
        }

        if (SandboxHeightSet)
        {
            y = Math.Min(_heightOffset, _settings.MaxAllowedYPosition);
        }

        var point = new Vector3(x, y, z);
        if (_settings.DoTweening)
        {
            _desiredPosition = point;
        }
        else
        {
            Current.Transform!.Position = point;
        }
    }

    /// <summary>"Toggle Building Mode Gamepad" flips precision mode; the preview never follows the gamepad cursor.</summary>
    public void UpdateGamepadBuildingMode()
    {
        if (_input.GetButtonDown(GameInputActions.TOGGLE_BUILDING_MODE_GAMEPAD))
        {
            _inPrecisionMode = !_inPrecisionMode;
            SetPrecisionMode();
        }
    }

    public void SetPrecisionMode() => _cameraManager.LockMoveInput = _inPrecisionMode;

    public void OnInputTypeChanged(InputSourceChanged source)
    {
        _cameraManager.ZoomBlock = true;
        _cameraManager.LockMoveInput = false;
        _inPrecisionMode = false;
    }

    private void Step(int direction)
    {
        int steps = Math.Max(1, Type.RotationSteps);
        for (int attempt = 0; attempt < 2; attempt++)
        {
            float before = Current.Transform!.EulerAngles.Y;
            _rotationStep += direction;
            if (_rotationStep > steps)
            {
                _rotationStep = 0;
            }
            else if (_rotationStep < 0)
            {
                _rotationStep = steps;
            }

            SetRotation();
            float after = Current.Transform!.EulerAngles.Y;
            if (MathF.Abs(Mathf.DeltaAngle(before, after)) >= SAME_YAW_DEGREES)
            {
                return;
            }
        }
    }

    private bool TouchLandsOnPreview(Vector2 finger)
    {
        int mask = _mobileBuildControls?.GetBuildingToolCollisionMask() ?? 0;
        Ray ray = _cameraManager.ScreenPointToRay(finger);
        int count = Physics.RaycastNonAlloc(ray, _touchHits, TOUCH_RAY_DISTANCE, mask);
        for (int i = 0; i < count; i++)
        {
            // The hit object's own blueprint does not count, only an ancestor's.
            if (BuildingToolBlueprint.IsPartOfPreview(_touchHits[i].Transform?.Parent))
            {
                return true;
            }
        }

        return false;
    }
}
