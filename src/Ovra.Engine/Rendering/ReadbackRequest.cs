namespace Ovra.Engine.Rendering;

/// <summary>
/// A request for a render texture's pixels: RGBA8, rows from the top of the image down. The backend completes or
/// fails it; the pipeline hands it to its callback in a later frame.
/// </summary>
public sealed class ReadbackRequest
{
    private byte[] _data = Array.Empty<byte>();

    internal ReadbackRequest(int width, int height, RenderTextureFormat format, Action<ReadbackRequest> callback)
    {
        Width = width;
        Height = height;
        Format = format;
        Callback = callback;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The source texture's format; the bytes are always RGBA8.</summary>
    public RenderTextureFormat Format { get; }

    /// <summary>The backend has finished with the request, with pixels or with an error.</summary>
    public bool IsDone { get; private set; }

    public bool HasError { get; private set; }

    internal Action<ReadbackRequest> Callback { get; }

    internal int RequestedFrame { get; set; }

    /// <summary>The pixels; empty when the read-back failed.</summary>
    public ReadOnlySpan<byte> GetData() => _data;

    /// <summary>Called by the backend with Width x Height x 4 bytes, rows top-down.</summary>
    public void Complete(ReadOnlySpan<byte> rgba)
    {
        if (IsDone)
        {
            return;
        }

        if (rgba.Length != Width * Height * 4)
        {
            Fail();
            return;
        }

        _data = rgba.ToArray();
        IsDone = true;
    }

    public void Fail()
    {
        if (IsDone)
        {
            return;
        }

        _data = Array.Empty<byte>();
        HasError = true;
        IsDone = true;
    }
}
