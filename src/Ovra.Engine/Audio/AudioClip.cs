namespace Ovra.Engine.Audio;

/// <summary>
/// PCM sound data, one or two interleaved channels, held as 16-bit samples scaled to the clip's own peak: a quiet
/// clip keeps the full 16-bit resolution, and the mixer turns a sample into its value with <see cref="SampleScale"/>.
/// </summary>
public sealed class AudioClip
{
    private const float FULL_SCALE = short.MaxValue;

    private readonly short[] _samples;

    /// <summary>Quantises float samples in [-1, 1] to the clip's 16-bit form.</summary>
    public AudioClip(string name, float[] data, int channels, int frequency)
        : this(name, (ReadOnlySpan<float>)(data ?? throw new ArgumentNullException(nameof(data))), channels, frequency)
    {
    }

    private AudioClip(string name, ReadOnlySpan<float> data, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        Validate(data.Length, channels, frequency, nameof(data));
        var peak = 0f;
        foreach (var sample in data)
        {
            peak = Math.Max(peak, Math.Abs(sample));
        }

        Name = name;
        Channels = channels;
        Frequency = frequency;
        Samples = data.Length / channels;
        SampleScale = peak > 0f && float.IsFinite(peak) ? peak / FULL_SCALE : 1f / FULL_SCALE;
        _samples = new short[data.Length];
        var toSample = 1f / SampleScale;
        for (var i = 0; i < data.Length; i++)
        {
            var value = data[i];
            _samples[i] = float.IsNaN(value) ? (short)0 : (short)Math.Clamp(MathF.Round(value * toSample), -FULL_SCALE, FULL_SCALE);
        }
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
        SampleScale = sampleScale;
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
    public float SampleScale { get; }

    /// <summary>Bytes the samples take.</summary>
    public int SizeInBytes => _samples.Length * sizeof(short);

    /// <summary>All samples as floats, interleaved.</summary>
    public float[] ToArray()
    {
        var data = new float[_samples.Length];
        for (var i = 0; i < data.Length; i++)
        {
            data[i] = _samples[i] * SampleScale;
        }

        return data;
    }

    internal short[] Data => _samples;

    /// <summary>The 16-bit samples as held, interleaved: with <see cref="SampleScale"/> they make the clip again through <see cref="FromHeldSamples"/>.</summary>
    public ReadOnlySpan<short> GetHeldSamples() => _samples;

    /// <inheritdoc cref="AudioClip(string, float[], int, int)"/>
    public static AudioClip FromSamples(string name, ReadOnlySpan<float> data, int channels, int frequency) => new(name, data, channels, frequency);

    /// <summary>A clip of 16-bit samples kept as <see cref="GetHeldSamples"/> gave them, with their <paramref name="sampleScale"/>.</summary>
    public static AudioClip FromHeldSamples(string name, short[] samples, float sampleScale, int channels, int frequency) =>
        new(name, samples, sampleScale, channels, frequency);

    public override string ToString() => Name;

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
