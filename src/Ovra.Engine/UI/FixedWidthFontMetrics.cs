namespace Ovra.Engine.UI;

/// <summary>Headless metrics: every character half an em wide (bold faces included), lines 1.2 em apart.</summary>
public sealed class FixedWidthFontMetrics : IFontMetrics
{
    public const float ADVANCE = 0.5f;
    public const float LINE_HEIGHT = 1.2f;

    public int FindFace(int codepoint, FontWeight weight) => weight == FontWeight.Regular ? 0 : 1;

    public float Advance(int face, int codepoint) => ADVANCE;

    public float LineHeight(int face) => LINE_HEIGHT;

    public float Ascent(int face) => 0.9f;
}
