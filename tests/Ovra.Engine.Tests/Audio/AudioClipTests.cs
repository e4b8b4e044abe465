/*
 * Measures what storing samples in 16 bits costs, first for one clip read back and then for
 * several clips mixed by the renderer. Both tests take their input from Sound, which scales a tone
 * to a chosen peak. The mix test computes its reference from the float samples through
 * Interpolated, so a change to how the renderer resamples has to be mirrored there.
 */
using Ovra.Engine.Audio;

namespace Ovra.Engine.Tests.Audio;

public class AudioClipTests
{
    // One step of a 16-bit output.
    private const float OUTPUT_STEP = 1f / 32768f;

    private const int FRAMES = 4096;

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.9f)]
    public void A_clip_holds_two_bytes_a_sample_at_the_resolution_of_its_own_peak(float peak)
    {
        var source = Sound(peak, 220f, 0.02f, seed: 1);
        var clip = new AudioClip("tone", source, 1, 48000);

        Assert.Equal(2 * source.Length, clip.SizeInBytes);
        var restored = clip.ToArray();
        // A step is peak / 32767, so rounding to the nearest step is off by at most peak / 65534;
        // the limit leaves 1% on top.
        var worst = 0f;
        for (var i = 0; i < source.Length; i++)
        {
            worst = Math.Max(worst, Math.Abs(restored[i] - source[i]));
        }

        // Half a step of the clip's own scale, however quiet the clip.
        Assert.True(worst <= peak / 65534f * 1.01f, $"worst error {worst:E2} at peak {peak}");
    }

    [Fact]
    public void A_mix_of_several_sounds_matches_the_mix_of_their_float_samples_within_one_16_bit_step()
    {
        var renderer = new AudioRenderer(48000);
        (float[] Source, int Rate, float Volume, float Pitch)[] sounds =
        [
            (Sound(0.05f, 660f, 0.05f, seed: 2), 48000, 1f, 1f),
            (Sound(0.03f, 110f, 0.2f, seed: 3), 24000, 0.7f, 1f),
            (Sound(0.05f, 330f, 0.1f, seed: 4), 48000, 0.4f, 0.75f),
        ];
        // Peak times volume adds up to at most 0.05 + 0.021 + 0.02 = 0.091, so the output clamp at
        // 1 cannot hide a difference.
        foreach (var (source, rate, volume, pitch) in sounds)
        {
            new AudioVoice(renderer) { Clip = new AudioClip("sound", source, 1, rate), Volume = volume, Pitch = pitch }.Play();
        }

        var mixed = new float[FRAMES * 2];
        renderer.Render(mixed);

        var worst = 0f;
        for (var frame = 0; frame < FRAMES; frame++)
        {
            var expected = 0f;
            foreach (var (source, rate, volume, pitch) in sounds)
            {
                // The cursor counts source samples: at frame 3 the 24000 Hz sound is read at 1.5
                // and the one with pitch 0.75 at 2.25.
                expected += volume * Interpolated(source, frame * (double)pitch * rate / 48000);
            }

            // A mono clip reaches left and right at the same level, so both are held against one
            // expected value.
            worst = Math.Max(worst, Math.Max(Math.Abs(mixed[2 * frame] - expected), Math.Abs(mixed[(2 * frame) + 1] - expected)));
        }

        Assert.True(worst <= OUTPUT_STEP, $"the 16-bit mix is {worst / OUTPUT_STEP:F3} output steps from the float mix");
    }

    // A decaying tone with a breath of noise, normalised to the peak, like the synthesized sounds.
    private static float[] Sound(float peak, float frequency, float noise, int seed)
    {
        var random = new Random(seed);
        var data = new float[FRAMES * 2];
        var max = 0f;
        for (var i = 0; i < data.Length; i++)
        {
            var t = i / 48000f;
            data[i] = (MathF.Sin(2f * MathF.PI * frequency * t) * MathF.Exp(-t * 8f)) + (noise * ((float)random.NextDouble() - 0.5f));
            max = Math.Max(max, Math.Abs(data[i]));
        }

        for (var i = 0; i < data.Length; i++)
        {
            // The loudest sample now has the magnitude peak, which the error limit of the first
            // test depends on.
            data[i] *= peak / max;
        }

        return data;
    }

    /// <summary>
    /// Reads between two samples on a straight line and treats what lies beyond the end as silence.
    /// The mix test stays below cursor 4096 in sources of 8192 samples, so it does not reach the
    /// end.
    /// </summary>
    private static float Interpolated(float[] source, double cursor)
    {
        var index = (int)cursor;
        if (index >= source.Length)
        {
            return 0f;
        }

        var frac = (float)(cursor - index);
        var next = index + 1 < source.Length ? source[index + 1] : 0f;
        return source[index] + ((next - source[index]) * frac);
    }
}
