/*
 * Plays background ambience on two pairs of looped sources, one for the biome and one for the
 * weather. In each pair a flag names the source that fades in while the other fades out, and a
 * change of bed flips the flag and starts the new clip on the source now named. SetTimeOfDay and
 * SetWeather take in outside changes, and Update polls the biome and moves the volumes. Initialize
 * must run before them, as it supplies the settings and creates the sources.
 */
using Ovra.Engine;
using Ovra.Engine.Audio;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Island.Generation;

namespace Ovra.Audio;

/// <summary>One looped biome bed (by biome and day or night) and one weather bed, each on a cross-fading pair.</summary>
public sealed class AmbiencePlayer
{
    private AudioSource _biomeA = null!;
    private AudioSource _biomeB = null!;
    private AudioSource _weatherA = null!;
    private AudioSource _weatherB = null!;
    /// <summary>
    /// True makes source A the one fading in, false source B. Flip it before starting a clip, or
    /// the new clip replaces the one being heard.
    /// </summary>
    private bool _biomeTarget;
    private bool _weatherTarget;
    private AudioManagerSettings _audioManagerSettings = null!;
    private bool _prevNight;
    private BiomeType _prevBiome;
    /// <summary>
    /// Set when night or biome changes and cleared by Update, so both changing before the next
    /// switch cause a single cross-fade.
    /// </summary>
    private bool _needBiomeUpdate;
    private float _maxAmbienceVolume;
    private float _maxWeatherVolume;
    private float _startDeley = 1f;
    /// <summary>
    /// Share of the clip within which a random start may fall: a 60-second clip starts somewhere in
    /// its first 57 seconds.
    /// </summary>
    private float _percentile = 0.95f;
    private float _targetVolume = 1f;
    /// <summary>
    /// Overall factor on both beds, moved towards _targetVolume by at most 1 per second.
    /// </summary>
    private float _volume = 1f;

    public bool IsNight => _prevNight;

    public float Volume => _volume;

    public float TargetVolume
    {
        get => _targetVolume;
        set => _targetVolume = value;
    }

    public AudioSource BiomeA => _biomeA;

    public AudioSource BiomeB => _biomeB;

    public AudioSource WeatherA => _weatherA;

    public AudioSource WeatherB => _weatherB;

    /// <summary>The biome source now fading in.</summary>
    public AudioSource BiomeTargetSource => _biomeTarget ? _biomeA : _biomeB;

    public AudioSource WeatherTargetSource => _weatherTarget ? _weatherA : _weatherB;

    public void Initialize(Transform parent, AudioManagerSettings audioManagerSettings)
    {
        ArgumentNullException.ThrowIfNull(audioManagerSettings);
        _audioManagerSettings = audioManagerSettings;
        _biomeA = CreateSource("Biome A", parent, audioManagerSettings.BiomeMixerGroup);
        _biomeB = CreateSource("Biome B", parent, audioManagerSettings.BiomeMixerGroup);
        _weatherA = CreateSource("Weather A", parent, audioManagerSettings.WeatherMixerGroup);
        _weatherB = CreateSource("Weather B", parent, audioManagerSettings.WeatherMixerGroup);
    }

    public void SetTimeOfDay(float time)
    {
        // Both ends are exclusive: with a range of 0.7 to 0.9, 0.8 is night while 0.7 and 0.9 are
        // day.
        var range = _audioManagerSettings.NightRange;
        var night = range.X < time && time < range.Y;
        if (night != _prevNight)
        {
            _prevNight = night;
            _needBiomeUpdate = true;
        }
    }

    public void SetWeather(bool rain, bool wind)
    {
        // Flipped on each call, even with unchanged flags, so a repeated call cross-fades to a new
        // start of the same bed.
        _weatherTarget = !_weatherTarget;
        var asset = _audioManagerSettings.FindWeatherAssets(rain, wind);
        if (asset == null)
        {
            // Fading the target to silence keeps an older bed from coming back when the weather clears.
            _maxWeatherVolume = 0f;
            return;
        }

        _maxWeatherVolume = asset.MaxVolume;
        StartBed(WeatherTargetSource, asset.AudioClip);
    }

    public void Update()
    {
        var dt = Time.DeltaTime;
        _volume = Mathf.MoveTowards(_volume, _targetVolume, dt);
        // The overall volume already moves during this delay, but no bed is switched or faded. At
        // 0.25 seconds a frame, four updates use up the delay and the fifth goes on.
        if (_startDeley > 0f)
        {
            _startDeley -= dt;
            return;
        }

        if (_needBiomeUpdate)
        {
            _needBiomeUpdate = false;
            UpdateBiomeAudio();
        }

        // Runs after the flag was handled, so a biome change seen here switches the bed on the
        // next Update.
        CheckBiome();
        var speed = _audioManagerSettings.AmbientTransitionSpeed;
        FadePair(_biomeTarget ? _biomeA : _biomeB, _biomeTarget ? _biomeB : _biomeA, _maxAmbienceVolume * _volume, dt * speed);
        FadePair(_weatherTarget ? _weatherA : _weatherB, _weatherTarget ? _weatherB : _weatherA, _maxWeatherVolume * _volume, dt * speed);
    }

    private void UpdateBiomeAudio()
    {
        // Flipped even when no bed is found; the old bed then becomes the outgoing source and
        // fades to silence.
        _biomeTarget = !_biomeTarget;
        var asset = _audioManagerSettings.FindBiomeAsset(_prevBiome, _prevNight);
        AudioManager.UpdateSnap();
        if (asset == null)
        {
            _maxAmbienceVolume = 0f;
            return;
        }

        _maxAmbienceVolume = asset.MaxVolume;
        StartBed(BiomeTargetSource, asset.AudioClip);
    }

    private void CheckBiome()
    {
        var view = AudioManager.GameView;
        // Without a view the last known biome stays in force.
        if (view == null)
        {
            return;
        }

        var biome = view.CurrentBiome;
        if (biome != _prevBiome)
        {
            _prevBiome = biome;
            _needBiomeUpdate = true;
        }
    }

    private void StartBed(AudioSource source, AudioClip? clip)
    {
        // A null clip is still assigned, so the source does not keep its former bed.
        source.Clip = clip;
        if (clip == null)
        {
            return;
        }

        source.Stop();
        source.Time = GlobalRandom.Range(0f, clip.Length * _percentile);
        source.Play();
    }

    /// <summary>
    /// Step is the largest volume change per call. The rise is capped at limit: from 0.45 with step
    /// 0.1 and limit 0.5 it ends at 0.5. The outgoing source goes down to 0 whatever the limit.
    /// </summary>
    private static void FadePair(AudioSource target, AudioSource other, float limit, float step)
    {
        if (target.Volume < limit)
        {
            target.Volume = Math.Clamp(target.Volume + step, 0f, limit);
        }
        else if (target.Volume > limit)
        {
            target.Volume = Math.Clamp(target.Volume - step, 0f, 1f);
        }

        if (other.Volume > 0f)
        {
            other.Volume = Math.Clamp(other.Volume - step, 0f, 1f);
        }
    }

    private static AudioSource CreateSource(string name, Transform parent, AudioMixerGroup? group)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var source = obj.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.OutputAudioMixerGroup = group;
        source.Loop = true;
        // Starts silent, so FadePair brings in the first bed gradually.
        source.Volume = 0f;
        return source;
    }
}
