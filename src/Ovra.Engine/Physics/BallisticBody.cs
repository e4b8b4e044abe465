using System.Numerics;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;

namespace Ovra.Engine.Physics;

/// <summary>
/// A free-flying body for debris: velocity and spin integrated each frame with the scaled frame time, gravity
/// from <see cref="Physics.Gravity"/>, and no collision response.
/// </summary>
public sealed class BallisticBody : Component
{
    private float _mass = 1f;

    /// <summary>World velocity in units per second.</summary>
    public Vector3 Velocity { get; set; }

    /// <summary>World spin axis scaled by the rate in radians per second.</summary>
    public Vector3 AngularVelocity { get; set; }

    public bool UseGravity { get; set; } = true;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be positive and finite.");
            }

            _mass = value;
        }
    }

    /// <summary>An instant change of momentum.</summary>
    public void AddImpulse(Vector3 impulse) => Velocity += impulse / _mass;

    /// <summary>
    /// An instant push away from <paramref name="position"/>: the impulse <paramref name="force"/> at the centre,
    /// falling off linearly to nothing at <paramref name="radius"/> (a radius of 0 or less reaches everywhere).
    /// A body exactly at the centre is pushed straight up.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 position, float radius)
    {
        var offset = Transform.Position - position;
        float distance = offset.Length();
        float falloff = 1f;
        if (radius > 0f)
        {
            if (distance >= radius)
            {
                return;
            }

            falloff = 1f - (distance / radius);
        }

        var direction = distance > 1e-6f ? offset / distance : Vector3.UnitY;
        AddImpulse(direction * (force * falloff));
    }

    protected override void Update() => Step(Time.DeltaTime);

    internal void Step(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }

        if (UseGravity)
        {
            Velocity += Physics.Gravity * dt;
        }

        var t = Transform;
        t.Position += Velocity * dt;
        float rate = AngularVelocity.Length();
        if (rate > 1e-6f)
        {
            var spin = Quaternion.CreateFromAxisAngle(AngularVelocity / rate, rate * dt);
            t.Rotation = Quaternion.Normalize(spin * t.Rotation);
        }
    }
}
