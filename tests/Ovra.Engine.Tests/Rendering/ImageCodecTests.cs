/*
 * Encodes and decodes small generated images to check ImageCodec and Texture2D.LoadImage,
 * including input that is not a valid image and sizes that don't match the pixel count. Pixels are
 * RGBA, four bytes each, row by row.
 */
using Ovra.Engine.Rendering;

namespace Ovra.Engine.Tests.Rendering;

public sealed class ImageCodecTests
{
    [Fact]
    public void A_jpeg_decodes_back_to_its_size_and_close_to_its_colours()
    {
        const int width = 576;
        const int height = 324;
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Top half blue-ish, bottom half sand-coloured.
                var i = ((y * width) + x) * 4;
                var top = y < height / 2;
                rgba[i] = (byte)(top ? 40 : 220);
                rgba[i + 1] = (byte)(top ? 90 : 190);
                rgba[i + 2] = (byte)(top ? 200 : 120);
                rgba[i + 3] = 255;
            }
        }

        var jpg = ImageCodec.EncodeJpg(rgba, width, height);
        // FF D8 is the marker that starts a JPEG file.
        Assert.Equal(new byte[] { 0xFF, 0xD8 }, jpg[..2]);

        Assert.True(ImageCodec.TryDecode(jpg, out var w, out var h, out var decoded));
        Assert.Equal((width, height), (w, h));
        // Samples pixel (10, 10), byte offset (10 * 576 + 10) * 4 = 23080, well away from the
        // colour border where lossy coding may blur.
        AssertNear(new byte[] { 40, 90, 200 }, decoded, ((10 * width) + 10) * 4);
        AssertNear(new byte[] { 220, 190, 120 }, decoded, (((height - 10) * width) + 10) * 4);
    }

    [Fact]
    public void Bytes_that_are_no_image_decode_to_nothing_and_leave_a_texture_unchanged()
    {
        Assert.False(ImageCodec.TryDecode(ReadOnlySpan<byte>.Empty, out _, out _, out _));
        Assert.False(ImageCodec.TryDecode(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 }, out _, out _, out _));

        var texture = new Texture2D(2, 2);
        // Begins like a JPEG but breaks off, so the opening bytes alone must not resize the
        // texture.
        Assert.False(texture.LoadImage(new byte[] { 0xFF, 0xD8, 0xFF, 0x00 }));
        Assert.Equal((2, 2), (texture.Width, texture.Height));

        var jpg = ImageCodec.EncodeJpg(new byte[16 * 8 * 4], 16, 8);
        Assert.True(texture.LoadImage(jpg));
        Assert.Equal((16, 8), (texture.Width, texture.Height));
    }

    [Fact]
    public void Encoding_checks_the_size_against_the_pixels()
    {
        Assert.Throws<ArgumentException>(() => ImageCodec.EncodeJpg(new byte[10], 4, 4));
        // Assert.Throws wants the exact type, so a zero size must raise the more specific
        // exception rather than plain ArgumentException.
        Assert.Throws<ArgumentOutOfRangeException>(() => ImageCodec.EncodeJpg(new byte[10], 0, 4));
    }

    private static void AssertNear(byte[] expected, byte[] rgba, int offset)
    {
        for (var c = 0; c < 3; c++)
        {
            // Allows 8 steps per channel for JPEG loss; alpha is not compared.
            Assert.InRange(rgba[offset + c], expected[c] - 8, expected[c] + 8);
        }
    }
}
