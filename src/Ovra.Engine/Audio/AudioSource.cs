using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.Audio;

/// <summary>
/// Plays a clip from its scene object: volume, pitch, loop, 2D/3D placement with roll-off, and a mixer group.
/// It stops when disabled or destroyed; with <see cref="PlayOnAwake"/> it starts whenever it is enabled.
/// </summary>
public sealed class AudioSource : Component
{
    private SourceVoice _voice;

    public AudioSource()
    {
        _voice = new SourceVoice(this);
    }

    public AudioClip? Clip
    {
        get => _voice.Clip;
        set => _voice.Clip = value;
    }

    public float Volume
    {
        get => _voice.Volume;
        set => _voice.Volume = value;
    }

    public float Pitch
    {
        get => _voice.Pitch;
        set => _voice.Pitch = value;
    }

    public bool Loop
    {
        get => _voice.Loop;
        set => _voice.Loop = value;
    }

    public float SpatialBlend
    {
        get => _voice.SpatialBlend;
        set => _voice.SpatialBlend = value;
    }

    public float MinDistance
    {
        get => _voice.MinDistance;
        set => _voice.MinDistance = value;
    }

    public float MaxDistance
    {
        get => _voice.MaxDistance;
        set => _voice.MaxDistance = value;
    }

    public AudioRolloffMode RolloffMode
    {
        get => _voice.RolloffMode;
        set => _voice.RolloffMode = value;
    }

    public AudioMixerGroup? OutputAudioMixerGroup
    {
        get => _voice.OutputAudioMixerGroup;
        set => _voice.OutputAudioMixerGroup = value;
    }

    public bool PlayOnAwake { get; set; } = true;

    public bool IsPlaying => _voice.IsPlaying;

    /// <summary>Playback position in seconds; set it before <see cref="Play"/> to start there.</summary>
    public float Time
    {
        get => _voice.Time;
        set => _voice.Time = value;
    }

    public int TimeSamples
    {
        get => _voice.TimeSamples;
        set => _voice.TimeSamples = value;
    }

    public void Play()
    {
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Cannot play the disabled audio source on '{Name}'.");
            return;
        }

        _voice.Play();
    }

    public void Stop() => _voice.Stop();

    /// <summary>Takes every setting of a template source (clip, levels, 3D settings, group, play on wake), not its play state.</summary>
    public void CopySettingsFrom(AudioSource template)
    {
        ArgumentNullException.ThrowIfNull(template);
        _voice.CopySettingsFrom(template._voice);
        PlayOnAwake = template.PlayOnAwake;
    }

    protected override void OnEnabled()
    {
        if (PlayOnAwake)
        {
            _voice.Play();
        }
    }

    protected override void OnDisabled() => _voice.Stop();

    protected override void OnDestroyed() => _voice.Stop();

    protected internal override void OnCloned(Component source)
    {
        // The field copy shares the template's voice; the copy needs its own.
        _voice = new SourceVoice(this);
        _voice.CopySettingsFrom(((AudioSource)source)._voice);
    }

    private sealed class SourceVoice(AudioSource owner) : AudioVoice(AudioSystem.Renderer)
    {
        protected override void RefreshPosition() => Position = owner.Transform.Position;
    }
}
