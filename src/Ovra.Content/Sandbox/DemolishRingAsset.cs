/*
 * Builds the ring as a detached, inactive template made of two stacked images that share one
 * painted sprite: a dark full ring and, as its child, a coloured radial fill. BuildTemplate gives
 * the fill image and the ring's rectangle to the MobileDemolishLoader on the ring object.
 */
using System.Numerics;
using Ovra.Content.Loading;
using Ovra.Content.Templates;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.UI.General;

namespace Ovra.Content.Sandbox;

/// <summary>The hold-to-demolish ring: a canvas of its own over the play interface with a radial fill that the hold fills.</summary>
public sealed class DemolishRingAsset : DataAsset, ITemplateSource
{
    public const string RING_SPRITE = "DemolishRing";

    public float Size { get; set; } = 88f;

    public int SortOrder { get; set; } = 40;

    private const int SPRITE_SIZE = 64;

    private static Color FillColor => new(0.92f, 0.36f, 0.24f, 0.9f);

    private static Color BackColor => new(0.08f, 0.14f, 0.19f, 0.55f);

    public SceneObject BuildTemplate(string name, TemplateBuilder builder)
    {
        var root = SceneObject.CreateDetached(name);
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        // A sprite already in the atlas under this name is reused; Ring paints one only when there
        // is none.
        var sprite = SpriteAtlas.Default.Get(RING_SPRITE) ?? SpriteAtlas.Default.AddPainted(RING_SPRITE, SPRITE_SIZE, SPRITE_SIZE, Ring);

        var ring = SceneObject.CreateDetached("Ring");
        ring.Transform.SetParent(root.Transform, false);
        var rect = ring.AddComponent<RectTransform>();
        rect.SetAnchor(Vector2.Zero, new Vector2(Size, Size), Vector2.Zero);
        var back = ring.AddComponent<Image>();
        back.Sprite = sprite;
        back.Color = BackColor;
        back.RaycastTarget = false;

        var fill = SceneObject.CreateDetached("Fill");
        fill.Transform.SetParent(ring.Transform, false);
        fill.AddComponent<RectTransform>().StretchToParent();
        var image = fill.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = FillColor;
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        // The fill starts empty, so only the dark ring shows until the amount is raised.
        image.FillAmount = 0f;
        image.RaycastTarget = false;

        var loader = ring.AddComponent<MobileDemolishLoader>();
        loader._image = image;
        loader._ring = rect;
        return root;
    }

    /// <summary>A band between 70 % and 100 % of the radius, in sprite pixels.</summary>
    private static float Ring(float x, float y)
    {
        // Pixel coordinates are mapped to -1 to 1 around the sprite's centre. For x = 60 and y =
        // 32, dx is 0.875 and dy is 0, so r is 0.875 and the pixel is painted; at the centre r is
        // 0 and it stays empty.
        const float HALF = SPRITE_SIZE / 2f;
        float dx = (x / HALF) - 1f;
        float dy = (y / HALF) - 1f;
        float r = MathF.Sqrt((dx * dx) + (dy * dy));
        return r <= 1f && r >= 0.7f ? 1f : 0f;
    }
}
