namespace Ovra.Content.Sound;

/// <summary>A mono sample buffer with the building blocks of the synthesized sounds.</summary>
internal sealed class SynthBuffer
{
    public SynthBuffer(float seconds, int rate)
    {
        Rate = rate;
        Data = new float[FrameCount(seconds, rate)];
    }

    public int Rate { get; }

    public float[] Data { get; }

    public float Seconds => (float)Data.Length / Rate;

    /// <summary>The samples a buffer of <paramref name="seconds"/> holds at <paramref name="rate"/>.</summary>
    public static int FrameCount(float seconds, int rate) => Math.Max(1, (int)(seconds * rate));

    /// <summary>The samples <see cref="FoldToLoop"/> leaves of <paramref name="frames"/>: the cross-fade folds its own length away.</summary>
    public static int LoopFrameCount(int frames, float crossfadeSeconds, int rate) => frames - CrossfadeFrames(frames, crossfadeSeconds, rate);

    // The overtones come from the fundamental's sine and cosine by the multiple-angle identities: one sine and cosine a
    // sample instead of one call for each partial, which is most of what the music's synthesis costs.
    public static float Wave(Waveform waveform, double phase)
    {
        var p = phase - Math.Floor(phase);
        if (waveform == Waveform.Triangle)
        {
            return (float)(p < 0.5 ? (4d * p) - 1d : 3d - (4d * p));
        }

        var (sin, cos) = Math.SinCos(2d * Math.PI * p);
        var square = sin * sin;
        return waveform switch
        {
            // sin 3x = s (3 - 4s²), sin 5x = s (16s⁴ - 20s² + 5).
            Waveform.SoftSquare => (float)(sin + (sin * (3d - (4d * square)) / 3d) + (sin * ((16d * square * square) - (20d * square) + 5d) / 5d)) * 0.8f,
            // sin 2x = 2 s c.
            Waveform.Bell => (float)(sin + (0.3d * 2d * sin * cos) + (0.12d * sin * (3d - (4d * square)))) * 0.7f,
            _ => (float)sin,
        };
    }

    /// <summary>
    /// Adds a note with a linear attack and an exponential decay; the frequency may glide from
    /// <paramref name="frequency"/> to <paramref name="endFrequency"/>.
    /// </summary>
    public void Note(float start, float duration, float frequency, float amplitude, Waveform waveform = Waveform.Sine,
        float attack = 0.005f, float decay = 0f, float endFrequency = 0f, float vibrato = 0f)
    {
        var from = (int)(start * Rate);
        var count = (int)(duration * Rate);
        var to = Math.Min(Data.Length, from + count);
        var phase = 0d;
        var glideTo = endFrequency > 0f ? endFrequency : frequency;
        var release = Math.Min(0.02f, duration * 0.25f);
        // The decay after the attack, exp(-(t - attack) / decay), is carried from sample to sample by its constant ratio.
        var decayStep = decay > 0f ? Math.Exp(-1d / (decay * (double)Rate)) : 1d;
        var decayed = double.NaN;
        for (var i = Math.Max(0, from); i < to; i++)
        {
            var t = (float)(i - from) / Rate;
            var progress = t / duration;
            var f = frequency + ((glideTo - frequency) * progress);
            if (vibrato > 0f)
            {
                f *= 1f + (0.004f * MathF.Sin(2f * MathF.PI * vibrato * t));
            }

            var env = t < attack ? t / attack : 1f;
            if (decay > 0f && t >= attack)
            {
                decayed = double.IsNaN(decayed) ? Math.Exp(-(t - attack) / (double)decay) : decayed * decayStep;
                env *= (float)decayed;
            }

            var left = duration - t;
            if (left < release)
            {
                env *= left / release;
            }

            Data[i] += Wave(waveform, phase) * amplitude * env;
            phase += f / Rate;
        }
    }

    /// <summary>Adds band-limited noise between two one-pole corners, shaped by an amplitude function of time.</summary>
    public void Noise(ref SynthNoise noise, float start, float duration, float lowHz, float highHz, float amplitude, Func<float, float>? shape = null)
    {
        var from = Math.Max(0, (int)(start * Rate));
        var to = Math.Min(Data.Length, from + (int)(duration * Rate));
        var aHigh = OnePole(highHz);
        var aLow = OnePole(lowHz);
        var high = 0f;
        var low = 0f;
        for (var i = from; i < to; i++)
        {
            var white = noise.NextSigned();
            high += aHigh * (white - high);
            low += aLow * (high - low);
            var band = high - low;
            var gain = shape == null ? 1f : shape((float)(i - from) / (to - from));
            Data[i] += band * amplitude * gain;
        }
    }

    public float OnePole(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * Math.Min(cutoff, Rate * 0.45f) / Rate);

    public float Peak()
    {
        var peak = 0f;
        foreach (var sample in Data)
        {
            peak = Math.Max(peak, Math.Abs(sample));
        }

        return peak;
    }

    public void RemoveDc()
    {
        var sum = 0d;
        foreach (var sample in Data)
        {
            sum += sample;
        }

        var mean = (float)(sum / Data.Length);
        for (var i = 0; i < Data.Length; i++)
        {
            Data[i] -= mean;
        }
    }

    public void FadeEnds(float seconds)
    {
        var n = Math.Min(Data.Length / 2, (int)(seconds * Rate));
        for (var i = 0; i < n; i++)
        {
            var w = (float)i / n;
            Data[i] *= w;
            Data[Data.Length - 1 - i] *= w;
        }
    }

    /// <summary>
    /// Folds the tail into the head with an equal-power cross-fade, in place, so the buffer's start loops without a
    /// seam; the loop is the returned start of the buffer.
    /// </summary>
    public Span<float> FoldToLoop(float crossfadeSeconds)
    {
        var n = CrossfadeFrames(Data.Length, crossfadeSeconds, Rate);
        var length = Data.Length - n;
        // The head written here ends before the tail read here begins.
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / n;
            var fadeIn = MathF.Sin(t * MathF.PI * 0.5f);
            var fadeOut = MathF.Cos(t * MathF.PI * 0.5f);
            Data[i] = (Data[i] * fadeIn) + (Data[length + i] * fadeOut);
        }

        return Data.AsSpan(0, length);
    }

    public void Scale(float factor)
    {
        for (var i = 0; i < Data.Length; i++)
        {
            Data[i] *= factor;
        }
    }

    private static int CrossfadeFrames(int frames, float crossfadeSeconds, int rate) => Math.Min(frames / 3, (int)(crossfadeSeconds * rate));
}
