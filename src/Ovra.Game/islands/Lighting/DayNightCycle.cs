/*
 * Turns a stored day fraction and a set of light curves into the scene's lighting.
 * SetLightSettings starts a transition by setting _lerpTimer to 0. DayNightUpdate, meant to run
 * once per frame, advances that timer, then holds or advances the stored time and hands it to
 * DayAndNightSetValues, which reads the curves through Blend and writes the light, render
 * settings, shader value and audio time. The weather and property events only set flags and the
 * target time, which a transition then uses. No lighting is written before the first
 * SetLightSettings.
 */
using System.Numerics;
using Ovra.Audio;
using Ovra.Core;
using Ovra.Core.SaveLoad;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Island;
using Ovra.UI.MainMenus;

namespace Ovra.Lighting;

/// <summary>
/// Drives the sun, the trilight ambient, the fog and the lit-window value from the time of day, blending over a
/// short transition whenever new light settings arrive. The time of day lives in the player's preferences.
/// </summary>
public sealed class DayNightCycle : Component
{
    public const string TIME_OF_DAY_KEY = "time_of_day";
    public const string DAYNIGHT_CYCLE_KEY = "daynight_cycle";
    public const string GLOBAL_TIME_OF_DAY = "_GlobalTimeOfDay";

    private Light? _directionalLight;
    private float _dayCycleLengthInSeconds = 120f;
    private float _lightRotationSpeedModifier = 0.75f;
    private float _lerpSpeed = 1f;
    private float _defaultStartTimeOfDay;

    private LightSettings? _currentLightSettings;
    private LightSettings? _targetLightSettings;
    /// <summary>
    /// The day fraction a transition heads for; it is stored in the preferences when the transition
    /// ends, so the cycle goes on from there.
    /// </summary>
    private float _targetTimeOfDay;
    private float _timeValue;
    private bool _haveWeatherEffect;
    private bool _haveAuroraOrStellarProperty;
    /// <summary>
    /// The two multipliers as they stood when the transition began. Blending from these fixed
    /// starts, not from the running values, keeps the change linear in the timer.
    /// </summary>
    private float _tempAmbientFogDensityModifier = 1f;
    private float _tempDirectionalLightIntensityModifier = 1f;
    private float _currentAmbientFogDensityModifier = 1f;
    private float _currentDirectionalLightIntensityModifier = 1f;
    /// <summary>
    /// Runs from 0 to 1 in 1 / _lerpSpeed seconds, so a speed of 0.5 takes 2 seconds. The initial 1
    /// means no transition is under way.
    /// </summary>
    private float _lerpTimer = 1f;

    public Light? DirectionalLight { get => _directionalLight; set => _directionalLight = value; }

    public float DayCycleLengthInSeconds { get => _dayCycleLengthInSeconds; set => _dayCycleLengthInSeconds = value; }

    public float LightRotationSpeedModifier { get => _lightRotationSpeedModifier; set => _lightRotationSpeedModifier = value; }

    public float LerpSpeed { get => _lerpSpeed; set => _lerpSpeed = value; }

    public float DefaultStartTimeOfDay { get => _defaultStartTimeOfDay; set => _defaultStartTimeOfDay = value; }

    public LightSettings? TargetLightSettings => _targetLightSettings;

    public float TargetTimeOfDay => _targetTimeOfDay;

    /// <summary>The time of day last applied.</summary>
    public float TimeValue => _timeValue;

    public bool InTransition => _lerpTimer < 1f;

    public float FogModifier => _currentAmbientFogDensityModifier;

    public float IntensityModifier => _currentDirectionalLightIntensityModifier;

    public void SetLightSettings(LightSettings lightSettings)
    {
        ArgumentNullException.ThrowIfNull(lightSettings);
        // On the first call both sets become the new one, as there is no earlier look to fade
        // from. Later the previous target becomes the start, even if its own transition had not
        // finished.
        _targetLightSettings ??= lightSettings;
        _currentLightSettings = _targetLightSettings;
        _targetLightSettings = lightSettings;
        _tempAmbientFogDensityModifier = _currentAmbientFogDensityModifier;
        _tempDirectionalLightIntensityModifier = _currentDirectionalLightIntensityModifier;
        _lerpTimer = 0f;
        // Under Aurora or Stellar the target time is left as it stands, so one set by the property
        // handler survives. Otherwise a running cycle heads for the default start time and a
        // stopped one stays at the stored time.
        if (!_haveAuroraOrStellarProperty)
        {
            _targetTimeOfDay = PlayerPreferences.GetFloat(TIME_OF_DAY_KEY, 0f);
            if (PlayerPreferences.GetInt(DAYNIGHT_CYCLE_KEY, 1) == 1)
            {
                _targetTimeOfDay = _defaultStartTimeOfDay;
            }
        }
    }

    public void DayNightUpdate()
    {
        float dt = Time.DeltaTime;
        if (_lerpTimer < 1f)
        {
            _lerpTimer += dt * _lerpSpeed;
            float a = Mathf.Clamp01(_lerpTimer);
            if (!_haveAuroraOrStellarProperty)
            {
                // Without a weather effect both multipliers head back to 1. A flag that changes
                // during the transition moves the goal at once; one that changes afterwards waits
                // for the next SetLightSettings.
                float fogTarget = 1f;
                float intensityTarget = 1f;
                if (_haveWeatherEffect && _targetLightSettings != null)
                {
                    fogTarget = _targetLightSettings.AmbientFogDensityMultiplier;
                    intensityTarget = _targetLightSettings.LightIntensityMultiplier;
                }

                // Going from 1 to 1.5 with a at 0.4 gives 1 + 0.4 * 0.5 = 1.2.
                _currentAmbientFogDensityModifier = _tempAmbientFogDensityModifier + (a * (fogTarget - _tempAmbientFogDensityModifier));
                _currentDirectionalLightIntensityModifier = _tempDirectionalLightIntensityModifier + (a * (intensityTarget - _tempDirectionalLightIntensityModifier));
            }
            else if (_currentAmbientFogDensityModifier > 1f)
            {
                _currentAmbientFogDensityModifier = _tempAmbientFogDensityModifier + (a * (1f - _tempAmbientFogDensityModifier));
                _currentDirectionalLightIntensityModifier = _tempDirectionalLightIntensityModifier + (a * (1f - _tempDirectionalLightIntensityModifier));
            }

            if (_lerpTimer >= 1f)
            {
                // This must precede the read of the stored time below: the blend ends on the
                // target set at _targetTimeOfDay, and from this frame on the stored time is used,
                // so a late write would make the light jump.
                PlayerPreferences.SetFloat(TIME_OF_DAY_KEY, _targetTimeOfDay);
            }
        }

        // A day of 120 seconds gives 3 degrees per second, and the 0.75 modifier turns this object
        // at 2.25. The turn goes on while the time of day is held.
        float degreesPerSecond = 360f / _dayCycleLengthInSeconds;
        Transform.LocalRotation *= Rotations.AngleAxis(degreesPerSecond * _lightRotationSpeedModifier * dt, Vector3.UnitY);

        float stored = PlayerPreferences.GetFloat(TIME_OF_DAY_KEY, 0f);
        if (_lerpTimer >= 1f && PlayerPreferences.GetInt(DAYNIGHT_CYCLE_KEY, 1) == 1 && !MainMenuSettingsPage.PauseDayNightCycle)
        {
            // The fraction is advanced in degrees: 0.5 is 180, and 0.1 seconds at 3 degrees per
            // second make 180.3, stored as about 0.5008. Past 360 it restarts at 0 and the excess
            // is dropped.
            float t = (stored * 360f) + (degreesPerSecond * dt);
            float next = t > 360f ? 0f : t / 360f;
            PlayerPreferences.SetFloat(TIME_OF_DAY_KEY, next);
            DayAndNightSetValues(next);
        }
        else
        {
            DayAndNightSetValues(stored);
        }
    }

    protected override void OnCreated()
    {
        WeatherEffectManager.OnWeatherEffectChange += OnWeatherEffectChange;
        IslandPropertiesManager.OnPropertiesSet += OnIslandPropertiesSet;
    }

    protected override void OnDestroyed()
    {
        // The events are static, so a handler left subscribed would keep this component reachable
        // and still be called after its destruction.
        WeatherEffectManager.OnWeatherEffectChange -= OnWeatherEffectChange;
        IslandPropertiesManager.OnPropertiesSet -= OnIslandPropertiesSet;
    }

    private void OnWeatherEffectChange(bool haveEffect) => _haveWeatherEffect = haveEffect;

    private void OnIslandPropertiesSet(IslandProperties property)
    {
        _haveAuroraOrStellarProperty = property is IslandProperties.Aurora or IslandProperties.Stellar;
        if (property != IslandProperties.None && PlayerPreferences.GetInt(DAYNIGHT_CYCLE_KEY, 1) == 1
            && Core.ManagerSystem.RootManager.HasInstance
            && Core.ManagerSystem.RootManager.GetManager<IslandPropertiesManager>().GetPropertiesData(property) is { } row)
        {
            // This starts no transition itself; a running one or the next one uses the value. For
            // properties other than Aurora and Stellar, a later SetLightSettings replaces it.
            _targetTimeOfDay = row.DesiredTimeOfDay;
        }
    }

    private void DayAndNightSetValues(float v)
    {
        if (_currentLightSettings == null || _targetLightSettings == null)
        {
            return;
        }

        _timeValue = v;
        // The -1 tells Blend to read the target set alone at v, since 0 is a valid blend at the
        // start of a transition.
        float blend = _lerpTimer >= 1f ? -1f : Mathf.Clamp01(_lerpTimer);
        if (_directionalLight != null)
        {
            _directionalLight.Color = Blend(blend, v, static (s, t) => s.LightColor.Evaluate(t));
            _directionalLight.Intensity = Blend(blend, v, static (s, t) => s.LightIntensity.Evaluate(t)) * _currentDirectionalLightIntensityModifier;
            Vector3 euler = _directionalLight.Transform.LocalEulerAngles;
            // The curve drives the x angle only; y and z are written back unchanged.
            _directionalLight.Transform.LocalEulerAngles = new Vector3(Blend(blend, v, static (s, t) => s.LightAngle.Evaluate(t)), euler.Y, euler.Z);
        }

        RenderSettings.AmbientSkyColor = Blend(blend, v, static (s, t) => s.AmbientSkyColor.Evaluate(t));
        RenderSettings.AmbientEquatorColor = Blend(blend, v, static (s, t) => s.AmbientEquatorColor.Evaluate(t));
        RenderSettings.AmbientGroundColor = Blend(blend, v, static (s, t) => s.AmbientGroundColor.Evaluate(t));
        RenderSettings.SunBounce = Blend(blend, v, static (s, t) => s.SunBounce.Evaluate(t));
        RenderSettings.SunFill = Blend(blend, v, static (s, t) => s.SunFill.Evaluate(t));
        RenderSettings.FogColor = Blend(blend, v, static (s, t) => s.AmbientFogColor.Evaluate(t));
        RenderSettings.Fog = true;
        RenderSettings.FogDensity = Blend(blend, v, static (s, t) => s.AmbientFogDensitySquared.Evaluate(t)) * _currentAmbientFogDensityModifier;
        // Despite the global's name, it receives the WindowEmissive curve's value and not the time
        // v.
        ShaderGlobals.SetFloat(GLOBAL_TIME_OF_DAY, Blend(blend, v, static (s, t) => s.WindowEmissive.Evaluate(t)));
        AudioManager.SetTimeOfDay(v);
    }

    /// <summary>The target's value at v once the transition is over; during it, current(v) blended towards target(target time).</summary>
    private float Blend(float blend, float v, Func<LightSettings, float, float> read)
    {
        if (blend < 0f)
        {
            return read(_targetLightSettings!, v);
        }

        // With 2 from the current set, 1 from the target set and a blend of 0.25, the result is 2
        // - 0.25 = 1.75. DayNightUpdate does not advance v during a transition, so the start value
        // does not drift.
        float from = read(_currentLightSettings!, v);
        return from + ((read(_targetLightSettings!, _targetTimeOfDay) - from) * blend);
    }

    /// <summary>
    /// Follows the same rule as the float version, channel by channel and with alpha included.
    /// </summary>
    private Color Blend(float blend, float v, Func<LightSettings, float, Color> read)
    {
        if (blend < 0f)
        {
            return read(_targetLightSettings!, v);
        }

        Color from = read(_currentLightSettings!, v);
        Color to = read(_targetLightSettings!, _targetTimeOfDay);
        return new Color(
            from.R + ((to.R - from.R) * blend),
            from.G + ((to.G - from.G) * blend),
            from.B + ((to.B - from.B) * blend),
            from.A + ((to.A - from.A) * blend));
    }
}
