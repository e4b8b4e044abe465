/*
 * Converts between raw RGBA8 pixels and encoded images in memory through the Stb libraries.
 * Encoding checks its arguments and throws on bad ones, while decoding reports unreadable input by
 * returning false. Both sides use four bytes per pixel and keep no state between calls.
 */
using StbImageSharp;
using StbImageWriteSharp;

namespace Ovra.Engine.Rendering;

/// <summary>JPEG encoding and image decoding of RGBA8 pixels, rows from the top of the image down.</summary>
public static class ImageCodec
{
    public const int DEFAULT_JPEG_QUALITY = 75;

    public static byte[] EncodeJpg(ReadOnlySpan<byte> rgba, int width, int height, int quality = DEFAULT_JPEG_QUALITY)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        // A 2x2 image needs 16 bytes; a longer buffer is accepted and its tail ignored.
        if (rgba.Length < width * height * 4)
        {
            throw new ArgumentException($"Expected {width * height * 4} bytes for {width}x{height} RGBA, got {rgba.Length}.", nameof(rgba));
        }

        using var stream = new MemoryStream();
        var writer = new ImageWriter();
        unsafe
        {
            // Pins the span so the garbage collector cannot move the pixels while the writer reads
            // them through a raw pointer.
            fixed (byte* p = rgba)
            {
                writer.WriteJpg(p, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream, Math.Clamp(quality, 1, 100));
            }
        }

        return stream.ToArray();
    }

    /// <summary>Decodes JPEG or PNG bytes to RGBA8; false for anything that is not such an image.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> encoded, out int width, out int height, out byte[] rgba)
    {
        // Preset so that a failed decode leaves zero sizes and an empty, non-null array.
        width = 0;
        height = 0;
        rgba = Array.Empty<byte>();
        if (encoded.IsEmpty)
        {
            return false;
        }

        try
        {
            var image = ImageResult.FromMemory(encoded.ToArray(), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            width = image.Width;
            height = image.Height;
            rgba = image.Data;
            return width > 0 && height > 0;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
