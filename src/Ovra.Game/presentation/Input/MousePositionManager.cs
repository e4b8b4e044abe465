using System.Numerics;
using Ovra.Core.Cameras;
using Ovra.Core.ManagerSystem;
using Ovra.Engine;
using Ovra.Engine.Input;
using Ovra.Engine.Physics;
using Ovra.Engine.Platform;
using Ovra.Tools;

namespace Ovra.Core.Input;

/// <summary>
/// Turns the pointer into a point on the island once per frame: the ray through the pointer's screen position and
/// the last accepted hit on the collision mask, with the hit on all layers along the same ray.
/// </summary>
public sealed class MousePositionManager : IManager
{
    public const int WATER_LAYER = 31;

    private const float MAX_RAY_DISTANCE = 1000f;
    private const int HEIGHT_SEARCH_STEPS = 5000;
    private const float HEIGHT_SEARCH_STEP = 0.25f;

    /// <summary>A touch is lifted by this fraction of the screen height (times the zoom factor) so the finger does not cover the pick.</summary>
    private const int TOUCH_LIFT_DIVISOR = 5;

    /// <summary>Room for the held preview's colliders in front of whatever lies behind them.</summary>
    private const int HIT_BUFFER_SIZE = 16;

    private readonly MousePositionManagerSettings _settings;
    private readonly RaycastHit[] _hits = new RaycastHit[HIT_BUFFER_SIZE];
    private CameraManager? _camera;
    private Ray _ray;
    private RaycastHit _hitInfo;
    private RaycastHit _hitInfoAll;
    private Vector2 _lastValidScreenPoint;
    private int _hitLayer;
    private int _hitLayerAll;

    public MousePositionManager(MousePositionManagerSettings settings)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    public Vector3 WorldPosition => _hitInfo.Point;

    public Vector3 HitNormal => _hitInfo.Normal;

    /// <summary>This frame's pointer ray, or the ray of the last <see cref="DefaultWorldPosition"/> call.</summary>
    public Ray Ray => _ray;

    public int HitLayer => _hitLayer;

    public int HitLayerAll => _hitLayerAll;

    public RaycastHit HitInfoAll => _hitInfoAll;

    private CameraManager Camera => _camera ?? throw new InvalidOperationException("MousePositionManager is not initialized.");

    public IEnumerator<string?>? Initialize() => InitializeSteps();

    public IEnumerator<string?>? Destroy() => null;

    public void Update()
    {
        Vector2 p = GetScreenPosition();
        _ray = Camera.ScreenPointToRay(new Vector3(p.X, p.Y, 0f));
        if (!RaycastPastPreview(_ray, _settings.CollisionMask, out RaycastHit hit))
        {
            return;
        }

        RaycastPastPreview(_ray, Physics.ALL_LAYERS, out RaycastHit hitAll);
        if (_settings.UseScreenSpaceSnapping && !InputManager.UsingController() && KeepsHigherHit(hit.Point, p))
        {
            return;
        }

        _hitInfo = hit;
        _hitInfoAll = hitAll;
        _hitLayer = hit.SceneObject!.Layer;
        _lastValidScreenPoint = p;
        _hitLayerAll = hitAll.SceneObject?.Layer ?? 0;
    }

    /// <summary>Where the current pointer ray first drops below the height; the water under the ray when it never does.</summary>
    public Vector3 GetWorldPositionWithHeightOffset(float offset)
    {
        Vector2 p = GetScreenPosition();
        Ray ray = Camera.ScreenPointToRay(new Vector3(p.X, p.Y, 0f));
        for (int i = 0; i < HEIGHT_SEARCH_STEPS; i++)
        {
            Vector3 point = ray.GetPoint(i * HEIGHT_SEARCH_STEP);
            if (point.Y < offset)
            {
                return point;
            }
        }

        return Physics.Raycast(ray, out RaycastHit water, MAX_RAY_DISTANCE, 1 << WATER_LAYER) ? water.Point : Vector3.Zero;
    }

    /// <summary>The collision-mask hit under the centre of the screen, or zero; the kept hit is not changed.</summary>
    public Vector3 DefaultWorldPosition()
    {
        _ray = Camera.ScreenPointToRay(new Vector3(Screen.Width / 2, Screen.Height / 2, 0f));
        return RaycastPastPreview(_ray, _settings.CollisionMask, out RaycastHit hit) ? hit.Point : Vector3.Zero;
    }

    private IEnumerator<string?> InitializeSteps()
    {
        foreach (string wait in RootManager.WaitFor<CameraManager>())
        {
            yield return wait;
        }

        _camera = RootManager.GetManager<CameraManager>();
    }

    /// <summary>
    /// The nearest hit that is not part of the building tool's held preview. The preview stands under the pointer
    /// (and after a placement on the building layer); a hit on its own roof would lift it towards the camera.
    /// </summary>
    private bool RaycastPastPreview(Ray ray, int layerMask, out RaycastHit hit)
    {
        int count = Physics.RaycastNonAlloc(ray, _hits, MAX_RAY_DISTANCE, layerMask);
        for (int i = 0; i < count; i++)
        {
            if (!BuildingToolBlueprint.IsPartOfPreview(_hits[i].Transform))
            {
                hit = _hits[i];
                return true;
            }
        }

        hit = default;
        return false;
    }

    /// <summary>
    /// A much lower surface reached while the pointer stays within a small window around the last accepted point
    /// is refused, so sliding off a roof edge does not drop the pick to the ground below.
    /// </summary>
    private bool KeepsHigherHit(Vector3 point, Vector2 p)
    {
        Vector3 kept = _hitInfo.Point;
        float screenLimit = _settings.ScreenSpaceSnappingScreenLimit;
        return point.Y < kept.Y
            && Vector3.Distance(kept, point) >= _settings.ScreenSpaceSnappingWorldLimit
            && MathF.Abs(p.X - _lastValidScreenPoint.X) < screenLimit * Screen.Width
            && MathF.Abs(p.Y - _lastValidScreenPoint.Y) < screenLimit * Screen.Height;
    }

    private Vector2 GetScreenPosition()
    {
        // Every tool, demolish included, picks under the mouse or finger: a crosshair fixed on the screen would
        // leave the pointer that the player moves pointing at nothing.
        if (InputManager.UsingController())
        {
            ICursorImage? crosshair = RootManager.GetManager<CursorManager>().GamepadCursor;
            if (crosshair != null)
            {
                return crosshair.ScreenPosition;
            }
        }

        InputManager input = RootManager.GetManager<InputManager>();
        if (input.GetButton(GameInputActions.PRIMARY_TOUCH_CONTACT))
        {
            Vector2 finger = input.GetAxis2D(GameInputActions.PRIMARY_FINGER_POSITION);

            // Only a real finger covers what it points at; the mouse standing in for a touch is not lifted.
            if (input.IsRealTouch(GameInputActions.PRIMARY_TOUCH_CONTACT))
            {
                finger.Y += Camera.ZoomScaleFactorForOnScreenMobileControls() * (Screen.Height / TOUCH_LIFT_DIVISOR);
            }

            return finger;
        }

        Mouse mouse = Mouse.Current;
        return mouse.IsPresent ? mouse.Position : _lastValidScreenPoint;
    }
}
