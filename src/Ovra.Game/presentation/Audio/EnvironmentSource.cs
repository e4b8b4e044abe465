using Ovra.Engine.Audio;
using Ovra.Engine.Scenes;

namespace Ovra.Audio;

/// <summary>Marks a scenery object as an emitter of its audio source's clip; one shared source per clip plays near the listener.</summary>
public sealed class EnvironmentSource : Component
{
    private AudioSource? _audioSource;
    private AudioSource? _registered;

    /// <summary>The emitter's own source: its clip names the sound and it is the template of the shared source.</summary>
    public AudioSource? AudioSource
    {
        get => _audioSource;
        set => _audioSource = value;
    }

    protected override void OnCreated()
    {
        _audioSource ??= GetComponent<AudioSource>();
        if (_audioSource != null)
        {
            _registered = _audioSource;
            EnvironmentSourceManager.Add(_audioSource, this);
        }
    }

    protected override void OnDestroyed()
    {
        if (_registered != null)
        {
            EnvironmentSourceManager.Remove(_registered, this);
            _registered = null;
        }
    }
}
