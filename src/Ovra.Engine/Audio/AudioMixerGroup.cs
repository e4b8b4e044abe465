namespace Ovra.Engine.Audio;

/// <summary>A node of a mixer's group tree. Its gain multiplies into every group below it.</summary>
public sealed class AudioMixerGroup
{
    private float _snapshotDb;
    private float _fromDb;
    private float _toDb;
    private bool _hasOverride;
    private float _overrideDb;
    private long _cachedStamp = -1;
    private float _cachedGain;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
    }

    public AudioMixer Mixer { get; }

    public string Name { get; }

    public AudioMixerGroup? Parent { get; }

    /// <summary>The group's own volume now: an exposed parameter set from code wins over the snapshots.</summary>
    public float VolumeDb => _hasOverride ? _overrideDb : _snapshotDb;

    /// <summary>Linear gain of this group and all its parents.</summary>
    public float EffectiveGain
    {
        get
        {
            var gain = 1f;
            for (var group = this; group != null; group = group.Parent)
            {
                gain *= AudioGain.DbToLinear(group.VolumeDb);
            }

            return gain;
        }
    }

    public override string ToString() => Name;

    // Computed once per rendered block; voices on the same group share it.
    internal float GainForBlock(long stamp)
    {
        if (_cachedStamp != stamp)
        {
            _cachedGain = EffectiveGain;
            _cachedStamp = stamp;
        }

        return _cachedGain;
    }

    internal float SnapshotDb => _snapshotDb;

    internal void SetSnapshotDb(float db) => _snapshotDb = db;

    internal void BeginTransition(float toDb)
    {
        _fromDb = _snapshotDb;
        _toDb = toDb;
    }

    internal void StepTransition(float t) => _snapshotDb = _fromDb + ((_toDb - _fromDb) * t);

    internal void SetOverride(float db)
    {
        _hasOverride = true;
        _overrideDb = db;
    }

    internal void ClearOverride() => _hasOverride = false;
}
