namespace Ovra.Engine.Audio;

/// <summary>PCM sound data: interleaved float samples in [-1, 1], one or two channels.</summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    public AudioClip(string name, float[] data, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(data);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "An audio clip has one or two channels.");
        }

        if (frequency <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The sample rate must be positive.");
        }

        if (data.Length % channels != 0)
        {
            throw new ArgumentException("The sample count is not a whole number of frames.", nameof(data));
        }

        Name = name;
        _data = data;
        Channels = channels;
        Frequency = frequency;
        Samples = data.Length / channels;
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Sample rate in frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Length in frames (samples per channel).</summary>
    public int Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples / Frequency;

    public ReadOnlySpan<float> GetData() => _data;

    internal float[] Data => _data;

    public override string ToString() => Name;
}
