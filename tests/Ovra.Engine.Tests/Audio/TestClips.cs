using Ovra.Engine.Audio;

namespace Ovra.Engine.Tests.Audio;

internal static class TestClips
{
    /// <summary>A mono clip whose every sample is the same value, so mixed gains read straight off the output.</summary>
    public static AudioClip Constant(float value, int frames, int frequency = AudioSystem.SAMPLE_RATE)
    {
        var data = new float[frames];
        Array.Fill(data, value);
        return new AudioClip("constant", data, 1, frequency);
    }
}
