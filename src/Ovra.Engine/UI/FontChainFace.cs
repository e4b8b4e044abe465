namespace Ovra.Engine.UI;

/// <summary>A loaded face of the font chain with the characters it covers.</summary>
public sealed class FontChainFace
{
    public FontChainFace(FontSource source, FontFile file, int index)
    {
        Source = source;
        File = file;
        Index = index;
        Codepoints = file.Codepoints(index);
    }

    public FontSource Source { get; }

    public FontFile File { get; }

    /// <summary>The face's index in its file (0 unless the file is a collection).</summary>
    public int Index { get; }

    public IReadOnlySet<int> Codepoints { get; }
}
