/*
 * Turns player input into a damped orbit view. Update reads input, lets touch gestures overwrite
 * parts of it, applies the result to the desired values in Move, Zoom and Rotate, eases the
 * current values towards them in Smooth and places the camera in ApplyView. SetLookAt and
 * SetFloorHeight change the same shared state from outside and call ApplyView themselves. The look
 * point is limited to wide default bounds until SetIslandStartPosition narrows them to the map.
 * FullBlock starts set, so Update does nothing until it is cleared.
 */
using System.Numerics;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine;
using Ovra.Engine.Input;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Island.Generation;
using Ovra.UI.MainMenus;

namespace Ovra.Core.Cameras;

/// <summary>
/// Owns the game camera, which orbits a look point: input becomes desired distance, angles and look point, the
/// current values are damped towards them, and the camera is placed with drift and shake on top.
/// </summary>
public sealed class CameraManager : IManager
{
    public const string SPEED_MULTIPLIER_KEY = "camera_speed_multiplier";
    public const string SPEED_MULTIPLIER_ROTATION_KEY = "camera_speed_multiplier_rotation";
    public const string SPEED_MULTIPLIER_ZOOM_KEY = "camera_speed_multiplier_zoom";
    public const string INVERT_VERTICAL_KEY = "camera_invert_vertical";
    public const string INVERT_HORIZONTAL_KEY = "camera_invert_horizontal";
    public const string SHAKE_KEY = "camera_shake";
    public const string SCREEN_EDGE_PAN_KEY = "camera_screen_edge_pan";

    /// <summary>
    /// Limit of the look point on x and z, in both directions, until an island supplies its map
    /// bounds.
    /// </summary>
    private const float UNBOUNDED = 999f;
    private const float START_PITCH = 45f;
    private const float MAX_TWIST_STEP = 10f;
    /// <summary>
    /// Converts degrees of finger twist to relative yaw input, with the direction reversed.
    /// Together with the step limit, one frame adds at most 100 units.
    /// </summary>
    private const float TWIST_TO_YAW = -10f;
    /// <summary>
    /// The touch margins are multiples of the mouse margin: if that is 10 pixels, a finger pans
    /// within 125 pixels of the sides and 50 of the top or bottom.
    /// </summary>
    private const float TOUCH_EDGE_MARGIN_X = 12.5f;
    private const float TOUCH_EDGE_MARGIN_Y = 5f;
    private const float MOVING_THRESHOLD = 0.01f;
    private const float MIN_TWIST_LENGTH = 0.00001f;

    private InputValues _input;
    private TranslationValues _translation;
    private Vector2 _boundsX = new(-UNBOUNDED, UNBOUNDED);
    private Vector2 _boundsZ = new(-UNBOUNDED, UNBOUNDED);
    private bool _canReadInput = true;
    private readonly Camera _camera;
    private readonly CameraManagerSettings _cameraSettings;
    private bool _shakeActive;
    private float _shakeAmount;
    private float _shakeDuration;
    private float _shakeTimer;
    private float _extraMovementAmount;
    private float _extraMovementTimer;
    private float _autoOrbitAmount;
    /// <summary>
    /// Zero means there is no previous two-finger frame to compare with; the same holds for the
    /// last knob angle.
    /// </summary>
    private float _lastPinchDistance;
    private float _currentPinchDistance;
    private float _lastKnobAngle;
    private float _currentKnobAngle;
    private Vector2 _mousePressStart;
    private bool _mousePressIsDrag;
    private bool _horizontalNavigationClaimed;
    private bool _verticalNavigationClaimed;

    public CameraManager(Camera camera, CameraManagerSettings cameraSettings)
    {
        _camera = camera ?? throw new ArgumentNullException(nameof(camera));
        _cameraSettings = cameraSettings ?? throw new ArgumentNullException(nameof(cameraSettings));
        // Both values start from the camera's own field of view; left at zero, the first ApplyView
        // would write zero to the camera.
        _translation.CurrentFieldOfView = camera.FieldOfView;
        _translation.DesiredFieldOfView = camera.FieldOfView;

        // Read once here too: while the menu stays open no input is read, and the automatic orbit needs a speed.
        ReadUserSpeeds();
    }

    /// <summary>While set the camera does nothing at all (the loading screen holds it).</summary>
    public bool FullBlock { get; set; } = true;

    /// <summary>Stops pointer and pinch zoom; the digital zoom axis still zooms.</summary>
    public bool ZoomBlock { get; set; }

    /// <summary>Zeroes move and drag input after it is read, edge panning included.</summary>
    public bool LockMoveInput { get; set; }

    /// <summary>While set a finger near the screen edge pans, and finger drags no longer pan.</summary>
    public bool BuildingToolMobileEdgeMovement { get; set; }

    /// <summary>
    /// While above 0, a drag with the primary mouse button pans only once the pointer has gone farther than this
    /// from where the button went down (pixels): a press that may still be a click belongs to the tool.
    /// </summary>
    public float MouseDragDeadZone { get; set; }

    public Camera Camera => _camera;

    /// <summary>
    /// Claims the keys of the interface navigation actions (the arrow keys), left and right or up and down, for a
    /// tool or toolbar that uses them: in the camera's next read they do not pan the view. Users claim every frame.
    /// </summary>
    public void ClaimNavigationKeys(bool horizontal, bool vertical)
    {
        // Combined with OR, so a caller passing false cannot cancel a claim made by another in the
        // same frame. ReadInput consumes both flags.
        _horizontalNavigationClaimed |= horizontal;
        _verticalNavigationClaimed |= vertical;
    }

    public SceneObject CameraObject => _camera.SceneObject;

    public bool CanReadInput => _canReadInput;

    public Vector3 LookPosition => _translation.CurrentLookPosition;

    internal TranslationValues Translation => _translation;

    internal (Vector2 X, Vector2 Z) Bounds => (_boundsX, _boundsZ);

    /// <summary>
    /// Adds the frame's drag and pointer-rotation amounts while the enabler action and a camera drag or orbit are
    /// held; tools and windows use the total to tell a tap from a camera drag.
    /// </summary>
    public static float AccumulateDragAmount(InputManager input, string enablerAction, float runningAmount)
    {
        if (input.GetButton(enablerAction) && (input.GetButton(GameInputActions.ENABLE_CAMERA_DRAG_MOVE) || input.GetButton(GameInputActions.ENABLE_CAMERA_DRAG_ORBIT)))
        {
            // Absolute values keep a back-and-forth drag from cancelling out: a running 5 with
            // axes 1, -2, 0 and 0 becomes 8. The total is never reset here, so the caller has to
            // do that.
            runningAmount += MathF.Abs(input.GetAxis(GameInputActions.DRAG_MOVE_HORIZONTAL_RELATIVE));
            runningAmount += MathF.Abs(input.GetAxis(GameInputActions.DRAG_MOVE_VERTICAL_RELATIVE));
            runningAmount += MathF.Abs(input.GetAxis(GameInputActions.ROTATE_HORIZONTAL_RELATIVE));
            runningAmount += MathF.Abs(input.GetAxis(GameInputActions.ROTATE_VERTICAL_RELATIVE));
        }

        return runningAmount;
    }

    /// <summary>Adds the frame's relative zoom while the enabler action is held.</summary>
    public static float AccumulateZoomAmount(InputManager input, string enablerAction, float runningAmount)
    {
        if (input.GetButton(enablerAction))
        {
            runningAmount += MathF.Abs(input.GetAxis(GameInputActions.ZOOM_RELATIVE));
        }

        return runningAmount;
    }

    public IEnumerator<string?>? Initialize() => null;

    public IEnumerator<string?>? Destroy() => null;

    public void Update()
    {
        if (FullBlock)
        {
            return;
        }

        InputManager input = RootManager.GetManager<InputManager>();
        // Only reading is skipped when input is off. The steps below still run, so damping
        // finishes and the automatic orbit goes on.
        if (_canReadInput)
        {
            ReadInput(input);
            // Has to follow ReadInput, which rewrites the zoom and rotation fields that a gesture
            // replaces.
            ProcessTouchGestures();
        }

        // These three change only desired values, so Smooth comes after them and ApplyView last.
        // Move takes its directions from the camera transform as the previous placement left it.
        Move();
        Zoom();
        Rotate();
        Smooth();

        if (_cameraSettings.LockMouseWhenRotating && !InputManager.UsingController())
        {
            if (_input.OrientationIsDown)
            {
                InputManager.HideMouse(true);
            }
            else if (_input.OrientationWasUp)
            {
                InputManager.HideMouse(false);
            }
        }

        ApplyView();
    }

    public Ray ScreenPointToRay(Vector3 screenPoint) => _camera.ScreenPointToRay(screenPoint);

    public Ray ScreenPointToRay(Vector2 screenPoint) => _camera.ScreenPointToRay(screenPoint);

    /// <summary>How large the on-screen controls and the touch lift are: larger when zoomed in, 0.6 to 0.95.</summary>
    public float ZoomScaleFactorForOnScreenMobileControls()
    {
        // A zoom value of 0.2 gives 0.8, while 0.7 gives 0.3 and is raised to 0.6. NaN arises when
        // the distance range is empty and the desired distance equals its end (0 / 0).
        float factor = 1f - ZoomValue();
        return float.IsNaN(factor) ? 0.95f : Mathf.Clamp(factor, 0.6f, 0.95f);
    }

    /// <summary>The desired distance as a fraction of the distance range: 0 fully in, 1 fully out, not clamped.</summary>
    public float ZoomValue()
    {
        // Uses the desired distance, so the result jumps with the input and does not wait for
        // damping. With a range of 10 to 60, a distance of 35 gives 0.5.
        Vector2 range = _cameraSettings.DstMinMax;
        return (_translation.DesiredDistance - range.X) / (range.Y - range.X);
    }

    /// <summary>Starts the island view: looks at the island's start point from the farthest distance and keeps the look point on the island.</summary>
    public void SetIslandStartPosition()
    {
        IIslandLayout island = FindIslandLayout();
        SetLookAt(island.StartPosition, _cameraSettings.DstMinMax.Y, new Vector3(START_PITCH, 0f, 0f), false);
        Bounds bounds = island.MapBounds;
        // Extents are half sizes: a centre of 50 with an extent of 40 bounds the look point to 10
        // to 90. Move applies these limits to the desired position.
        _boundsX = new Vector2(bounds.Center.X - bounds.Extents.X, bounds.Center.X + bounds.Extents.X);
        _boundsZ = new Vector2(bounds.Center.Z - bounds.Extents.Z, bounds.Center.Z + bounds.Extents.Z);
        SetFloorHeight(_cameraSettings.FloorHeight);
    }

    /// <summary>Looks at a ground point (its height is replaced by the floor height); angle z is ignored.</summary>
    public void SetLookAt(Vector3 point, float distance, Vector3 angle, bool smooth)
    {
        // A NaN target would spread through damping into every later frame, so the call is dropped
        // and the current view stays.
        if (float.IsNaN(point.X) || float.IsNaN(point.Z))
        {
            Log.Warning("target is nan" + point);
            return;
        }

        // Nothing is clamped here; the next Move, Zoom and Rotate bring the desired values into
        // their limits.
        _translation.DesiredLookPosition = new Vector3(point.X, _cameraSettings.FloorHeight, point.Z);
        _translation.DesiredRotation.X = angle.X;
        _translation.DesiredRotation.Y = angle.Y;
        _translation.DesiredDistance = distance;
        // Without smoothing the current values are set as well, so the view cuts to the target;
        // otherwise Smooth carries it there over the following frames.
        if (!smooth)
        {
            _translation.CurrentLookPosition = _translation.DesiredLookPosition;
            _translation.CurrentRotation = _translation.DesiredRotation;
            _translation.CurrentDistance = _translation.DesiredDistance;
        }

        // Places the camera at once, so a cut also shows while FullBlock keeps Update from
        // running.
        ApplyView();
    }

    /// <summary>Moves the look point's height from the old floor to the new one, keeping its height above the floor.</summary>
    public void SetFloorHeight(float height)
    {
        // Read before the setting is overwritten below. With an old floor of 2 and a look height
        // of 5, a new floor of 10 gives 13. The absolute value puts a point that was below the old
        // floor above the new one.
        float oldFloor = _cameraSettings.FloorHeight;
        _translation.CurrentLookPosition.Y = MathF.Abs(_translation.CurrentLookPosition.Y - oldFloor) + height;
        _translation.DesiredLookPosition.Y = MathF.Abs(_translation.DesiredLookPosition.Y - oldFloor) + height;
        // Stored in the settings object itself, so later SetLookAt calls use the new floor.
        _cameraSettings.FloorHeight = height;
        ApplyView();
    }

    /// <summary>Shakes the view; a running shake is kept unless <paramref name="overrideCurrent"/>.</summary>
    public void SetShake(float amount, float duration, bool overrideCurrent)
    {
        if (_shakeActive && !overrideCurrent)
        {
            return;
        }

        _shakeAmount = amount;
        _shakeDuration = duration;
        _shakeTimer = 0f;
        _shakeActive = true;
    }

    /// <summary>Sets the idle drift, 0 to 1; the drift restarts its period when it is switched on.</summary>
    public void SetExtraMovement(float amount)
    {
        // NaN counts as full drift, because it would otherwise reach the camera position through
        // the curves.
        float clamped = float.IsNaN(amount) ? 1f : Mathf.Clamp01(amount);
        // Restarts only on the step from zero to a positive amount; changing the strength of a
        // running drift keeps its phase.
        if (_extraMovementAmount <= 0f && clamped > 0f)
        {
            _extraMovementTimer = 0f;
        }

        _extraMovementAmount = clamped;
    }

    /// <summary>
    /// Not clamped. Rotate scales it like the digital rotation axis, so the user's rotation speed
    /// and horizontal inversion affect it too.
    /// </summary>
    public void SetAutoOrbitAmount(float amount) => _autoOrbitAmount = amount;

    /// <summary>Added to the horizontal rotation input every frame (photo mode's orbit).</summary>
    public float AutoOrbitAmount => _autoOrbitAmount;

    /// <summary>The drift amount, 0 to 1.</summary>
    public float ExtraMovementAmount => _extraMovementAmount;

    public void EnableInput(bool enable)
    {
        // The last values read would otherwise stay in _input and keep moving the camera while
        // reading is off.
        if (!enable)
        {
            _input = default;
        }

        // Shows the pointer on enabling and disabling alike, since an orbit may have hidden it and
        // its release may not be read once input is off.
        if (!InputManager.UsingController())
        {
            InputManager.HideMouse(false);
        }

        _canReadInput = enable;
    }

    /// <summary>Whether the player is moving the look point this frame (the camera tutorial step waits for it).</summary>
    public bool IsMoving()
    {
        if (MathF.Abs(_input.HorizontalMove) > MOVING_THRESHOLD)
        {
            return true;
        }

        // Drag deltas count only while a drag is held; the move axes count in both cases.
        if (_input.DragMoveDown)
        {
            return MathF.Abs(_input.HorizontalDragMoveRelative) > MOVING_THRESHOLD
                || MathF.Abs(_input.VerticalMove) > MOVING_THRESHOLD
                || MathF.Abs(_input.VerticalDragMoveRelative) > MOVING_THRESHOLD;
        }

        return MathF.Abs(_input.VerticalMove) > MOVING_THRESHOLD;
    }

    private static IIslandLayout FindIslandLayout() =>
        RootManager.FindManager<IIslandLayout>() ?? throw new InvalidOperationException("No registered manager gives the island layout.");

    /// <summary>
    /// The stored preference is a 0 to 1 slider position, with the middle as default: a range of
    /// 0.5 to 2 with nothing stored gives 1.25.
    /// </summary>
    private static float UserSpeed(Vector2 range, string key) =>
        Mathf.Lerp(range.X, range.Y, Mathf.Clamp01(PlayerPreferences.GetFloat(key, 0.5f)));

    private static bool MainMenuBlocksInput()
    {
        IMainMenuView? menu = IMainMenuView.Current;
        // An open menu that is taking a photo does not block, so the player can still frame the
        // shot.
        return menu != null && menu.IsOpen && !menu.TakingPhoto;
    }

    private static bool PhotoModePageOpen()
    {
        IMainMenuView? menu = IMainMenuView.Current;
        return menu != null && menu.TryGetOpenedPageType(out MenuPageType page) && page == MenuPageType.PhotoMode;
    }

    private void ReadInput(InputManager input)
    {
        // Taken and cleared before the menu check, so a claim lasts for one read even when the
        // menu blocks that read.
        bool horizontalClaimed = _horizontalNavigationClaimed;
        bool verticalClaimed = _verticalNavigationClaimed;
        _horizontalNavigationClaimed = false;
        _verticalNavigationClaimed = false;
        if (MainMenuBlocksInput())
        {
            _input = default;
            return;
        }

        // Negated because the value is added to the distance: a positive axis brings the camera
        // closer. The relative zoom below follows the same sign.
        _input.Zoom = -input.GetAxis(GameInputActions.ZOOM);
        _input.HorizontalRotation = input.GetAxis(GameInputActions.ROTATE_HORIZONTAL);
        _input.VerticalRotation = -input.GetAxis(GameInputActions.ROTATE_VERTICAL);
        _input.VerticalMove = input.GetAxis(GameInputActions.MOVE_VERTICAL);
        _input.HorizontalMove = input.GetAxis(GameInputActions.MOVE_HORIZONTAL);
        _input.HorizontalRotationRelative = input.GetAxis(GameInputActions.ROTATE_HORIZONTAL_RELATIVE);
        _input.VerticalRotationRelative = -input.GetAxis(GameInputActions.ROTATE_VERTICAL_RELATIVE);
        _input.ZoomRelative = -input.GetAxis(GameInputActions.ZOOM_RELATIVE);
        _input.HorizontalDragMoveRelative = input.GetAxis(GameInputActions.DRAG_MOVE_HORIZONTAL_RELATIVE);
        _input.VerticalDragMoveRelative = input.GetAxis(GameInputActions.DRAG_MOVE_VERTICAL_RELATIVE);
        _input.OrientationIsDown = input.GetButton(GameInputActions.ENABLE_CAMERA_DRAG_ORBIT);
        _input.OrientationWasUp = input.GetButtonUp(GameInputActions.ENABLE_CAMERA_DRAG_ORBIT);
        _input.DragMoveDown = input.GetButton(GameInputActions.ENABLE_CAMERA_DRAG_MOVE);

        // Read again in each unblocked read, so a changed slider takes effect without a restart.
        ReadUserSpeeds();

        // Must be stored before the dead zone check, which measures from this position.
        _input.PrimaryFingerPosition = input.GetAxis2D(GameInputActions.PRIMARY_FINGER_POSITION);
        if (_input.DragMoveDown && !MouseDragIsOutOfDeadZone(input))
        {
            _input.DragMoveDown = false;
        }

        _input.SecondaryFingerPosition = input.GetAxis2D(GameInputActions.SECONDARY_FINGER_POSITION);
        _input.PrimaryTouchContact = input.GetButton(GameInputActions.PRIMARY_TOUCH_CONTACT);
        _input.SecondaryTouchContact = input.GetButton(GameInputActions.SECONDARY_TOUCH_CONTACT);

        // Drops the move only when the control driving it is also bound to a navigation action, so
        // other bindings still pan. This stands before the edge panning, which a claim does not
        // suppress.
        if (horizontalClaimed
            && (input.ActiveControlIsBoundTo(GameInputActions.MOVE_HORIZONTAL, GameInputActions.UI_NAVIGATE_LEFT)
                || input.ActiveControlIsBoundTo(GameInputActions.MOVE_HORIZONTAL, GameInputActions.UI_NAVIGATE_RIGHT)))
        {
            _input.HorizontalMove = 0f;
        }

        if (verticalClaimed
            && (input.ActiveControlIsBoundTo(GameInputActions.MOVE_VERTICAL, GameInputActions.UI_NAVIGATE_UP)
                || input.ActiveControlIsBoundTo(GameInputActions.MOVE_VERTICAL, GameInputActions.UI_NAVIGATE_DOWN)))
        {
            _input.VerticalMove = 0f;
        }

        // Both margins come from the screen height, so the edge band is equally wide on all sides.
        float margin = _cameraSettings.CursorMoveCameraAtScreenPercentage * Screen.Height;

        // Without a mouse there is no pointer to stand at an edge.
        Mouse mouse = Mouse.Current;
        if (!InputManager.UsingController() && mouse.IsPresent && PlayerPreferences.GetInt(SCREEN_EDGE_PAN_KEY, 0) != 0)
        {
            EdgePan(mouse.Position, margin, margin);
        }

        if (BuildingToolMobileEdgeMovement && _input.PrimaryTouchContact)
        {
            EdgePan(_input.PrimaryFingerPosition, TOUCH_EDGE_MARGIN_X * margin, TOUCH_EDGE_MARGIN_Y * margin);
        }

        // Has to stay after both edge pans, which write the same move fields. Zoom and rotation
        // are left alone.
        if (LockMoveInput)
        {
            _input.HorizontalMove = 0f;
            _input.VerticalMove = 0f;
            _input.HorizontalDragMoveRelative = 0f;
            _input.VerticalDragMoveRelative = 0f;
        }
    }

    /// <summary>False while a press of the primary mouse button stays inside the dead zone around where it went down.</summary>
    private bool MouseDragIsOutOfDeadZone(InputManager input)
    {
        // Recorded even when the dead zone is off, so a tool that switches it on in the middle of
        // a press still has a valid start point.
        if (input.GetButtonDown(GameInputActions.PRIMARY_TOUCH_CONTACT))
        {
            _mousePressStart = _input.PrimaryFingerPosition;
            _mousePressIsDrag = false;
        }

        // The dead zone applies only to a held primary press that is not a real touch. Drags made
        // with another button or a finger pass straight through.
        if (MouseDragDeadZone <= 0f || !input.GetButton(GameInputActions.PRIMARY_TOUCH_CONTACT) || input.IsRealTouch(GameInputActions.PRIMARY_TOUCH_CONTACT))
        {
            return true;
        }

        // Once out, the press stays a drag until the next one: with a dead zone of 8, moving 10
        // pixels away and back to 3 still pans.
        _mousePressIsDrag |= Vector2.Distance(_input.PrimaryFingerPosition, _mousePressStart) > MouseDragDeadZone;
        return _mousePressIsDrag;
    }

    private void ReadUserSpeeds()
    {
        _translation.UserSpeedMultiplierMovement = UserSpeed(_cameraSettings.UserSpeedMinMaxMultiplierMovement, SPEED_MULTIPLIER_KEY);
        _translation.UserSpeedMultiplierRotation = UserSpeed(_cameraSettings.UserSpeedMinMaxMultiplierRotation, SPEED_MULTIPLIER_ROTATION_KEY);
        _translation.UserSpeedMultiplierZoom = UserSpeed(_cameraSettings.UserSpeedMinMaxMultiplierZoom, SPEED_MULTIPLIER_ZOOM_KEY);
    }

    private void EdgePan(Vector2 position, float marginX, float marginY)
    {
        // Overwrites the axis value at an edge and leaves it as read in between. With a width of
        // 1920 and a margin of 20, x = 10 gives -1 and x = 1910 gives 1.
        if (position.X < marginX)
        {
            _input.HorizontalMove = -1f;
        }
        else if (position.X > Screen.Width - marginX)
        {
            _input.HorizontalMove = 1f;
        }

        if (position.Y < marginY)
        {
            _input.VerticalMove = -1f;
        }
        else if (position.Y > Screen.Height - marginY)
        {
            _input.VerticalMove = 1f;
        }
    }

    private void ProcessTouchGestures()
    {
        if (!_input.PrimaryTouchContact || !_input.SecondaryTouchContact)
        {
            _input.OrientationIsDown = false;
            // Forgetting the last frame keeps the next two-finger contact from being compared with
            // an old one, which would make the view jump.
            _lastPinchDistance = 0f;
            _lastKnobAngle = 0f;
            return;
        }

        _currentPinchDistance = Vector2.Distance(_input.PrimaryFingerPosition, _input.SecondaryFingerPosition);
        if (_lastPinchDistance > 0f && MathF.Abs(_lastPinchDistance - _currentPinchDistance) > _cameraSettings.TouchZoomThreshold)
        {
            // Fingers moving apart give a negative value and so a shorter distance: 200 to 230
            // pixels gives -30. Changes within the threshold leave the relative zoom as it was
            // read.
            _input.ZoomRelative = _lastPinchDistance - _currentPinchDistance;
        }

        _currentKnobAngle = TwistAngle(_input.PrimaryFingerPosition - _input.SecondaryFingerPosition);
        if (_lastKnobAngle != 0f)
        {
            // Rotate uses relative rotation only while this flag is set, so a twist has to raise
            // it.
            _input.OrientationIsDown = true;
            // DeltaAngle takes the short way round: from 179 to -179 degrees is a step of 2, not
            // 358. A step of 3 degrees then becomes -30 units of yaw input.
            float delta = Mathf.Clamp(Mathf.DeltaAngle(_lastKnobAngle, _currentKnobAngle), -MAX_TWIST_STEP, MAX_TWIST_STEP);
            if (MathF.Abs(delta) > _cameraSettings.TouchRotateThreshold)
            {
                _input.HorizontalRotationRelative = TWIST_TO_YAW * delta;
            }
        }

        // Stored even when a change stayed below its threshold, so each frame is judged by its own
        // step and slow movement does not add up.
        _lastKnobAngle = _currentKnobAngle;
        _lastPinchDistance = _currentPinchDistance;
    }

    /// <summary>The signed angle in degrees from the direction to +x; a degenerate direction gives 0.</summary>
    private static float TwistAngle(Vector2 direction)
    {
        float length = direction.Length();
        if (length <= MIN_TWIST_LENGTH)
        {
            return 0f;
        }

        direction /= length;
        // Acos covers only 0 to 180 degrees, so the sign comes from y: (0, 1) gives -90 and (0,
        // -1) gives 90. The clamp stops a rounding error just beyond 1 from producing NaN.
        float angle = MathF.Acos(Mathf.Clamp(direction.X, -1f, 1f)) * Mathf.RAD2DEG;
        return direction.Y > 0f ? -angle : angle;
    }

    private void Move()
    {
        // Two fingers mean pinch or twist, so the look point must not pan along with them.
        if (_input.SecondaryTouchContact)
        {
            return;
        }

        Vector2 fraction = _cameraSettings.DstMinMaxSpeedFraction;
        // Places the current distance within the speed range for the curves: 30 in a range of 10
        // to 50 gives 0.5. Equal ends give 0 instead of a division by zero.
        float t = fraction.X == fraction.Y ? 0f : Mathf.Clamp01((_translation.CurrentDistance - fraction.X) / (fraction.Y - fraction.X));
        float moveSpeed = _cameraSettings.MoveSpeedDstCurve.Evaluate(t) * _cameraSettings.MoveSpeed * _translation.UserSpeedMultiplierMovement;
        float dragSpeed = _cameraSettings.DragMoveSpeedDstCurve.Evaluate(t) * _cameraSettings.DragMoveSpeed * _translation.UserSpeedMultiplierMovement;

        Vector3 right = _camera.Transform.Right;
        // The cross product with up is level whatever the pitch, so moving forward never changes
        // the look point's height. If right is parallel to up it has no length, and zero is used
        // because normalizing it would give NaN.
        Vector3 flatForward = Vector3.Cross(right, Rotations.Up);
        flatForward = flatForward.LengthSquared() > 0f ? Vector3.Normalize(flatForward) : Vector3.Zero;

        // Unscaled time keeps the controls at the same speed when the game's time scale changes;
        // drift and shake use the scaled time instead.
        float deltaTime = Time.UnscaledDeltaTime;
        _translation.DesiredLookPosition += right * (_input.HorizontalMove * moveSpeed * deltaTime);
        _translation.DesiredLookPosition += flatForward * (_input.VerticalMove * moveSpeed * deltaTime);

        // A drag is a per-frame pointer delta, so it is not scaled by frame time; zoomed in it pans less.
        if (_input.DragMoveDown && !BuildingToolMobileEdgeMovement)
        {
            Vector2 range = _cameraSettings.DstMinMax;
            float zoom = Mathf.Clamp01((_translation.DesiredDistance - range.X) / (range.Y - range.X));
            // Runs from 0.2 fully in to 1 fully out, so halfway gives 0.6. The drag is subtracted
            // so that the ground follows the pointer.
            float factor = 0.2f + (0.8f * zoom);
            _translation.DesiredLookPosition -= factor * dragSpeed * ((_input.HorizontalDragMoveRelative * right) + (_input.VerticalDragMoveRelative * flatForward));
        }

        _translation.DesiredLookPosition.X = Mathf.Clamp(_translation.DesiredLookPosition.X, _boundsX.X, _boundsX.Y);
        _translation.DesiredLookPosition.Z = Mathf.Clamp(_translation.DesiredLookPosition.Z, _boundsZ.X, _boundsZ.Y);
    }

    private void Zoom()
    {
        float deltaTime = Time.UnscaledDeltaTime;
        float userZoom = _translation.UserSpeedMultiplierZoom;
        if (_cameraSettings.MoveCameraZoomEnabled)
        {
            // The relative amount is a per-frame delta and is not multiplied by time; the digital
            // axis below is a rate and is.
            if (!ZoomBlock)
            {
                _translation.DesiredDistance += _input.ZoomRelative * _cameraSettings.ZoomSpeedRelative * userZoom;
            }

            _translation.DesiredDistance += deltaTime * _input.Zoom * _cameraSettings.ZoomSpeedDigital * userZoom;
            _translation.DesiredDistance = Mathf.Clamp(_translation.DesiredDistance, _cameraSettings.DstMinMax.X, _cameraSettings.DstMinMax.Y);
        }

        // Independent of the distance zoom: with both enabled, the same input changes distance and
        // field of view together.
        if (_cameraSettings.FieldOfViewZoomEnabled)
        {
            if (!ZoomBlock)
            {
                _translation.DesiredFieldOfView += _input.ZoomRelative * _cameraSettings.FieldOfViewSpeedRelative * userZoom;
            }

            _translation.DesiredFieldOfView += deltaTime * _input.Zoom * _cameraSettings.FieldOfViewSpeedDigital * userZoom;
            _translation.DesiredFieldOfView = Mathf.Clamp(_translation.DesiredFieldOfView, _cameraSettings.FieldOfViewMinMax.X, _cameraSettings.FieldOfViewMinMax.Y);
        }
    }

    private void Rotate()
    {
        // Inversion flips the sign of both relative and digital rotation.
        float h = PlayerPreferences.GetInt(INVERT_HORIZONTAL_KEY, 0) != 0 ? -1f : 1f;
        float v = PlayerPreferences.GetInt(INVERT_VERTICAL_KEY, 0) != 0 ? -1f : 1f;
        float userRotation = _translation.UserSpeedMultiplierRotation;
        float deltaTime = Time.UnscaledDeltaTime;

        if (_input.OrientationIsDown)
        {
            _translation.DesiredRotation.Y += h * _input.HorizontalRotationRelative * _cameraSettings.RotationSpeedRelative.X * userRotation;
            _translation.DesiredRotation.X += v * _input.VerticalRotationRelative * _cameraSettings.RotationSpeedRelative.Y * userRotation;
        }

        // Yaw is neither wrapped nor clamped. It may pass 360, which keeps damping from turning
        // the long way back at the wrap.
        _translation.DesiredRotation.Y += h * deltaTime * (_autoOrbitAmount + _input.HorizontalRotation) * _cameraSettings.RotationSpeedDigital.X * userRotation;
        _translation.DesiredRotation.X += v * deltaTime * _input.VerticalRotation * _cameraSettings.RotationSpeedDigital.Y * userRotation;

        // Photo mode has its own pitch limits. When its page closes, the desired pitch is clamped
        // to the normal ones and damping eases the view back.
        Vector2 limits = PhotoModePageOpen() ? _cameraSettings.PhotoModeAngleXMinMax : _cameraSettings.AngleXMinMax;
        _translation.DesiredRotation.X = Mathf.Clamp(_translation.DesiredRotation.X, limits.X, limits.Y);
    }

    private void Smooth()
    {
        // No time passed (the first frame): damping would divide by zero.
        float deltaTime = Time.UnscaledDeltaTime;
        // Written as a negation so that NaN is caught as well.
        if (!(deltaTime > 0f))
        {
            return;
        }

        // The velocities are passed by reference and kept in _translation, because each damping
        // step continues from the speed of the previous one.
        _translation.CurrentDistance = Mathf.SmoothDamp(_translation.CurrentDistance, _translation.DesiredDistance, ref _translation.ZoomVelocity, _cameraSettings.ZoomSmooth, deltaTime);
        _translation.CurrentFieldOfView = Mathf.SmoothDamp(_translation.CurrentFieldOfView, _translation.DesiredFieldOfView, ref _translation.FieldOfViewVelocity, _cameraSettings.ZoomSmooth, deltaTime);
        _translation.CurrentRotation = VectorMath.SmoothDamp(_translation.CurrentRotation, _translation.DesiredRotation, ref _translation.RotationVelocity, _cameraSettings.RotateSmooth, deltaTime);
        _translation.CurrentLookPosition = VectorMath.SmoothDamp(_translation.CurrentLookPosition, _translation.DesiredLookPosition, ref _translation.MoveVelocity, _cameraSettings.MoveSmooth, deltaTime);
    }

    private void ApplyView()
    {
        Quaternion rotation = Rotations.Euler(_translation.CurrentRotation);
        // The camera sits behind the look point along its own view axis: without rotation, a
        // distance of 10 puts it at the look point plus (0, 0, -10).
        Vector3 offset = Rotations.Rotate(rotation, new Vector3(0f, 0f, -_translation.CurrentDistance));
        Vector3 look = _translation.CurrentLookPosition;
        // The transform keeps its last placement while the look point is reset to the origin, so
        // NaN never reaches the camera position from here.
        if (float.IsNaN(look.X + offset.X) || float.IsNaN(look.Z + offset.Z))
        {
            Log.Error(look + "  " + _translation.CurrentRotation + "  " + Vector3.Zero);
            _translation.CurrentLookPosition = Vector3.Zero;
            _translation.DesiredLookPosition = Vector3.Zero;
        }
        else
        {
            Transform transform = _camera.Transform;
            transform.Position = look + offset;
            // Drift comes before LookAt, so the camera sways while the look point stays centred.
            // Shake comes after it, because LookAt sets the rotation and would wipe it out.
            transform.Position += transform.TransformDirection(GetExtraMovement());
            transform.LookAt(look);
            transform.EulerAngles += GetCameraShake();
        }

        _camera.FieldOfView = _translation.CurrentFieldOfView;
    }

    private Vector3 GetExtraMovement()
    {
        if (_extraMovementAmount <= 0f)
        {
            return Vector3.Zero;
        }

        float duration = _cameraSettings.ExtraMovementDuration;
        // Advances with each ApplyView call, not only those from Update; the shake timer does the
        // same.
        _extraMovementTimer += Time.DeltaTime;
        if (_extraMovementTimer > duration)
        {
            _extraMovementTimer = 0f;
        }

        // Position within the period: 2 seconds of 8 gives 0.25. A duration of zero holds the
        // curves at their start.
        float p = duration > 0f ? _extraMovementTimer / duration : 0f;
        var curves = new Vector3(
            _cameraSettings.ExtraMovementXPosition.Evaluate(p),
            _cameraSettings.ExtraMovementYPosition.Evaluate(p),
            _cameraSettings.ExtraMovementZPosition.Evaluate(p));
        return curves * (_extraMovementAmount * _cameraSettings.ExtraMovementMaxPositionOffset);
    }

    private Vector3 GetCameraShake()
    {
        if (!_shakeActive)
        {
            return Vector3.Zero;
        }

        // Shaking is on unless the preference says otherwise. Switched off, it ends the running
        // shake rather than pausing it.
        if (PlayerPreferences.GetInt(SHAKE_KEY, 1) != 1)
        {
            _shakeActive = false;
            return Vector3.Zero;
        }

        _shakeTimer += Time.DeltaTime;
        // Strength falls in a straight line: 0.5 seconds into a 2-second shake leaves 0.75. A
        // duration of zero gives 0, which ends the shake on its first step.
        float f = _shakeDuration > 0f ? 1f - Mathf.Clamp01(_shakeTimer / _shakeDuration) : 0f;
        float x = GlobalRandom.Range(-1f, 1f);
        float y = GlobalRandom.Range(-1f, 1f);
        float z = GlobalRandom.Range(-1f, 1f);
        if (f <= 0f)
        {
            _shakeActive = false;
        }

        return new Vector3(x, y, z) * (_shakeAmount * f);
    }
}
