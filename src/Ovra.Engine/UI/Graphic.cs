using System.Numerics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.UI;

/// <summary>Something an element draws; its rectangle is also what the pointer hits when <see cref="RaycastTarget"/>.</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>Alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }

    public bool RaycastTarget { get; set; } = true;

    /// <summary>The interface shader and its properties the graphic's quads are drawn with; none is the plain one.</summary>
    public Material? Material { get; set; }

    public RectTransform RectTransform => _rect is { IsAlive: true } r ? r : _rect = SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    /// <summary>Adds the element's drawing to the list, in screen pixels.</summary>
    internal abstract void Populate(UiDrawList list);

    /// <summary>Preferred size from content (text, sprite), or negative for none.</summary>
    internal virtual float PreferredSize(int axis) => -1f;

    /// <summary>The colour with the subtree's alpha, as drawn.</summary>
    protected Color32 DrawColor(Color tint)
    {
        var a = tint.A * RectTransform.InheritedAlpha;
        return new Color32(ToByte(tint.R), ToByte(tint.G), ToByte(tint.B), ToByte(a));
    }

    internal static byte ToByte(float v) => (byte)MathF.Round(Mathf.Clamp01(v) * 255f);

    /// <summary>Draws a sprite region (fractions of the sprite: 0 bottom-left, 1 top-right) over a local rectangle.</summary>
    protected static void AddSpriteQuad(UiDrawList list, Sprite? sprite, Color32 color, Matrix3x2 m, Rect local, float fx0, float fy0, float fx1, float fy1)
    {
        var p0 = Vector2.Transform(new Vector2(local.XMin, local.YMin), m);
        var p1 = Vector2.Transform(new Vector2(local.XMin, local.YMax), m);
        var p2 = Vector2.Transform(new Vector2(local.XMax, local.YMax), m);
        var p3 = Vector2.Transform(new Vector2(local.XMax, local.YMin), m);
        if (sprite == null)
        {
            list.AddQuad(null, color, p0, p1, p2, p3, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            return;
        }

        list.AddQuad(sprite.Texture, color, p0, p1, p2, p3, sprite.Uv(fx0, fy0), sprite.Uv(fx0, fy1), sprite.Uv(fx1, fy1), sprite.Uv(fx1, fy0));
    }

    protected override void OnCreated() => _ = RectTransform;
}
