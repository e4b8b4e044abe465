using System.Numerics;

namespace Ovra.Engine.Audio;

/// <summary>
/// The software mixer: sums every playing voice into interleaved stereo float samples
/// with its gain, pan and group chain, and advances running snapshot transitions.
/// </summary>
public sealed class AudioRenderer
{
    private readonly List<AudioVoice> _active = new(128);
    private readonly List<AudioMixer> _transitions = new(4);
    private long _stamp;
    private float _masterVolume = 1f;

    public AudioRenderer(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>The listener's master volume, 0..1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
    }

    public Vector3 ListenerPosition { get; set; }

    public Quaternion ListenerRotation { get; set; } = Quaternion.Identity;

    /// <summary>Seconds of audio rendered so far.</summary>
    public double Time { get; private set; }

    public int ActiveVoiceCount => _active.Count;

    /// <summary>Fills the block (interleaved stereo, so half its length in frames) with the mix of all playing voices.</summary>
    public void Render(Span<float> stereo)
    {
        if (stereo.Length % 2 != 0)
        {
            throw new ArgumentException("A stereo block holds whole frames.", nameof(stereo));
        }

        stereo.Clear();
        var frames = stereo.Length / 2;
        if (frames == 0)
        {
            return;
        }

        _stamp++;
        // Backwards so a voice that ends can leave by swap-remove.
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            var voice = _active[i];
            if (!voice.Mix(stereo, _stamp))
            {
                RemoveAt(i);
            }
        }

        for (var i = 0; i < stereo.Length; i++)
        {
            stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
        }

        var seconds = (float)frames / SampleRate;
        Time += seconds;
        for (var i = _transitions.Count - 1; i >= 0; i--)
        {
            if (!_transitions[i].Advance(seconds))
            {
                _transitions.RemoveAt(i);
            }
        }
    }

    /// <summary>Stops every voice and ends every transition at its target.</summary>
    public void Clear()
    {
        for (var i = _active.Count - 1; i >= 0; i--)
        {
            _active[i].Stop();
        }

        foreach (var mixer in _transitions)
        {
            mixer.Advance(float.MaxValue);
        }

        _transitions.Clear();
        _masterVolume = 1f;
        ListenerPosition = Vector3.Zero;
        ListenerRotation = Quaternion.Identity;
    }

    internal void Add(AudioVoice voice)
    {
        if (voice.ActiveIndex >= 0)
        {
            return;
        }

        voice.ActiveIndex = _active.Count;
        _active.Add(voice);
    }

    internal void Remove(AudioVoice voice)
    {
        var index = voice.ActiveIndex;
        if (index >= 0 && index < _active.Count && _active[index] == voice)
        {
            RemoveAt(index);
        }
    }

    internal void TrackTransition(AudioMixer mixer)
    {
        if (!_transitions.Contains(mixer))
        {
            _transitions.Add(mixer);
        }
    }

    private void RemoveAt(int index)
    {
        var voice = _active[index];
        var last = _active.Count - 1;
        if (index != last)
        {
            var moved = _active[last];
            _active[index] = moved;
            moved.ActiveIndex = index;
        }

        _active.RemoveAt(last);
        voice.ActiveIndex = -1;
    }
}
