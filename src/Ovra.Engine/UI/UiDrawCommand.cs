using System.Numerics;
using Ovra.Engine.Rendering;

namespace Ovra.Engine.UI;

/// <summary>
/// One item of the interface draw list, in screen pixels (origin bottom-left, y up). Quads list their corners
/// bottom-left, top-left, top-right, bottom-right with texture coordinates measured from the texture's top-left.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Color32 Color;
    public bool HasClip;

    /// <summary>Screen-space clip box, when <see cref="HasClip"/>.</summary>
    public Rect Clip;

    /// <summary>The texture of a quad; none draws a plain coloured quad.</summary>
    public UiTexture? Texture;

    /// <summary>The graphic's material: its shader and properties; none draws with the plain interface shader.</summary>
    public Material? Material;

    public Vector2 P0;
    public Vector2 P1;
    public Vector2 P2;
    public Vector2 P3;
    public Vector2 Uv0;
    public Vector2 Uv1;
    public Vector2 Uv2;
    public Vector2 Uv3;

    /// <summary>Glyph: the font face index of the font library's fallback chain.</summary>
    public int FontFace;
    public int Codepoint;

    /// <summary>Glyph: the pixel size the character is drawn at; its top-left corner is <see cref="P0"/>.</summary>
    public float FontSize;
}
