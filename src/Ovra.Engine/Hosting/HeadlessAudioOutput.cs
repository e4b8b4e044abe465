/*
 * Copies each block into a reused buffer that grows when needed, so its samples stay readable
 * after Write returns.
 */
namespace Ovra.Engine.Hosting;

/// <summary>Headless sound: keeps the last block and counts what it was given, then drops it.</summary>
public sealed class HeadlessAudioOutput : IAudioOutput
{
    private float[] _last = new float[2 * 4096];
    private int _lastLength;

    public long FramesWritten { get; private set; }

    public float LastPeak { get; private set; }

    /// <summary>
    /// A view of the reused buffer, not a copy: a later Write can change its contents.
    /// </summary>
    public ReadOnlySpan<float> LastBlock => _last.AsSpan(0, _lastLength);

    public void Write(ReadOnlySpan<float> stereo)
    {
        if (_last.Length < stereo.Length)
        {
            _last = new float[stereo.Length];
        }

        stereo.CopyTo(_last);
        _lastLength = stereo.Length;
        // Left and right samples make one frame, so 960 floats add 480.
        FramesWritten += stereo.Length / 2;
        var peak = 0f;
        foreach (var sample in stereo)
        {
            peak = Math.Max(peak, Math.Abs(sample));
        }

        LastPeak = peak;
    }
}
