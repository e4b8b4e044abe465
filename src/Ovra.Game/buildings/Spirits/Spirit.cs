/*
 * Drives the art of one spirit, which either rests on its target building or flies to it. To move
 * it, set PrevBuilding and Target and then call StartTravel; Update advances the flight and calls
 * the callback on arrival. _time doubles as the state: below 1 the spirit travels, at 1 it rests
 * and is placed again only when its target has moved. Start and end are fixed when a flight
 * begins, so a target that moves meanwhile is caught up with by the resting branch afterwards.
 */
using System.Numerics;
using Ovra.Animation;
using Ovra.Code.Buildings;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Audio;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;

namespace Ovra.Buildings;

/// <summary>A floating figure that sits on a building and travels to the building that collects it.</summary>
public sealed class Spirit
{
    /// <summary>
    /// Compared with a squared distance, so it stands for a move of 0.00001 units.
    /// </summary>
    private const float MOVED_EPSILON = 1e-10f;

    private Vector3 _startPosition;
    private Vector3 _endPosition;
    private float _time = 1f;
    private float _startRadius;
    private float _endRadius;
    private Action<Spirit>? _finishedTravelCallback;

    public Spirit(Building target, SceneObject spiritArt)
    {
        Target = target;
        SpiritArt = spiritArt;
        Effect = spiritArt.GetComponentInChildren<ParticleEffect>(true);
        AxisRotation = spiritArt.GetComponentInChildren<RotateAroundAxisSimple>(true);
        AudioSource = spiritArt.GetComponentInChildren<AudioSource>(true);
    }

    public Building? PrevBuilding { get; set; }

    public Building Target { get; set; }

    public SceneObject SpiritArt { get; }

    public ParticleEffect? Effect { get; }

    public RotateAroundAxisSimple? AxisRotation { get; }

    public AudioSource? AudioSource { get; }

    public Vector3 LastTargetPosition { get; set; }

    public bool IsTravelling => _time < 1f;

    public float Radius => Effect?.GetFloat(ParticleEffect.RADIUS_PROPERTY) ?? AxisRotation?.RadiusModifier ?? 0f;

    /// <summary>
    /// Setting _time to 1 also breaks off a running flight, in which case the arrival callback is
    /// not called.
    /// </summary>
    public void SetPosition()
    {
        (Vector3 position, Quaternion rotation, float radius) = GetPositionRotation(Target);
        SetRadius(radius);
        SpiritArt.Transform.SetPositionAndRotation(position, rotation);
        _time = 1f;
    }

    public void StartTravel(Action<Spirit> callback)
    {
        // With no previous building, or no spirit point on it, the flight starts from where the
        // art is now, with its present radius.
        SpiritPoint? start = PrevBuilding?.ArtInstance.GetComponentInChildren<SpiritPoint>(true);
        _startPosition = start?.Transform.Position ?? SpiritArt.Transform.Position;
        _startRadius = start?.Radius ?? Radius;
        (_endPosition, _, _endRadius) = GetPositionRotation(Target);
        _finishedTravelCallback = callback;
        _time = 0f;
    }

    public void Update(Curve speedCurve, Curve heightCurve)
    {
        if (!SpiritArt.ActiveSelf && Target.IsVisibleAboveSurface())
        {
            SpiritArt.SetActive(true);
        }

        if (_time >= 1f)
        {
            if (Vector3.DistanceSquared(Target.Transform.Position, LastTargetPosition) >= MOVED_EPSILON)
            {
                LastTargetPosition = Target.Transform.Position;
                SetPosition();
            }

            return;
        }

        // Capped at 1 so the last step lands exactly on the end: 0.99 plus 0.02 becomes 1, and the
        // arrival branch below runs in the same update.
        _time = MathF.Min(1f, _time + Time.DeltaTime);
        float p = speedCurve.Evaluate(_time);
        float h = heightCurve.Evaluate(_time);
        // Only the position clamps the curve's value. If the curve rises to 1.1, the path stops at
        // the end point while the radius below overshoots by a tenth of its change.
        SpiritArt.Transform.Position = _startPosition + ((_endPosition - _startPosition) * Math.Clamp(p, 0f, 1f)) + (Rotations.Up * h);
        SetRadius(_startRadius + (p * (_endRadius - _startRadius)));
        if (_time >= 1f)
        {
            (_, Quaternion rotation, _) = GetPositionRotation(Target);
            SpiritArt.Transform.Rotation = rotation;
            Action<Spirit>? callback = _finishedTravelCallback;
            // Cleared before the call, so a callback that starts another flight does not lose the
            // one it has just set.
            _finishedTravelCallback = null;
            callback?.Invoke(this);
        }
    }

    private void SetRadius(float radius)
    {
        Effect?.SetFloat(ParticleEffect.RADIUS_PROPERTY, radius);
        if (AxisRotation != null)
        {
            AxisRotation.RadiusModifier = radius;
        }
    }

    /// <summary>The first spirit point of the building; on a wall the spot moves onto the wall, keeping its height.</summary>
    private static (Vector3 Position, Quaternion Rotation, float Radius) GetPositionRotation(Building building)
    {
        SpiritPoint? point = building.ArtInstance.GetComponentInChildren<SpiritPoint>(true);
        if (point == null)
        {
            return (building.Transform.Position + (Rotations.Up * building.Height), Quaternion.Identity, 1f);
        }

        Vector3 position = point.Transform.Position;
        if (building.ArtInstance.GetComponent<IWallScoring>() is { } wall)
        {
            Vector3 onWall = wall.ClosestPointOnWall(position);
            position = new Vector3(onWall.X, position.Y, onWall.Z);
        }

        // The radius follows the building's x scale: a point radius of 2 on a building scaled by
        // 1.5 gives 3.
        return (position, point.Transform.Rotation, point.Radius * building.Transform.LocalScale.X);
    }
}
