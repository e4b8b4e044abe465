using Ovra.Core;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Rendering;
using Ovra.Engine.UI;

namespace Ovra.UI.MainMenus;

/// <summary>
/// A save's picture for the interface. The bytes come from a file, so the decoder sees them only when they are
/// a JPEG of the thumbnail's size that fits the size such a picture can have.
/// </summary>
public static class SaveThumbnail
{
    /// <summary>More than an uncompressed picture of the thumbnail's size.</summary>
    public const int MAX_BYTES = GameState.THUMBNAIL_WIDTH * GameState.THUMBNAIL_HEIGHT * 4;

    /// <summary>
    /// The picture, or null when the save has none or it is not a JPEG of 576 x 324. A picture of that size given in
    /// <paramref name="reuse"/> is filled instead of a new one: every texture shown stays with the renderer.
    /// </summary>
    public static UiTexture? Load(SerializedGameMetaData metaData, UiTexture? reuse = null)
    {
        int length = metaData.ThumbnailBytesLength;
        if (length == 0 || length > MAX_BYTES || GameState.DeserializeThumbnailBytes(metaData) is not { } jpeg)
        {
            return null;
        }

        if (!TryReadJpegSize(jpeg, out int width, out int height) || width != GameState.THUMBNAIL_WIDTH || height != GameState.THUMBNAIL_HEIGHT)
        {
            return null;
        }

        var texture = new Texture2D(width, height);
        if (!texture.LoadImage(jpeg) || texture.Width != width || texture.Height != height)
        {
            return null;
        }

        var picture = reuse is { } given && given.Width == width && given.Height == height ? given : new UiTexture(width, height, metaData.Name + "-Thumbnail");
        texture.GetPixels().CopyTo(picture.Pixels);
        picture.MarkChanged();
        return picture;
    }

    /// <summary>The size in a JPEG's first frame header, walking its markers from the start-of-image marker.</summary>
    public static bool TryReadJpegSize(ReadOnlySpan<byte> jpeg, out int width, out int height)
    {
        width = 0;
        height = 0;
        if (jpeg.Length < 4 || jpeg[0] != 0xFF || jpeg[1] != 0xD8)
        {
            return false;
        }

        int position = 2;
        while (position + 4 <= jpeg.Length)
        {
            if (jpeg[position] != 0xFF)
            {
                return false;
            }

            byte marker = jpeg[position + 1];
            if (marker == 0xFF)
            {
                position++;
                continue;
            }

            int segment = (jpeg[position + 2] << 8) | jpeg[position + 3];
            if (segment < 2)
            {
                return false;
            }

            // Start-of-frame markers C0 to CF, except C4 (Huffman tables), C8 (reserved) and CC (arithmetic coding).
            if (marker is >= 0xC0 and <= 0xCF and not 0xC4 and not 0xC8 and not 0xCC)
            {
                if (segment < 7 || position + 9 > jpeg.Length)
                {
                    return false;
                }

                height = (jpeg[position + 5] << 8) | jpeg[position + 6];
                width = (jpeg[position + 7] << 8) | jpeg[position + 8];
                return width > 0 && height > 0;
            }

            position += 2 + segment;
        }

        return false;
    }
}
