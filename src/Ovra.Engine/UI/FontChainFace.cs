namespace Ovra.Engine.UI;

/// <summary>A loaded face of the font chain with the characters it covers and its metrics.</summary>
public sealed class FontChainFace
{
    public FontChainFace(FontSource source, FontFile file, int index)
    {
        Source = source;
        File = file;
        Index = index;
        Metrics = new FontFaceMetrics(file, index);
        SizePerUnit = FontChain.EM_PER_SIZE * source.Scale / Metrics.UnitsPerEm;
    }

    public FontSource Source { get; }

    public FontFile File { get; }

    /// <summary>The face's index in its file (0 unless the file is a collection).</summary>
    public int Index { get; }

    public FontFaceMetrics Metrics { get; }

    /// <summary>One font unit of this face in pixels of font size.</summary>
    public float SizePerUnit { get; }

    public bool Has(int codepoint) => Metrics.Has(codepoint);
}
