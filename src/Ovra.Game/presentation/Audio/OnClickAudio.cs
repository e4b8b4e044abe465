using Ovra.Engine.Audio;
using Ovra.Engine.Scenes;

namespace Ovra.Audio;

/// <summary>Plays its sound on its own source; bound to interface clicks and called by surface effects.</summary>
public sealed class OnClickAudio : Component
{
    private AudioReference? _audio;
    private AudioSource? _audioSource;

    public AudioReference? Audio
    {
        get => _audio;
        set => _audio = value;
    }

    public AudioSource? AudioSource
    {
        get => _audioSource;
        set => _audioSource = value;
    }

    public void Play()
    {
        if (_audio != null && _audioSource != null)
        {
            _audio.PlayOwnAudioSource(_audioSource);
        }
    }
}
