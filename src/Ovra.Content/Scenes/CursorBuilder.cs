using System.Numerics;
using Ovra.Core.Input;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.Content.Scenes;

/// <summary>The on-screen cursor image: centred on the interface's root canvas, off until a tool asks for it.</summary>
public static class CursorBuilder
{
    public const string CURSOR_IMAGE_NAME = "Cursor Image";

    /// <summary>Builds the image under <paramref name="rootCanvas"/> and registers it with the cursor settings' link.</summary>
    public static CursorImage Build(Transform rootCanvas, CursorManagerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(rootCanvas);
        ArgumentNullException.ThrowIfNull(settings);
        var obj = new SceneObject(CURSOR_IMAGE_NAME);
        obj.Transform.SetParent(rootCanvas, false);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(Art.Icons.CursorImages.SIZE, Art.Icons.CursorImages.SIZE);
        var image = obj.AddComponent<Image>();
        image.RaycastTarget = false;
        image.Enabled = false;
        var cursor = obj.AddComponent<CursorImage>();
        settings.GamepadCursorLink?.RegisterGameObject(obj);
        return cursor;
    }
}
