/*
 * Fades one pooled loop source in and out. AudioManager.BeginLoop calls Start and then Update each
 * frame; End only turns the fade round, and Update gives the source back once the volume reaches
 * zero.
 */
using Ovra.Engine;
using Ovra.Engine.Timing;

namespace Ovra.Audio;

/// <summary>A looped sound that fades in when started and fades out, then frees its source, when ended.</summary>
public sealed class LoopSourceHandler
{
    private AudioSourceHandler? _audioSourceHandler;
    private AudioReference? _audioReference;
    private bool _on;
    private float _volume;
    private float _fadeSpeed;

    public bool IsOn => _on;

    public float Volume => _volume;

    public AudioSourceHandler? AudioSourceHandler => _audioSourceHandler;

    public void Start(AudioReference audioReference, float fadeSpeed)
    {
        ArgumentNullException.ThrowIfNull(audioReference);
        _audioSourceHandler = audioReference.GetLoopSource();
        // The pooled source may still carry an older volume, so it is silenced before it starts.
        _audioSourceHandler?.SetVolume(0f);
        _audioSourceHandler?.Play();
        _audioReference = audioReference;
        _volume = 0f;
        _fadeSpeed = fadeSpeed;
        _on = true;
    }

    /// <summary>One frame of fading; true once it has faded out and released its source.</summary>
    public bool Update()
    {
        var dt = Time.DeltaTime;
        if (_on && _volume < 1f)
        {
            _volume = Mathf.Clamp01(_volume + (dt * _fadeSpeed));
        }
        else if (!_on && _volume > 0f)
        {
            // With a fade speed of 0.5, going from 1 to 0 takes two seconds. The value may drop
            // below 0, which the source handler clamps.
            _volume -= dt * _fadeSpeed;
        }

        _audioSourceHandler?.SetVolume(_volume);
        if (_on || _volume > 0f)
        {
            return false;
        }

        // There is no source when the reference had no clips; the loop then ends without returning
        // anything.
        if (_audioSourceHandler != null)
        {
            _audioReference!.ReturnLoopSource(_audioSourceHandler);
            _audioSourceHandler = null;
        }

        return true;
    }

    public void End() => _on = false;

    public void SetVolume(float volume)
    {
        // The next Update fades on from this value, so a lowered loop that is still on rises
        // again.
        _volume = volume;
        _audioSourceHandler?.SetVolume(volume);
    }
}
