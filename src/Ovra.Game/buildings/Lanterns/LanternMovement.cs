/*
 * Moves one lantern through a flight whose lifetime, speed, drift and sway are drawn in
 * Initialize, which has to run before each flight. Tick applies them and deactivates the object
 * when the lifetime is used up, which is the signal its manager uses to pool it.
 */
using System.Numerics;
using Ovra.Core.Animation;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;

namespace Ovra.Code.Buildings;

/// <summary>One lantern in flight: it rises at its speed, drifts with the wind, sways and scales over its life.</summary>
public sealed class LanternMovement : Component
{
    private const float TIME_OFFSET_RANGE = 10f;
    private const float SWAY_FREQUENCY = 4f;

    private float _timeElapsed;
    private float _lifeTime;
    private float _speed;
    private float _windStrength;
    private float _swayIntensity;
    private float _timeOffset;
    private Vector2 _windDirection;

    public Vector2 LifetimeMinMax { get; set; } = new(6f, 9f);

    public Vector2 SpeedMinMax { get; set; } = new(1f, 2f);

    public Vector2 WindStrengthMinMax { get; set; } = new(0.5f, 1.5f);

    public Vector2 SwayIntensityMinMax { get; set; } = new(5f, 12f);

    public Curve ScaleAnimCurve { get; set; } = Curve.Linear(0f, 1f, 1f, 1f);

    public void Initialize()
    {
        _lifeTime = GlobalRandom.Range(LifetimeMinMax.X, LifetimeMinMax.Y);
        _speed = GlobalRandom.Range(SpeedMinMax.X, SpeedMinMax.Y);
        _windStrength = GlobalRandom.Range(WindStrengthMinMax.X, WindStrengthMinMax.Y);
        _swayIntensity = GlobalRandom.Range(SwayIntensityMinMax.X, SwayIntensityMinMax.Y);
        // A random phase keeps lanterns released together from swaying in step.
        _timeOffset = GlobalRandom.Range(-TIME_OFFSET_RANGE, TIME_OFFSET_RANGE);
        _timeElapsed = 0f;
        // The wind is sampled once per flight, so a later change affects only lanterns initialized
        // after it.
        Vector4 wind = ShaderGlobals.GetVector(WindDirection.SHADER_NAME);
        _windDirection = new Vector2(wind.X, wind.Y);
    }

    public void Tick()
    {
        if (!SceneObject.ActiveSelf)
        {
            return;
        }

        float t = Time.GameTime;
        float dt = Time.UnscaledDeltaTime;
        Transform transform = Transform;
        // Drift scales with the rising speed. At speed 2, strength 1.5, direction (1, 0) and a dt
        // of 0.1, the lantern rises 0.2 and moves 0.3 along X.
        float drift = _speed * _windStrength * dt;
        transform.Position += new Vector3(_windDirection.X * drift, _speed * dt, _windDirection.Y * drift);
        float life = _lifeTime > 0f ? _timeElapsed / _lifeTime : 1f;
        transform.LocalScale = new Vector3(ScaleAnimCurve.Evaluate(life));
        float phase = (SWAY_FREQUENCY * t) + _timeOffset;
        // Sine and cosine on two axes make the tilt circle around instead of rocking back and
        // forth.
        transform.LocalEulerAngles = new Vector3(_swayIntensity * MathF.Sin(phase), 0f, _swayIntensity * MathF.Cos(phase));
        _timeElapsed += dt;
        if (_lifeTime <= _timeElapsed)
        {
            SceneObject.SetActive(false);
        }
    }
}
