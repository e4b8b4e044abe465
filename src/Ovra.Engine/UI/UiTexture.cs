namespace Ovra.Engine.UI;

/// <summary>
/// A picture the interface draws: CPU pixels (atlas pages, decoded thumbnails) that the backend uploads when
/// <see cref="Version"/> changes, or a render target the backend owns (<see cref="BackendHandle"/>).
/// </summary>
public sealed class UiTexture
{
    private readonly List<UiTexturePatch> _patches = new();

    public UiTexture(int width, int height, string name = "Texture")
        : this(width, height, name, null)
    {
    }

    private UiTexture(int width, int height, string name, object? backendHandle)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        }

        Width = width;
        Height = height;
        Name = name;
        BackendHandle = backendHandle;
        // A render target's pixels live in the backend: a CPU copy would never be drawn.
        Pixels = backendHandle == null ? new Color32[width * height] : [];
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Row-major pixels, the first row at the top; empty for a <see cref="Rendered"/> picture and once a backend has
    /// released them (<see cref="IsReleased"/>).
    /// </summary>
    public Color32[] Pixels { get; private set; }

    /// <summary>Nothing writes the pixels any more: a backend that keeps its own copy drops them once it has uploaded them.</summary>
    public bool IsSealed { get; private set; }

    /// <summary>
    /// Writes after the pixels were released arrive as <see cref="Patches"/> (an atlas page that still takes sprites),
    /// so a backend that keeps its own copy may drop the pixels once uploaded, sealed or not.
    /// </summary>
    public bool TakesPatches { get; init; }

    /// <summary>Blocks written since the pixels were released, for the backend to upload and then clear.</summary>
    public IReadOnlyList<UiTexturePatch> Patches => _patches;

    /// <summary>The backend may drop the pixels once it holds its own copy.</summary>
    public bool MayRelease => IsSealed || TakesPatches;

    /// <summary>The CPU pixels were dropped after upload: the picture lives in the backend alone.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Raised by <see cref="MarkChanged"/>; the backend re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    /// <summary>A texture the backend renders into (a render texture); when set, <see cref="Pixels"/> is not drawn.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>A picture of a render target the backend owns; it holds no pixels of its own.</summary>
    public static UiTexture Rendered(object backendHandle, int width, int height, string name)
    {
        ArgumentNullException.ThrowIfNull(backendHandle);
        return new UiTexture(width, height, name, backendHandle);
    }

    public void MarkChanged() => Version++;

    /// <summary>Writes a block of a texture whose pixels were released: kept until the backend uploads it.</summary>
    public void Patch(int x, int y, int width, int height, Color32[] pixels)
    {
        if (!IsReleased || !TakesPatches)
        {
            throw new InvalidOperationException($"Texture '{Name}' takes no patches: write its pixels.");
        }

        if (pixels.Length != width * height || x < 0 || y < 0 || x + width > Width || y + height > Height)
        {
            throw new ArgumentException($"A {width}x{height} patch at ({x}, {y}) does not fit texture '{Name}'.", nameof(pixels));
        }

        _patches.Add(new UiTexturePatch(x, y, width, height, pixels));
        Version++;
    }

    /// <summary>The backend uploaded the patches.</summary>
    internal void ClearPatches() => _patches.Clear();

    /// <summary>Marks the pixels final, for example an atlas page that is full.</summary>
    public void Seal() => IsSealed = true;

    public void SetPixel(int x, int y, Color32 c)
    {
        ThrowIfReleased();
        Pixels[(y * Width) + x] = c;
    }

    public Color32 GetPixel(int x, int y)
    {
        ThrowIfReleased();
        return Pixels[(y * Width) + x];
    }

    /// <summary>Drops the CPU pixels of a texture that <see cref="MayRelease"/>; a backend calls it once its own copy is uploaded.</summary>
    internal void ReleasePixels()
    {
        if (!MayRelease)
        {
            throw new InvalidOperationException($"Texture '{Name}' may still be written; only a sealed texture or one that takes patches drops its pixels.");
        }

        Pixels = [];
        IsReleased = true;
    }

    private void ThrowIfReleased()
    {
        if (IsReleased)
        {
            throw new InvalidOperationException($"Texture '{Name}' lives in the backend alone; its pixels were released after upload.");
        }
    }
}
