using System.Numerics;
using Ovra.Engine.Audio;

namespace Ovra.Audio;

/// <summary>One pooled source: the applied volume is the requested one clamped to 0..the maximum.</summary>
public sealed class AudioSourceHandler
{
    private readonly AudioSource _audioSource;
    private float _volume = 1f;
    private float _currentVolume = 1f;
    private float _maxVolume = 1f;

    public AudioSourceHandler(AudioSource audioSource)
    {
        ArgumentNullException.ThrowIfNull(audioSource);
        _audioSource = audioSource;
    }

    public AudioSource AudioSource => _audioSource;

    public bool IsPlaying => _audioSource.IsPlaying;

    /// <summary>Takes the base settings (when given), then the spatial blend; never plays on wake or loops; volume and maximum 1.</summary>
    public void Initialize(float spatialBlend, AudioSource? baseSettings)
    {
        if (baseSettings != null)
        {
            _audioSource.CopySettingsFrom(baseSettings);
        }

        _audioSource.SpatialBlend = spatialBlend;
        _audioSource.PlayOnAwake = false;
        _audioSource.Loop = false;
        _volume = 1f;
        _maxVolume = 1f;
        CalculateVolume();
    }

    public void SetMaxVolume(float maxVolume)
    {
        _maxVolume = maxVolume;
        CalculateVolume();
    }

    public void SetVolume(float volume)
    {
        _volume = volume;
        CalculateVolume();
    }

    public void CalculateVolume()
    {
        _currentVolume = Math.Clamp(_volume, 0f, Math.Max(0f, _maxVolume));
        _audioSource.Volume = _currentVolume;
    }

    public void Play() => _audioSource.Play();

    public void Stop() => _audioSource.Stop();

    public void SetPosition(Vector3 position) => _audioSource.Transform.Position = position;
}
