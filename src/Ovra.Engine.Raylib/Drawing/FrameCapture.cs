using Rl = Raylib_cs.Raylib;

namespace Ovra.Engine.Raylib.Drawing;

/// <summary>A frame read back from the window: RGBA bytes, rows from the top of the picture down.</summary>
public sealed class FrameCapture
{
    public FrameCapture(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Expected {width * height * 4} bytes for {width}x{height} RGBA, got {rgba.Length}.", nameof(rgba));
        }

        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>The pixel at (x, y) counted from the top-left corner.</summary>
    public Color32 GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return new Color32(Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
    }

    /// <summary>Writes the frame as a PNG file; returns false when raylib could not write it.</summary>
    public unsafe bool SavePng(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        fixed (byte* p = Rgba)
        {
            var image = new Raylib_cs.Image
            {
                Data = p,
                Width = Width,
                Height = Height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            return Rl.ExportImage(image, path);
        }
    }
}
