using System.Numerics;
using Ovra.Engine.Input;

namespace Ovra.Engine.UI;

/// <summary>
/// Draws the requested cursor image over the interface, because no window backend offers image cursors: the image
/// sits at the pointer minus its hot spot, and the system pointer is hidden while it shows.
/// </summary>
public static class SoftwareCursor
{
    private static readonly Color32 TINT = new(255, 255, 255, 255);

    /// <summary>The image in the default atlas that stands for the requested cursor, or null when the platform's arrow shows.</summary>
    public static Sprite? ActiveImage =>
        Cursor.ImageId is { } id && Cursor.Visible && Cursor.LockState != CursorLockMode.Locked && SpriteAtlas.Default.TryGet(id, out Sprite sprite)
            ? sprite
            : null;

    /// <summary>The screen rectangle of the image for a pointer at <paramref name="pointer"/> (pixels from the bottom-left, y up).</summary>
    public static Rect Placement(Sprite image, Vector2 pointer, Vector2 hotSpot)
    {
        ArgumentNullException.ThrowIfNull(image);
        Vector2 size = image.Size;

        // The hot spot counts from the image's top-left corner, y down.
        float left = pointer.X - hotSpot.X;
        float top = pointer.Y + hotSpot.Y;
        return new Rect(left, top - size.Y, size.X, size.Y);
    }

    /// <summary>Adds the active image at the pointer, last so it covers everything; false when none shows.</summary>
    public static bool AddTo(UiDrawList list, Vector2 pointer)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (ActiveImage is not { } image)
        {
            return false;
        }

        Rect r = Placement(image, pointer, Cursor.HotSpot);
        list.SetClip(false, default);
        list.AddQuad(image.Texture, TINT, r.Min, new Vector2(r.XMin, r.YMax), r.Max, new Vector2(r.XMax, r.YMin), image.Uv(0f, 0f), image.Uv(0f, 1f), image.Uv(1f, 1f), image.Uv(1f, 0f));
        return true;
    }
}
