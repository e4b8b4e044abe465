using System.Numerics;

namespace Ovra.Engine.UI;

/// <summary>A named region of a texture, with borders (left, bottom, right, top, in pixels) for nine-slice drawing.</summary>
public sealed class Sprite
{
    public Sprite(string name, UiTexture texture, Rect pixelRect, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        PixelRect = pixelRect;
        Border = border;
    }

    public string Name { get; }

    public UiTexture Texture { get; }

    /// <summary>The region in texture pixels, measured from the top-left.</summary>
    public Rect PixelRect { get; }

    public Vector4 Border { get; }

    public Vector2 Size => PixelRect.Size;

    /// <summary>Texture coordinates of a point of the region given as fractions (0,0 bottom-left, 1,1 top-right).</summary>
    public Vector2 Uv(float fx, float fy) => new(
        (PixelRect.X + (fx * PixelRect.Width)) / Texture.Width,
        (PixelRect.Y + ((1f - fy) * PixelRect.Height)) / Texture.Height);

    public override string ToString() => $"Sprite '{Name}'";
}
