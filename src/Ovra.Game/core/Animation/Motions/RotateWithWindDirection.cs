/*
 * Eases the object's world rotation towards a heading built from the wind vector. OnFirstFrame
 * reads that vector once, so later wind changes are not followed. Each tick shifts the heading by
 * a small sine and slerps part of the way from the current rotation.
 */
using System.Numerics;
using Ovra.Core.Animation;
using Ovra.Engine;
using Ovra.Engine.Rendering;
using Ovra.Engine.Timing;

namespace Ovra.Animation;

/// <summary>Turns towards the wind read once at start, wobbling a little; still while it belongs to a placement preview.</summary>
public sealed class RotateWithWindDirection : IAnimation
{
    private float _animationSpeed = 1f;
    private Vector2 _windDirection;
    private float _randomTimeOffset;

    public float AnimationSpeed
    {
        get => _animationSpeed;
        set => _animationSpeed = value;
    }

    public override void Tick(float scaleDeltatime)
    {
        if (IsFromBuildingTool)
        {
            return;
        }

        // Wind (1, 0) swings the x and z target between (0.85, 0.15) and (1.15, -0.15).
        float a = MathF.Sin(Time.GameTime + _randomTimeOffset) * 0.15f;
        Quaternion from = Transform.Rotation;
        Quaternion to = Rotations.LookRotation(new Vector3(_windDirection.X - a, 0f, _windDirection.Y + a), Rotations.Up);
        // Clamped so that a long frame lands on the target instead of turning past it.
        float t = Mathf.Clamp01(_animationSpeed * Time.DeltaTime * scaleDeltatime);
        Transform.Rotation = Quaternion.Slerp(from, to, t);
        base.Tick(scaleDeltatime);
    }

    protected override void OnFirstFrame()
    {
        Vector4 wind = ShaderGlobals.GetVector(WindDirection.SHADER_NAME);
        _windDirection = new Vector2(wind.X, wind.Y);
        _randomTimeOffset = GlobalRandom.Range(-1f, 1f);
    }
}
