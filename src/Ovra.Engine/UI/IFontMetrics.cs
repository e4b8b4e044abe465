namespace Ovra.Engine.UI;

/// <summary>
/// The font faces the backend has loaded, in fallback order, and their measurements per pixel of font size.
/// The headless host uses fixed-width metrics; the window backend measures its rasterised faces.
/// </summary>
public interface IFontMetrics
{
    /// <summary>The first face of the chain that has the character in this weight (the last resort when none has).</summary>
    int FindFace(int codepoint, FontWeight weight);

    float Advance(int face, int codepoint);

    /// <summary>Distance between baselines of two lines.</summary>
    float LineHeight(int face);

    float Ascent(int face);

    /// <summary>The fixed-width face for the character (the immediate-mode overlay's text), or the chain's face when it has none.</summary>
    int FindMonospaceFace(int codepoint) => FindFace(codepoint, FontWeight.Regular);
}
