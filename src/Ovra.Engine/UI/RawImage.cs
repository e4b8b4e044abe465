namespace Ovra.Engine.UI;

/// <summary>A whole texture (a render target or a runtime picture such as a save thumbnail) over the rectangle.</summary>
public sealed class RawImage : Graphic
{
    public UiTexture? Texture { get; set; }

    /// <summary>The part of the texture shown, as fractions (0,0 top-left).</summary>
    public Rect UvRect { get; set; } = new(0f, 0f, 1f, 1f);

    internal override void Populate(UiDrawList list)
    {
        var color = DrawColor(Color);
        if (color.A == 0 || Texture == null)
        {
            return;
        }

        var rect = RectTransform;
        var m = rect.LocalToScreen;
        var r = rect.Rect;
        var uv = UvRect;
        list.AddQuad(
            Texture,
            color,
            System.Numerics.Vector2.Transform(new System.Numerics.Vector2(r.XMin, r.YMin), m),
            System.Numerics.Vector2.Transform(new System.Numerics.Vector2(r.XMin, r.YMax), m),
            System.Numerics.Vector2.Transform(new System.Numerics.Vector2(r.XMax, r.YMax), m),
            System.Numerics.Vector2.Transform(new System.Numerics.Vector2(r.XMax, r.YMin), m),
            new(uv.XMin, uv.YMax),
            new(uv.XMin, uv.YMin),
            new(uv.XMax, uv.YMin),
            new(uv.XMax, uv.YMax));
    }
}
