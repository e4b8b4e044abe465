namespace Ovra.Engine.Audio;

/// <summary>
/// PCM sound data, one or two interleaved channels, held as 16-bit samples scaled to the clip's own peak: a quiet
/// clip keeps the full 16-bit resolution, and the mixer turns a sample into its value with <see cref="SampleScale"/>.
/// A clip may be made <see cref="Pending"/>, its form known and its samples given later from another thread: until
/// then it mixes as silence.
/// </summary>
public sealed class AudioClip
{
    private const float FULL_SCALE = short.MaxValue;

    // Set once; the scale is written before the samples are published, and the mixer reads the samples first.
    private short[]? _samples;
    private float _sampleScale;

    /// <summary>Quantises float samples in [-1, 1] to the clip's 16-bit form.</summary>
    public AudioClip(string name, float[] data, int channels, int frequency)
        : this(name, (ReadOnlySpan<float>)(data ?? throw new ArgumentNullException(nameof(data))), channels, frequency)
    {
    }

    private AudioClip(string name, ReadOnlySpan<float> data, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        Validate(data.Length, channels, frequency, nameof(data));
        Name = name;
        Channels = channels;
        Frequency = frequency;
        Samples = data.Length / channels;
        Quantise(data);
    }

    private AudioClip(string name, int channels, int frequency, int samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentOutOfRangeException.ThrowIfNegative(samples);
        Validate(0, channels, frequency, nameof(samples));
        Name = name;
        Channels = channels;
        Frequency = frequency;
        Samples = samples;
        _sampleScale = 1f / FULL_SCALE;
    }

    private AudioClip(string name, short[] samples, float sampleScale, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        Validate(samples.Length, channels, frequency, nameof(samples));
        if (!(sampleScale > 0f) || !float.IsFinite(sampleScale))
        {
            throw new ArgumentOutOfRangeException(nameof(sampleScale), sampleScale, "The sample scale must be positive and finite.");
        }

        Name = name;
        Channels = channels;
        Frequency = frequency;
        Samples = samples.Length / channels;
        _sampleScale = sampleScale;
        _samples = samples;
    }

    public string Name { get; }

    public int Channels { get; }

    /// <summary>Sample rate in frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Length in frames (samples per channel).</summary>
    public int Samples { get; }

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>The value of one step of a 16-bit sample.</summary>
    public float SampleScale => _sampleScale;

    /// <summary>Bytes the samples take, once they are there.</summary>
    public int SizeInBytes => Samples * Channels * sizeof(short);

    /// <summary>False while a <see cref="Pending"/> clip still waits for its samples.</summary>
    public bool HasSamples => Volatile.Read(ref _samples) != null;

    /// <summary>All samples as floats, interleaved.</summary>
    public float[] ToArray()
    {
        var samples = HeldOrThrow();
        var data = new float[samples.Length];
        for (var i = 0; i < data.Length; i++)
        {
            data[i] = samples[i] * _sampleScale;
        }

        return data;
    }

    /// <summary>The samples, or null while they are still to come; read before <see cref="SampleScale"/>.</summary>
    internal short[]? Data => Volatile.Read(ref _samples);

    /// <summary>The 16-bit samples as held, interleaved: with <see cref="SampleScale"/> they make the clip again through <see cref="FromHeldSamples"/>.</summary>
    public ReadOnlySpan<short> GetHeldSamples() => HeldOrThrow();

    /// <summary>
    /// A clip of <paramref name="samples"/> frames whose samples are given later by <see cref="SetSamples"/>, from any
    /// thread: a voice plays it as silence meanwhile, its position running on, and is heard from there once they arrive.
    /// </summary>
    public static AudioClip Pending(string name, int channels, int frequency, int samples) => new(name, channels, frequency, samples);

    /// <summary>Gives a <see cref="Pending"/> clip its float samples in [-1, 1], exactly as many as it was made for.</summary>
    public void SetSamples(ReadOnlySpan<float> data)
    {
        if (data.Length != Samples * Channels)
        {
            throw new ArgumentException($"The clip \"{Name}\" holds {Samples * Channels} samples, not {data.Length}.", nameof(data));
        }

        if (HasSamples)
        {
            throw new InvalidOperationException($"The clip \"{Name}\" has its samples already.");
        }

        Quantise(data);
    }

    /// <inheritdoc cref="AudioClip(string, float[], int, int)"/>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> data, int channels, int frequency) => new(name, data, channels, frequency);

    /// <summary>A clip of 16-bit samples kept as <see cref="GetHeldSamples"/> gave them, with their <paramref name="sampleScale"/>.</summary>
    public static AudioClip FromHeldSamples(string name, short[] samples, float sampleScale, int channels, int frequency) =>
        new(name, samples, sampleScale, channels, frequency);

    public override string ToString() => Name;

    private short[] HeldOrThrow() => Data ?? throw new InvalidOperationException($"The clip \"{Name}\" has no samples yet.");

    private void Quantise(ReadOnlySpan<float> data)
    {
        var peak = 0f;
        foreach (var sample in data)
        {
            peak = Math.Max(peak, Math.Abs(sample));
        }

        var scale = peak > 0f && float.IsFinite(peak) ? peak / FULL_SCALE : 1f / FULL_SCALE;
        var samples = new short[data.Length];
        var toSample = 1f / scale;
        for (var i = 0; i < data.Length; i++)
        {
            var value = data[i];
            samples[i] = float.IsNaN(value) ? (short)0 : (short)Math.Clamp(MathF.Round(value * toSample), -FULL_SCALE, FULL_SCALE);
        }

        _sampleScale = scale;
        Volatile.Write(ref _samples, samples);
    }

    private static void Validate(int length, int channels, int frequency, string samplesName)
    {
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "An audio clip has one or two channels.");
        }

        if (frequency <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "The sample rate must be positive.");
        }

        if (length % channels != 0)
        {
            throw new ArgumentException("The sample count is not a whole number of frames.", samplesName);
        }
    }
}
