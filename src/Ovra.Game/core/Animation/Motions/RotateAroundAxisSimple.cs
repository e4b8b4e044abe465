/*
 * Turns the object a little further on each tick, in unscaled time, after OnFirstFrame has
 * replaced its local rotation with a random yaw.
 */
using Ovra.Core.Animation;
using Ovra.Engine;
using Ovra.Engine.Timing;

namespace Ovra.Animation;

/// <summary>Spins about its own up axis from a random start angle.</summary>
public sealed class RotateAroundAxisSimple : IAnimation
{
    public float RotationSpeed = 24f;
    public float RadiusModifier = 1.25f;

    public override void Tick(float scaleDeltatime)
    {
        if (RadiusModifier == 0f)
        {
            RadiusModifier = 0.01f;
        }

        // The rate is speed divided by radius, so 24 / 1.25 gives 19.2 degrees per second; the
        // zero check above keeps this division finite.
        float degrees = RotationSpeed / RadiusModifier * Time.UnscaledDeltaTime * scaleDeltatime;
        Transform.LocalRotation *= Rotations.AngleAxis(degrees, Rotations.Up);
        base.Tick(scaleDeltatime);
    }

    protected override void OnFirstFrame()
    {
        Transform.LocalRotation = Rotations.Euler(0f, GlobalRandom.Range(-360f, 360f), 0f);
    }
}
