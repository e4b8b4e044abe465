/*
 * Carries a render texture request from callers to RenderTexture and its pool. Equality comes in
 * two strengths: SameStorage looks at size, colour format and depth bits, and decides whether
 * existing GPU storage can be kept, while Equals also compares sampling and name. Nothing is
 * checked here; RenderTexture throws on a zero or negative size and on depth bits other than 0 or
 * 24.
 */
namespace Ovra.Engine.Rendering;

/// <summary>What a render texture is: size, formats, sampling and a name for debugging.</summary>
public struct RenderTextureDescriptor : IEquatable<RenderTextureDescriptor>
{
    /// <summary>
    /// A default value of this struct bypasses these assignments: its size is 0x0, which
    /// RenderTexture rejects, and its Name is null.
    /// </summary>
    public RenderTextureDescriptor(int width, int height, RenderTextureFormat colorFormat = RenderTextureFormat.Rgba8, int depthBufferBits = 0)
    {
        Width = width;
        Height = height;
        ColorFormat = colorFormat;
        DepthBufferBits = depthBufferBits;
        FilterMode = FilterMode.Bilinear;
        WrapMode = WrapMode.Clamp;
        Name = string.Empty;
    }

    public int Width { get; set; }

    public int Height { get; set; }

    public RenderTextureFormat ColorFormat { get; set; }

    /// <summary>0 (no depth buffer) or 24.</summary>
    public int DepthBufferBits { get; set; }

    public FilterMode FilterMode { get; set; }

    public WrapMode WrapMode { get; set; }

    public string Name { get; set; }

    /// <summary>Whether a texture made from <paramref name="other"/> holds the same storage (sampling and name aside).</summary>
    public readonly bool SameStorage(in RenderTextureDescriptor other) =>
        Width == other.Width && Height == other.Height && ColorFormat == other.ColorFormat && DepthBufferBits == other.DepthBufferBits;

    public readonly bool Equals(RenderTextureDescriptor other) =>
        SameStorage(other) && FilterMode == other.FilterMode && WrapMode == other.WrapMode && string.Equals(Name, other.Name, StringComparison.Ordinal);

    public override readonly bool Equals(object? obj) => obj is RenderTextureDescriptor d && Equals(d);

    /// <summary>
    /// Hashes the same seven values that Equals compares. They are settable, so changing one while
    /// the descriptor serves as a dictionary key makes its entry unreachable.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(Width, Height, ColorFormat, DepthBufferBits, FilterMode, WrapMode, Name);

    public static bool operator ==(RenderTextureDescriptor left, RenderTextureDescriptor right) => left.Equals(right);

    public static bool operator !=(RenderTextureDescriptor left, RenderTextureDescriptor right) => !left.Equals(right);

    public override readonly string ToString() => $"{Width}x{Height} {ColorFormat} depth {DepthBufferBits}";
}
