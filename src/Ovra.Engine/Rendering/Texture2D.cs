namespace Ovra.Engine.Rendering;

/// <summary>A texture whose pixels live on the CPU, rows from the top of the image down.</summary>
public sealed class Texture2D : Texture
{
    private Color32[] _pixels;
    private int _width;
    private int _height;

    public Texture2D(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        _width = width;
        _height = height;
        _pixels = new Color32[width * height];
    }

    public override int Width => _width;

    public override int Height => _height;

    public Color32 GetPixel(int x, int y) => _pixels[(y * _width) + x];

    public void SetPixel(int x, int y, Color32 color) => _pixels[(y * _width) + x] = color;

    public ReadOnlySpan<Color32> GetPixels() => _pixels;

    public void SetPixels(ReadOnlySpan<Color32> pixels)
    {
        if (pixels.Length != _pixels.Length)
        {
            throw new ArgumentException($"Expected {_pixels.Length} pixels for {_width}x{_height}, got {pixels.Length}.", nameof(pixels));
        }

        pixels.CopyTo(_pixels);
    }

    /// <summary>Marks the pixels for upload.</summary>
    public void Apply() => Version++;

    /// <summary>Replaces size and pixels with a decoded JPEG or PNG; false (texture unchanged) when the bytes are no image.</summary>
    public bool LoadImage(ReadOnlySpan<byte> encoded)
    {
        if (!ImageCodec.TryDecode(encoded, out var width, out var height, out var rgba))
        {
            return false;
        }

        _width = width;
        _height = height;
        _pixels = new Color32[width * height];
        for (var i = 0; i < _pixels.Length; i++)
        {
            _pixels[i] = new Color32(rgba[i * 4], rgba[(i * 4) + 1], rgba[(i * 4) + 2], rgba[(i * 4) + 3]);
        }

        Apply();
        return true;
    }
}
