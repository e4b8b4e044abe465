namespace Ovra.Engine.UI;

/// <summary>
/// The font faces text is laid out with, in fallback order, and their measurements per pixel of font size. Headless
/// and in the window they are the shipped faces' own advances and kerning; the window's rasteriser draws the same faces.
/// </summary>
public interface IFontMetrics
{
    /// <summary>The first face of the chain that has the character in this weight (the last resort when none has).</summary>
    int FindFace(int codepoint, FontWeight weight);

    float Advance(int face, int codepoint);

    /// <summary>The change of the left character's advance when the right one follows it in the same face.</summary>
    float Kerning(int face, int left, int right);

    /// <summary>Distance between baselines of two lines.</summary>
    float LineHeight(int face);

    float Ascent(int face);

    /// <summary>The fixed-width face for the character (the immediate-mode overlay's text), or the chain's face when it has none.</summary>
    int FindMonospaceFace(int codepoint) => FindFace(codepoint, FontWeight.Regular);
}
