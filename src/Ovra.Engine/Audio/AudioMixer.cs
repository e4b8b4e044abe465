/*
 * Keeps a mixer's groups, named volume parameters and snapshots, and moves the group volumes from
 * one snapshot to another. A snapshot's TransitionTo leads here, where each group gets a start and
 * a target and the mixer registers with its renderer. The renderer then calls Advance after each
 * mixed block until it returns false. Exposed parameters work beside this as overrides on the
 * group, hiding the snapshot volume without stopping its movement.
 */
namespace Ovra.Engine.Audio;

/// <summary>
/// A tree of groups under "Master", exposed volume parameters by name (in dB) and snapshots.
/// Transitions run on rendered audio time, so they finish while the game is paused.
/// </summary>
public sealed class AudioMixer
{
    private readonly List<AudioMixerGroup> _groups = [];
    private readonly List<AudioMixerSnapshot> _snapshots = [];
    /// <summary>
    /// Several names may lead to one group; they then share its single override.
    /// </summary>
    private readonly Dictionary<string, AudioMixerGroup> _exposed = new(StringComparer.Ordinal);
    private readonly AudioRenderer _renderer;
    /// <summary>
    /// Zero means that no transition is running; IsTransitioning and Advance both rely on it.
    /// </summary>
    private float _transitionLength;
    private float _transitionElapsed;

    public AudioMixer(string name, AudioRenderer? renderer = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        _renderer = renderer ?? AudioSystem.Renderer;
        Master = new AudioMixerGroup(this, "Master", null);
        _groups.Add(Master);
    }

    public string Name { get; }

    public AudioMixerGroup Master { get; }

    public IReadOnlyList<AudioMixerGroup> Groups => _groups;

    public IReadOnlyList<AudioMixerSnapshot> Snapshots => _snapshots;

    public bool IsTransitioning => _transitionLength > 0f;

    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        // Only Master has no parent, so each group's gain chain ends there.
        parent ??= Master;
        if (parent.Mixer != this)
        {
            throw new ArgumentException($"Group \"{parent.Name}\" belongs to another mixer.", nameof(parent));
        }

        var group = new AudioMixerGroup(this, name, parent);
        _groups.Add(group);
        return group;
    }

    /// <summary>
    /// Names need not be unique; the earliest added match wins.
    /// </summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (var group in _groups)
        {
            if (group.Name == name)
            {
                return group;
            }
        }

        return null;
    }

    /// <summary>Makes a group's volume reachable by name through <see cref="SetFloat"/>.</summary>
    public void ExposeVolume(string parameter, AudioMixerGroup group)
    {
        ArgumentNullException.ThrowIfNull(parameter);
        ArgumentNullException.ThrowIfNull(group);
        if (group.Mixer != this)
        {
            throw new ArgumentException($"Group \"{group.Name}\" belongs to another mixer.", nameof(group));
        }

        // Exposing a name again redirects it to the new group, while an override already set on
        // the former group stays in place.
        _exposed[parameter] = group;
    }

    /// <summary>Sets an exposed parameter in dB; from then on snapshots no longer move it. False for an unknown name.</summary>
    public bool SetFloat(string parameter, float db)
    {
        // NaN is refused too, since it would pass through the decibel conversion into the gain of
        // this group and those below it.
        if (!_exposed.TryGetValue(parameter, out var group) || float.IsNaN(db))
        {
            return false;
        }

        group.SetOverride(db);
        return true;
    }

    public bool GetFloat(string parameter, out float db)
    {
        if (_exposed.TryGetValue(parameter, out var group))
        {
            db = group.VolumeDb;
            return true;
        }

        db = 0f;
        return false;
    }

    /// <summary>Hands an exposed parameter back to the snapshots.</summary>
    public bool ClearFloat(string parameter)
    {
        if (!_exposed.TryGetValue(parameter, out var group))
        {
            return false;
        }

        // The volume jumps to the snapshot value as it stands now, including any transition
        // progress made under the override.
        group.ClearOverride();
        return true;
    }

    public AudioMixerSnapshot AddSnapshot(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var snapshot = new AudioMixerSnapshot(this, name);
        _snapshots.Add(snapshot);
        return snapshot;
    }

    public AudioMixerSnapshot? FindSnapshot(string name)
    {
        foreach (var snapshot in _snapshots)
        {
            if (snapshot.Name == name)
            {
                return snapshot;
            }
        }

        return null;
    }

    internal void TransitionTo(AudioMixerSnapshot snapshot, float seconds)
    {
        if (snapshot.Mixer != this)
        {
            throw new ArgumentException($"Snapshot \"{snapshot.Name}\" belongs to another mixer.", nameof(snapshot));
        }

        // Groups the snapshot omits get their present value as target. Otherwise a group caught at
        // -10 dB on its way to 0 would keep following its old target.
        foreach (var group in _groups)
        {
            group.BeginTransition(snapshot.TryGetVolume(group, out var db) ? db : group.SnapshotDb);
        }

        // The negated test catches NaN as well as zero and negative lengths. Finishing at once
        // also zeroes the length of a transition already running, so the renderer drops this mixer
        // at its next Advance.
        if (!(seconds > 0f))
        {
            FinishTransition();
            return;
        }

        _transitionLength = seconds;
        // A transition started during another begins its clock anew from the volumes reached so
        // far; the renderer does not list the mixer twice.
        _transitionElapsed = 0f;
        _renderer.TrackTransition(this);
    }

    /// <summary>Advances a running transition; false once it has ended.</summary>
    internal bool Advance(float seconds)
    {
        if (_transitionLength <= 0f)
        {
            return false;
        }

        _transitionElapsed += seconds;
        // Testing the end before interpolating keeps t below 1 and lands on the target when a
        // block overshoots. The renderer's Clear uses this by passing float.MaxValue.
        if (_transitionElapsed >= _transitionLength)
        {
            FinishTransition();
            return false;
        }

        // The movement is linear in decibels: from 0 to -20 dB over 2 seconds, 0.5 seconds gives t
        // = 0.25 and -5 dB.
        var t = _transitionElapsed / _transitionLength;
        foreach (var group in _groups)
        {
            group.StepTransition(t);
        }

        return true;
    }

    private void FinishTransition()
    {
        // A step of 1 puts each group at its target, whatever progress was made before.
        foreach (var group in _groups)
        {
            group.StepTransition(1f);
        }

        _transitionLength = 0f;
        _transitionElapsed = 0f;
    }

    public override string ToString() => Name;
}
