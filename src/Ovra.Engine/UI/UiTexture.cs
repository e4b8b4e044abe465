namespace Ovra.Engine.UI;

/// <summary>
/// A picture the interface draws: CPU pixels (atlas pages, decoded thumbnails) that the backend uploads when
/// <see cref="Version"/> changes, or a render target the backend owns (<see cref="BackendHandle"/>).
/// </summary>
public sealed class UiTexture
{
    public UiTexture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        }

        Width = width;
        Height = height;
        Name = name;
        Pixels = new Color32[width * height];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Row-major pixels, the first row at the top.</summary>
    public Color32[] Pixels { get; }

    /// <summary>Raised by <see cref="MarkChanged"/>; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>A texture the backend renders into (a render texture); when set, <see cref="Pixels"/> is not drawn.</summary>
    public object? BackendHandle { get; set; }

    public void MarkChanged() => Version++;

    public void SetPixel(int x, int y, Color32 c) => Pixels[(y * Width) + x] = c;

    public Color32 GetPixel(int x, int y) => Pixels[(y * Width) + x];
}
