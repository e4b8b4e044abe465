namespace Ovra.Engine.Audio;

/// <summary>A stored set of group volumes that the mixer can move to over time.</summary>
public sealed class AudioMixerSnapshot
{
    private readonly Dictionary<AudioMixerGroup, float> _volumes = [];

    internal AudioMixerSnapshot(AudioMixer mixer, string name)
    {
        Mixer = mixer;
        Name = name;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    /// <summary>Sets the volume this snapshot gives a group; groups it does not name keep their value when it is applied.</summary>
    public void SetVolume(AudioMixerGroup group, float db)
    {
        ArgumentNullException.ThrowIfNull(group);
        if (group.Mixer != Mixer)
        {
            throw new ArgumentException($"Group \"{group.Name}\" belongs to another mixer.", nameof(group));
        }

        _volumes[group] = db;
    }

    public bool TryGetVolume(AudioMixerGroup group, out float db) => _volumes.TryGetValue(group, out db);

    /// <summary>Moves the mixer's group volumes to this snapshot over the given seconds of audio time.</summary>
    public void TransitionTo(float seconds) => Mixer.TransitionTo(this, seconds);

    public override string ToString() => Name;
}
