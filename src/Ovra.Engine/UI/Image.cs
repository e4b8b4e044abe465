/*
 * Turns a sprite into quads on the interface's draw list: whole, as a nine-part frame, or cut to a
 * fill amount. Populate takes the element's rectangle and transform and calls Draw once, or twice
 * with a mask, and Draw picks the shape by Type. Every shape works out its corners in local
 * coordinates together with matching sprite fractions, and transforms them to the screen last.
 * Radial fills go from DrawRadial through AddRadialTriangle, which adds one triangle per stretch
 * of the outline.
 */
using System.Numerics;

namespace Ovra.Engine.UI;

/// <summary>
/// A sprite over the element's rectangle, tinted. With a mask sprite the sprite is drawn untinted and the mask on top
/// in the tint colour, so an icon keeps its own colours where the mask leaves it uncovered.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>
    /// Null still draws: the rectangle is filled with the plain colour.
    /// </summary>
    public Sprite? Sprite { get; set; }

    public Sprite? MaskSprite { get; set; }

    public ImageType Type { get; set; }

    public FillMethod FillMethod { get; set; }

    /// <summary>
    /// Fills from the right edge or from the top instead of the left or bottom; a radial fill
    /// sweeps anticlockwise instead of clockwise.
    /// </summary>
    public bool FillFromEnd { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Mathf.Clamp01(value);
    }

    /// <summary>Preferred size is the sprite's pixel size (layout groups and fitters use it).</summary>
    internal override float PreferredSize(int axis) => Sprite == null ? -1f : axis == 0 ? Sprite.Size.X : Sprite.Size.Y;

    internal override void Populate(UiDrawList list)
    {
        var rect = RectTransform;
        var m = rect.LocalToScreen;
        var local = rect.Rect;
        if (MaskSprite != null)
        {
            // White keeps the sprite's own colours, while the tint's alpha still fades it together
            // with the mask.
            var baseColor = DrawColor(Color.White.WithAlpha(Color.A));
            Draw(list, Sprite, baseColor, m, local);
            Draw(list, MaskSprite, DrawColor(Color), m, local);
            return;
        }

        Draw(list, Sprite, DrawColor(Color), m, local);
    }

    private void Draw(UiDrawList list, Sprite? sprite, Color32 color, Matrix3x2 m, Rect local)
    {
        if (color.A == 0)
        {
            return;
        }

        switch (Type)
        {
            // Without a sprite or a border there is nothing to slice, and the image falls to the
            // single quad below.
            case ImageType.Sliced when sprite != null && sprite.Border != Vector4.Zero:
                DrawSliced(list, sprite, color, m, local);
                break;
            case ImageType.Filled:
                DrawFilled(list, sprite, color, m, local);
                break;
            default:
                AddSpriteQuad(list, sprite, color, m, local, 0f, 0f, 1f, 1f);
                break;
        }
    }

    private static void DrawSliced(UiDrawList list, Sprite sprite, Color32 color, Matrix3x2 m, Rect local)
    {
        var b = sprite.Border;
        var size = sprite.Size;

        // Borders shrink together when the rectangle is smaller than both of them.
        var sx = MathF.Min(1f, local.Width / MathF.Max(b.X + b.Z, 1e-5f));
        var sy = MathF.Min(1f, local.Height / MathF.Max(b.Y + b.W, 1e-5f));
        // Border X and Z are the left and right widths, Y and W the bottom and top. With 10 on
        // both sides and a width of 12, sx is 0.6 and the cuts stand at 0, 6, 6 and 12 from the
        // left.
        Span<float> xs = stackalloc float[] { local.XMin, local.XMin + (b.X * sx), local.XMax - (b.Z * sx), local.XMax };
        Span<float> ys = stackalloc float[] { local.YMin, local.YMin + (b.Y * sy), local.YMax - (b.W * sy), local.YMax };
        // Sprite fractions use the unscaled border, so a shrunken corner shows its whole art
        // squeezed rather than cropped.
        Span<float> us = stackalloc float[] { 0f, b.X / size.X, 1f - (b.Z / size.X), 1f };
        Span<float> vs = stackalloc float[] { 0f, b.Y / size.Y, 1f - (b.W / size.Y), 1f };
        for (var j = 0; j < 3; j++)
        {
            for (var i = 0; i < 3; i++)
            {
                // Skips columns and rows without extent, such as the middle one when the borders
                // take up the whole width.
                if (xs[i + 1] - xs[i] <= 0f || ys[j + 1] - ys[j] <= 0f)
                {
                    continue;
                }

                AddSpriteQuad(list, sprite, color, m, new Rect(xs[i], ys[j], xs[i + 1] - xs[i], ys[j + 1] - ys[j]), us[i], vs[j], us[i + 1], vs[j + 1]);
            }
        }
    }

    private void DrawFilled(UiDrawList list, Sprite? sprite, Color32 color, Matrix3x2 m, Rect local)
    {
        var f = _fillAmount;
        if (f <= 0f)
        {
            return;
        }

        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                // The rectangle and the sprite fractions are cut by the same share, so the sprite
                // is uncovered and not squashed. At 0.25 of a width of 200 from the end, the last
                // 50 units show fractions 0.75 to 1.
                if (FillFromEnd)
                {
                    AddSpriteQuad(list, sprite, color, m, new Rect(local.XMax - (local.Width * f), local.Y, local.Width * f, local.Height), 1f - f, 0f, 1f, 1f);
                }
                else
                {
                    AddSpriteQuad(list, sprite, color, m, new Rect(local.X, local.Y, local.Width * f, local.Height), 0f, 0f, f, 1f);
                }

                break;
            case FillMethod.Vertical:
                if (FillFromEnd)
                {
                    AddSpriteQuad(list, sprite, color, m, new Rect(local.X, local.YMax - (local.Height * f), local.Width, local.Height * f), 0f, 1f - f, 1f, 1f);
                }
                else
                {
                    AddSpriteQuad(list, sprite, color, m, new Rect(local.X, local.Y, local.Width, local.Height * f), 0f, 0f, 1f, f);
                }

                break;
            // Any other method is drawn as a radial sweep.
            default:
                DrawRadial(list, sprite, color, m, local, f);
                break;
        }
    }

    private void DrawRadial(UiDrawList list, Sprite? sprite, Color32 color, Matrix3x2 m, Rect local, float fill)
    {
        if (fill >= 1f)
        {
            AddSpriteQuad(list, sprite, color, m, local, 0f, 0f, 1f, 1f);
            return;
        }

        // Triangles from the centre; their outer edges break at the corners so the sweep keeps the rectangle's outline.
        var hw = local.Width * 0.5f;
        var hh = local.Height * 0.5f;
        // Angles start at the top centre, so the first corner lies at atan2(hw, hh), 45 degrees in
        // a square. The corners mirror each other left to right, so the same breaks serve both
        // directions.
        var corner = MathF.Atan2(hw, hh);
        Span<float> breaks = stackalloc float[] { corner, MathF.PI - corner, MathF.PI + corner, (2f * MathF.PI) - corner };
        // In a square, a fill of 0.3 ends at 108 degrees and gives two triangles, 0 to 45 and 45
        // to 108.
        var end = fill * 2f * MathF.PI;
        var from = 0f;
        var k = 0;
        while (from < end)
        {
            var to = end;
            // Passing the breaks already reached makes each stretch longer than zero, so the loop
            // moves on and ends.
            while (k < breaks.Length && breaks[k] <= from)
            {
                k++;
            }

            if (k < breaks.Length && breaks[k] < end)
            {
                to = breaks[k];
            }

            AddRadialTriangle(list, sprite, color, m, local, hw, hh, from, to);
            from = to;
        }
    }

    private void AddRadialTriangle(UiDrawList list, Sprite? sprite, Color32 color, Matrix3x2 m, Rect local, float hw, float hh, float a0, float a1)
    {
        var center = local.Center;
        var pa = center + EdgePoint(a0, hw, hh);
        var pb = center + EdgePoint(a1, hw, hh);
        var c = Vector2.Transform(center, m);
        var sa = Vector2.Transform(pa, m);
        var sb = Vector2.Transform(pb, m);
        // The list takes quads, so the last corner is given twice and the second half has no area.
        list.AddQuad(sprite?.Texture, color, c, sa, sb, sb, UvAt(sprite, local, center), UvAt(sprite, local, pa), UvAt(sprite, local, pb), UvAt(sprite, local, pb));
    }

    /// <summary>
    /// Stretches the direction until it meets the nearer side. With hw 50 and hh 20, 90 degrees
    /// gives about (50, 0). A component near zero can't reach its side, so its distance counts as
    /// endless instead of dividing by zero.
    /// </summary>
    private Vector2 EdgePoint(float angle, float hw, float hh)
    {
        var dir = new Vector2(MathF.Sin(angle) * (FillFromEnd ? -1f : 1f), MathF.Cos(angle));
        var tx = MathF.Abs(dir.X) > 1e-6f ? hw / MathF.Abs(dir.X) : float.MaxValue;
        var ty = MathF.Abs(dir.Y) > 1e-6f ? hh / MathF.Abs(dir.Y) : float.MaxValue;
        return dir * MathF.Min(tx, ty);
    }

    /// <summary>
    /// Maps a local point to its fraction of the rectangle, so the triangles show the same part of
    /// the sprite as a full quad would there. The small minimum avoids dividing by an empty side.
    /// </summary>
    private static Vector2 UvAt(Sprite? sprite, Rect local, Vector2 p) =>
        sprite == null ? Vector2.Zero : sprite.Uv((p.X - local.X) / MathF.Max(local.Width, 1e-5f), (p.Y - local.Y) / MathF.Max(local.Height, 1e-5f));
}
