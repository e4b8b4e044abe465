using Ovra.Engine.Platform;

namespace Ovra.Engine.UI;

/// <summary>
/// The interface's fonts in fallback order: DejaVu Sans (regular, bold) for Latin with diacritics, Greek and Cyrillic,
/// then Noto Sans CJK (regular, bold) for Japanese, Korean and Chinese in the regional form of the loaded language. A font that is
/// not installed is logged and left out, so its characters fall to the next font or draw as boxes.
/// </summary>
public sealed class FontChain
{
    public static readonly FontSource[] SystemSources =
    [
        new("DejaVu Sans", "fonts-dejavu-core", FontWeight.Regular, false,
            ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans.ttf"]),
        new("DejaVu Sans Bold", "fonts-dejavu-core", FontWeight.Bold, false,
            ["/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf"]),
        new("Noto Sans CJK", "fonts-noto-cjk", FontWeight.Regular, true,
            ["/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", "/usr/share/fonts/truetype/noto/NotoSansCJK-Regular.ttc"]),
        new("Noto Sans CJK Bold", "fonts-noto-cjk", FontWeight.Bold, true,
            ["/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc", "/usr/share/fonts/truetype/noto/NotoSansCJK-Bold.ttc"]),
    ];

    private readonly List<FontChainFace> _faces;

    private FontChain(List<FontChainFace> faces, string region)
    {
        _faces = faces;
        Region = region;
    }

    public IReadOnlyList<FontChainFace> Faces => _faces;

    /// <summary>The regional form the collections' faces were picked in.</summary>
    public string Region { get; }

    /// <summary>Loads every source that is installed; each one that is not is logged with its package.</summary>
    public static FontChain Load(IReadOnlyList<FontSource> sources, string region)
    {
        var faces = new List<FontChainFace>();
        foreach (var source in sources)
        {
            var face = LoadFace(source, region);
            if (face != null)
            {
                faces.Add(face);
            }
        }

        return new FontChain(faces, region);
    }

    /// <summary>
    /// The first face of the weight that has the character (a bold one for any heavier weight), then the first
    /// regular one; -1 when no installed font has it.
    /// </summary>
    public int FindFace(int codepoint, FontWeight weight)
    {
        if (weight != FontWeight.Regular)
        {
            var same = Find(codepoint, FontWeight.Bold);
            if (same >= 0)
            {
                return same;
            }
        }

        return Find(codepoint, FontWeight.Regular);
    }

    private int Find(int codepoint, FontWeight weight)
    {
        for (var i = 0; i < _faces.Count; i++)
        {
            if (_faces[i].Source.Weight == weight && _faces[i].Codepoints.Contains(codepoint))
            {
                return i;
            }
        }

        return -1;
    }

    private static FontChainFace? LoadFace(FontSource source, string region)
    {
        var reasons = new List<string>();
        foreach (var path in source.Paths)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            var file = FontFile.TryLoad(path, out var error);
            if (file == null)
            {
                reasons.Add(path + ": " + error);
                continue;
            }

            return new FontChainFace(source, file, source.IsCollection ? file.FindFace(" " + region) : 0);
        }

        var why = reasons.Count > 0 ? " (" + string.Join("; ", reasons) + ")" : " at " + string.Join(", ", source.Paths);
        Log.Warning("Font " + source.Name + " could not be loaded" + why + "; install the package " + source.Package
            + ". Its characters fall back to the next font.");
        return null;
    }
}
