namespace Ovra.Engine.Rendering;

/// <summary>An image a material can sample. The backend keeps its GPU copy in <see cref="BackendData"/>.</summary>
public abstract class Texture
{
    public string Name { get; set; } = string.Empty;

    public abstract int Width { get; }

    public abstract int Height { get; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    public WrapMode WrapMode { get; set; } = WrapMode.Clamp;

    /// <summary>Moves whenever the contents the backend must upload change.</summary>
    public int Version { get; protected set; }

    /// <summary>Renderer-side data (GPU objects); owned and read by the backend only.</summary>
    internal object? BackendData { get; set; }

    internal int UploadedVersion { get; set; } = -1;
}
