using Ovra.Engine.Rendering;
using Raylib_cs;

namespace Ovra.Engine.Raylib.Drawing;

/// <summary>
/// The GPU side of a <see cref="Texture"/>: a colour texture, or for a depth render texture a depth texture; render
/// textures also get a framebuffer, and with a 24-bit depth buffer their own depth texture. Rows are stored bottom-up,
/// as GL samples them, so uv (0, 0) is the bottom-left corner of the image.
/// </summary>
internal sealed class GpuTexture
{
    public GpuTexture(Texture source, int width, int height, PixelFormat format, bool isDepth)
    {
        Source = new WeakReference<Texture>(source);
        Width = width;
        Height = height;
        Format = format;
        IsDepth = isDepth;
    }

    public WeakReference<Texture> Source { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The colour storage; meaningless for a depth texture.</summary>
    public PixelFormat Format { get; }

    public bool IsDepth { get; }

    public uint ColorId { get; set; }

    /// <summary>The depth texture: the texture itself for a depth render texture, else the render texture's own depth buffer.</summary>
    public uint DepthId { get; set; }

    public uint Framebuffer { get; set; }

    /// <summary>The depth texture attached to <see cref="Framebuffer"/> now (0: none).</summary>
    public uint AttachedDepth { get; set; }

    /// <summary>The texture sampled when this is bound to a shader.</summary>
    public uint SampleId => IsDepth ? DepthId : ColorId;

    /// <summary>Sampling state last written to GL; -1 forces the first write.</summary>
    public int AppliedFilter { get; set; } = -1;

    public int AppliedWrap { get; set; } = -1;
}
