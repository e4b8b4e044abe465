using Ovra.Engine.Hosting;

namespace Ovra.Engine.Audio;

/// <summary>The process-wide mixer and its per-frame block, handed to the host's audio output after rendering.</summary>
public static class AudioSystem
{
    public const int SAMPLE_RATE = 48000;

    // A long hitch renders at most this much, so the mix never runs far ahead of the output.
    private const float MAX_BLOCK_SECONDS = 0.1f;

    private static readonly float[] Block = new float[2 * (int)(SAMPLE_RATE * MAX_BLOCK_SECONDS)];
    private static double _carry;
    private static int _lastLength;

    public static AudioRenderer Renderer { get; } = new(SAMPLE_RATE);

    /// <summary>The samples mixed in the last frame (interleaved stereo).</summary>
    public static ReadOnlySpan<float> LastBlock => Block.AsSpan(0, _lastLength);

    /// <summary>Mixes the audio for a frame of the given real length and passes it to the output.</summary>
    public static void MixFrame(float seconds, IAudioOutput? output)
    {
        var exact = _carry + (Math.Max(0f, seconds) * (double)SAMPLE_RATE);
        var frames = (int)exact;
        _carry = exact - frames;
        var max = Block.Length / 2;
        if (frames > max)
        {
            frames = max;
            _carry = 0d;
        }

        var listener = AudioListener.Current;
        if (listener != null && listener.IsAlive)
        {
            Renderer.ListenerPosition = listener.Transform.Position;
            Renderer.ListenerRotation = listener.Transform.Rotation;
        }

        var block = Block.AsSpan(0, frames * 2);
        Renderer.Render(block);
        _lastLength = block.Length;
        output?.Write(block);
    }

    /// <summary>Silences everything and forgets the frame carry; used between tests and games.</summary>
    public static void Reset()
    {
        Renderer.Clear();
        AudioListener.Forget();
        _carry = 0d;
        _lastLength = 0;
    }
}
