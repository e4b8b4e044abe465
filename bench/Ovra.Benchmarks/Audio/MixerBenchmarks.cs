/*
 * Builds looping voices on one renderer, routes them through a single mixer group and times one
 * Render call into a reused buffer. Setup starts the voices before measuring, and because they
 * loop, invocations that follow one another still find sound to mix. Clip synthesises the samples
 * from fixed seeds, so runs mix the same data.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ovra.Engine.Audio;

namespace Ovra.Benchmarks.Audio;

/// <summary>One 60 Hz frame of mixing at 48 kHz stereo with 32 voices: mono and stereo clips, 2D and 3D, varied pitch.</summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    /// <summary>
    /// At 48 kHz this is 48000 / 60 = 800 sample frames; the block holds twice that for two
    /// channels.
    /// </summary>
    private const int FRAMES_PER_FRAME = AudioSystem.SAMPLE_RATE / 60;

    private readonly float[] _block = new float[FRAMES_PER_FRAME * 2];
    private AudioRenderer _renderer = null!;

    [Params(32)]
    public int Voices { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _renderer = new AudioRenderer(AudioSystem.SAMPLE_RATE);
        var mixer = new AudioMixer("bench", _renderer);
        var effects = mixer.AddGroup("Effects");
        var mono = Clip(1, 48000, 2);
        var stereo = Clip(2, 24000, 5);
        for (var i = 0; i < Voices; i++)
        {
            // Of 32 voices, 11 play the stereo clip (i = 0, 3 to 30) and 21 the mono one; pitch
            // climbs from 0.9 to 1.21, and odd voices get a spatial blend of 1.
            var voice = new AudioVoice(_renderer)
            {
                Clip = i % 3 == 0 ? stereo : mono,
                Loop = true,
                Pitch = 0.9f + (i * 0.01f),
                SpatialBlend = i % 2,
                Position = new Vector3(i - 16, 0f, 10f),
                OutputAudioMixerGroup = effects,
                Volume = 0.5f,
            };
            voice.Play();
        }
    }

    [Benchmark]
    public void MixOneFrame() => _renderer.Render(_block);

    private static AudioClip Clip(int channels, int rate, uint seed)
    {
        // Two seconds of samples for each channel.
        var data = new float[rate * channels * 2];
        var x = seed;
        for (var i = 0; i < data.Length; i++)
        {
            // An xorshift step; the seed must not be zero, since zero would stay zero and give
            // silence.
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            // The top 24 bits divided by 2^24 give 0 up to 1, so samples stay within -0.05 and
            // 0.05.
            data[i] = ((x >> 8) / 16777216f - 0.5f) * 0.1f;
        }

        return new AudioClip("bench", data, channels, rate);
    }
}
