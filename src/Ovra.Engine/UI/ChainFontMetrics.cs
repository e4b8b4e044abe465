namespace Ovra.Engine.UI;

/// <summary>
/// Measures text with the faces of the font chain for <see cref="FontLibrary.CjkRegion"/>: each face's own advances and
/// pair kerning, scaled by <see cref="FontChainFace.SizePerUnit"/>. Face indices are the chain's; -1 is the last resort
/// for a character no font has, which draws as a box half a size wide.
/// </summary>
public sealed class ChainFontMetrics : IFontMetrics
{
    public const float LINE_HEIGHT = 1.2f;
    public const float ASCENT = 0.9f;
    public const float MISSING_ADVANCE = 0.5f;

    private readonly Func<string, FontSource[]> _sources;
    private FontChain? _chain;

    public ChainFontMetrics()
        : this(FontChain.SourcesFor)
    {
    }

    public ChainFontMetrics(Func<string, FontSource[]> sources) => _sources = sources;

    /// <summary>The chain of the current region (a new one, read lazily again, when the region has changed).</summary>
    public FontChain Chain
    {
        get
        {
            var region = FontLibrary.CjkRegion;
            if (_chain == null || _chain.Region != region)
            {
                _chain = FontChain.Load(_sources(region), region);
            }

            return _chain;
        }
    }

    public int FindFace(int codepoint, FontWeight weight) =>
        codepoint < ' ' ? PrimaryFace(weight) : Chain.FindFace(codepoint, weight);

    public int FindMonospaceFace(int codepoint)
    {
        var mono = codepoint < ' ' ? -1 : Chain.FindMonospaceFace(codepoint);
        return mono >= 0 ? mono : FindFace(codepoint, FontWeight.Regular);
    }

    public float Advance(int face, int codepoint)
    {
        var f = face >= 0 ? Chain.Face(face) : null;
        if (f == null)
        {
            return MISSING_ADVANCE;
        }

        // A tab is laid out as a space.
        return f.Metrics.Advance(codepoint == '\t' ? ' ' : codepoint) * f.SizePerUnit;
    }

    public float Kerning(int face, int left, int right)
    {
        var f = face >= 0 ? Chain.Face(face) : null;
        return f == null ? 0f : f.Metrics.Kerning(left, right) * f.SizePerUnit;
    }

    public float LineHeight(int face) => LINE_HEIGHT;

    public float Ascent(int face) => ASCENT;

    // Control characters draw nothing; they are measured in the first face of the weight, never searched for.
    private int PrimaryFace(FontWeight weight)
    {
        var chain = Chain;
        for (var i = 0; i < chain.Count; i++)
        {
            var source = chain.Sources[i];
            if (!source.IsMonospace && (source.Weight == weight || (weight == FontWeight.Black && source.Weight == FontWeight.Bold)))
            {
                return i;
            }
        }

        return 0;
    }
}
