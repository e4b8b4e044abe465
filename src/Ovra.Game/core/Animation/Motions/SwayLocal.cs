/*
 * Sets the local rotation from a sine of game time, with a random phase from OnFirstFrame so that
 * instances differ.
 */
using System.Numerics;
using Ovra.Core.Animation;
using Ovra.Engine;
using Ovra.Engine.Timing;

namespace Ovra.Animation;

/// <summary>Sways its local rotation back and forth about a set direction.</summary>
public sealed class SwayLocal : IAnimation
{
    public Vector3 SwayDirection;
    public float SwayIntensity;

    private float _randomTimeOffset;

    public override void Tick(float scaleDeltatime)
    {
        float w = SwayIntensity * MathF.Sin(Time.GameTime + _randomTimeOffset);
        // The angles are assigned, not added, so any earlier local rotation is overwritten, and
        // SwayDirection.Y has no effect.
        Transform.LocalEulerAngles = new Vector3(w * SwayDirection.X, 0f, w * SwayDirection.Z);
        base.Tick(scaleDeltatime);
    }

    protected override void OnFirstFrame()
    {
        _randomTimeOffset = GlobalRandom.Range(-1f, 1f);
    }
}
