namespace Ovra.Engine.UI;

/// <summary>One parsed unit of a label's text: a character, an inline sprite or a line break, with its styling.</summary>
internal struct TextItem
{
    public int Codepoint;
    public Sprite? Sprite;
    public bool IsLineBreak;
    public bool HasColor;
    public Color Color;
    public FontWeight Weight;
    public bool NoBreak;
}
