/*
 * Keeps the depth of field focused on the surface straight ahead of the camera while the effect is
 * on. Initialize waits for the camera manager, takes the effect from the volume's profile or adds
 * one, and leaves it off. Until that has run, Activate and Disable do nothing, and an early
 * Activate is not remembered.
 */
using Ovra.Core.Cameras;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Timing;

namespace Ovra.FX;

/// <summary>Drives the volume's depth of field for photo mode, focusing on whatever the camera looks at.</summary>
public sealed class DoFManager : IManager
{
    public const float MAX_DISTANCE = 500f;
    public const float LERP_SPEED = 8f;

    // Every layer but "Ignore Raycast".
    private const int DEFAULT_RAYCAST_LAYERS = ~(1 << 2);

    private readonly PostProcessVolume _volume;
    private DepthOfField? _dof;
    private CameraManager? _cameraManager;
    /// <summary>
    /// Kept across Disable, so the next activation eases from the last focus.
    /// </summary>
    private float _focus;

    public DoFManager(PostProcessVolume volume)
    {
        ArgumentNullException.ThrowIfNull(volume);
        _volume = volume;
    }

    public float Focus => _focus;

    public bool IsActive => _dof is { Active: true };

    public IEnumerator<string?>? Initialize()
    {
        foreach (string step in RootManager.WaitFor<CameraManager>())
        {
            yield return step;
        }

        _cameraManager = RootManager.GetManager<CameraManager>();
        if (!_volume.Profile.TryGet(out DepthOfField dof))
        {
            dof = _volume.Profile.Add<DepthOfField>();
        }

        _dof = dof;
        _dof.Active = false;
    }

    public IEnumerator<string?>? Destroy()
    {
        Disable();
        return null;
    }

    public void Update()
    {
        if (_dof is not { Active: true } || _cameraManager == null)
        {
            return;
        }

        var camera = _cameraManager.CameraObject.Transform;
        if (Physics.Raycast(camera.Position, camera.Forward, out RaycastHit hit, MAX_DISTANCE, DEFAULT_RAYCAST_LAYERS))
        {
            // Closes a share of the gap per frame: 0.128 at 0.016 s, capped at 1 from 0.125 s so a
            // long frame cannot overshoot. Unscaled time keeps this moving at time scale zero; a
            // missed ray leaves the focus unchanged.
            _focus += (hit.Distance - _focus) * Math.Min(1f, Math.Max(0f, Time.UnscaledDeltaTime * LERP_SPEED));
        }

        _dof.FocusDistance = _focus;
    }

    public void Activate()
    {
        if (_dof != null)
        {
            _dof.Active = true;
        }
    }

    public void Disable()
    {
        if (_dof != null)
        {
            _dof.Active = false;
        }
    }
}
