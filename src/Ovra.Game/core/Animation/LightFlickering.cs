/*
 * Gives a group of lights one shared flicker: each tick computes a single intensity and writes it
 * to the whole list. OnFirstFrame draws one random number that shifts both the curve position and
 * the sine phase, so separate instances do not pulse in step. Tick then advances the curve
 * position and scales the sine by the curve.
 */
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Rendering;
using Ovra.Engine.Timing;

namespace Ovra.Core.Animation;

/// <summary>Lights whose intensity follows a sine wave shaped by an interference curve, each with its own phase.</summary>
public sealed class LightFlickering : IAnimation
{
    private List<Light> _lightSourceReferences = new();
    private Curve _interferenceCurve = Curve.Constant(0f, 1f, 1f);
    private float _lightIntensity;
    private float _intensity;
    private float _speed;
    private float _timeElapsed;
    private float _randomTimeOffset;

    public List<Light> LightSourceReferences
    {
        get => _lightSourceReferences;
        set => _lightSourceReferences = value;
    }

    public Curve InterferenceCurve
    {
        get => _interferenceCurve;
        set => _interferenceCurve = value;
    }

    public float LightIntensity
    {
        get => _lightIntensity;
        set => _lightIntensity = value;
    }

    public float Intensity
    {
        get => _intensity;
        set => _intensity = value;
    }

    public float Speed
    {
        get => _speed;
        set => _speed = value;
    }

    public override void Tick(float scaleDeltatime)
    {
        _timeElapsed += Time.UnscaledDeltaTime * 0.1f * scaleDeltatime;
        // One subtraction is enough to wrap the curve position as long as a single step adds no
        // more than 1.
        if (_timeElapsed > 1f)
        {
            _timeElapsed -= 1f;
        }

        float wave = MathF.Sin((Time.GameTime + _randomTimeOffset) * _speed);
        float curve = _interferenceCurve.Evaluate(_timeElapsed);
        // The sine is remapped from -1..1 to 0..1, so light intensity 2 and intensity 1 give 2.5
        // at wave 0; a curve value of 0.5 halves that to 1.25.
        float intensity = curve * (_lightIntensity + (_intensity * ((wave * 0.5f) + 0.5f)));
        for (int i = 0; i < _lightSourceReferences.Count; i++)
        {
            _lightSourceReferences[i].Intensity = intensity;
        }

        base.Tick(scaleDeltatime);
    }

    protected override void OnFirstFrame()
    {
        float r = GlobalRandom.Range(0f, 100f);
        _timeElapsed += r / 100f;
        _randomTimeOffset = r;
    }
}
