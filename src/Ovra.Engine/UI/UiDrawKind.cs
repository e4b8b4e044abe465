namespace Ovra.Engine.UI;

public enum UiDrawKind : byte
{
    /// <summary>Four corners with texture coordinates; a triangle repeats its last corner.</summary>
    Quad,

    /// <summary>One character of a font face at a pixel size, drawn from its top-left corner.</summary>
    Glyph,
}
