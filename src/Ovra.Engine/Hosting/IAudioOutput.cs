namespace Ovra.Engine.Hosting;

/// <summary>The device seam for sound: receives each frame's mixed interleaved stereo samples.</summary>
public interface IAudioOutput
{
    /// <summary>Takes one frame's block; the span is only valid during the call.</summary>
    void Write(ReadOnlySpan<float> stereo);
}
