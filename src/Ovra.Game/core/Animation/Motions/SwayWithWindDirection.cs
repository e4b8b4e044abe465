/*
 * Tilts the object in world space by a sine of game time, about a horizontal axis that
 * OnFirstFrame derives from the wind.
 */
using System.Numerics;
using Ovra.Core.Animation;
using Ovra.Engine;
using Ovra.Engine.Rendering;
using Ovra.Engine.Timing;

namespace Ovra.Animation;

/// <summary>Sways across the wind read once at start.</summary>
public sealed class SwayWithWindDirection : IAnimation
{
    private Vector3 _swayDirection;
    private float _randomTimeOffset;

    public override void Tick(float scaleDeltatime)
    {
        float w = MathF.Sin(Time.GameTime + _randomTimeOffset) * 7.5f;
        // The axis is not normalised, so a longer wind vector sways further. Wind (1, 0) gives
        // axis (0, 0, -1), hence a z tilt of up to 7.5 degrees either way.
        Transform.EulerAngles = new Vector3(w * _swayDirection.X, 0f, w * _swayDirection.Z);
        base.Tick(scaleDeltatime);
    }

    protected override void OnFirstFrame()
    {
        Vector4 wind = ShaderGlobals.GetVector(WindDirection.SHADER_NAME);
        Transform.Rotation = Quaternion.Identity;

        // Up crossed with the wind (x, 0, y).
        _swayDirection = Vector3.Cross(Rotations.Up, new Vector3(wind.X, 0f, wind.Y));
        _randomTimeOffset = GlobalRandom.Range(-1f, 1f);
    }
}
