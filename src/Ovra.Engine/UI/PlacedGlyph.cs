namespace Ovra.Engine.UI;

/// <summary>A laid-out text item: its line, its left edge and advance in pixels, and its font face.</summary>
internal struct PlacedGlyph
{
    public int Item;
    public int Line;
    public float X;
    public float Advance;
    public int Face;
}
