using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.Core.Input;

/// <summary>
/// The on-screen cursor image of the interface canvas: an image element whose sprite is the requested cursor,
/// picked from the sprite atlas by its asset id.
/// </summary>
public sealed class CursorImage : Component, ICursorImage
{
    private string? _texture;

    bool ICursorImage.Enabled
    {
        get => Image.Enabled;
        set => Image.Enabled = value;
    }

    public string? Texture
    {
        get => _texture;
        set
        {
            _texture = value;
            Image.Sprite = value != null && SpriteAtlas.Default.TryGet(value, out Sprite sprite) ? sprite : null;
        }
    }

    public Vector2 AnchoredPosition
    {
        get => Rect.AnchoredPosition;
        set => Rect.AnchoredPosition = value;
    }

    public Vector3 LocalScale
    {
        get => Transform.LocalScale;
        set => Transform.LocalScale = value;
    }

    public Vector2 ScreenPosition
    {
        get
        {
            Rect bounds = Rect.ScreenBounds;
            return bounds.Min + (bounds.Size * Rect.Pivot);
        }
    }

    private Image Image => GetComponent<Image>() ?? throw new InvalidOperationException("The cursor image's object has no image element.");

    private RectTransform Rect => GetComponent<RectTransform>() ?? throw new InvalidOperationException("The cursor image's object has no rectangle.");
}
