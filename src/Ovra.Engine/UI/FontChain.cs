using Ovra.Engine.Platform;

namespace Ovra.Engine.UI;

/// <summary>
/// The interface's fonts in fallback order: the shipped DejaVu Sans (regular, bold) for Latin with diacritics, Greek and
/// Cyrillic, the shipped Noto Sans CJK subsets (regular, bold) of the loaded language's region and then of the other
/// regions, and last the installed system fonts for characters the shipped ones lack. Each face is read on the first
/// look-up that reaches it, so an English game reads no CJK file. A font that cannot be read is logged once and left
/// out, so its characters fall to the next font or draw as boxes.
/// </summary>
public sealed class FontChain
{
    /// <summary>
    /// A font size is DejaVu Sans' height from ascender to descender (2384 of its 2048 units), the height the
    /// rasteriser sizes a face by; so its em is this share of the size.
    /// </summary>
    public const float EM_PER_SIZE = 2048f / 2384f;

    /// <summary>The baseline below the top of a line, in font sizes: DejaVu Sans' ascender.</summary>
    public const float BASELINE = 1901f / 2384f;

    /// <summary>
    /// Noto Sans CJK's ideographs stand 0.84 em high ("日"), DejaVu Sans' capitals 0.73 em ("H"): drawn at this share
    /// of the em, an ideograph stands as high as a capital beside it.
    /// </summary>
    public const float CJK_SCALE = 0.867f;

    public static readonly string[] Regions = ["JP", "KR", "SC", "TC"];

    public static readonly FontSource[] SystemSources =
    [
        new("DejaVu Sans", "fonts-dejavu-core", FontWeight.Regular, false,
            ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans.ttf"]),
        new("DejaVu Sans Bold", "fonts-dejavu-core", FontWeight.Bold, false,
            ["/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf"]),
        new("Noto Sans CJK", "fonts-noto-cjk", FontWeight.Regular, true,
            ["/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", "/usr/share/fonts/truetype/noto/NotoSansCJK-Regular.ttc"], CJK_SCALE),
        new("Noto Sans CJK Bold", "fonts-noto-cjk", FontWeight.Bold, true,
            ["/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc", "/usr/share/fonts/truetype/noto/NotoSansCJK-Bold.ttc"], CJK_SCALE),
        new("DejaVu Sans Mono", "fonts-dejavu-core", FontWeight.Regular, false,
            ["/usr/share/fonts/truetype/dejavu/DejaVuSansMono.ttf", "/usr/share/fonts/TTF/DejaVuSansMono.ttf", "/usr/share/fonts/dejavu/DejaVuSansMono.ttf"], 1f, true),
    ];

    private readonly FontSource[] _sources;
    private readonly FontChainFace?[] _faces;
    private readonly bool[] _tried;
    private readonly object _loading = new();

    private FontChain(FontSource[] sources, string region)
    {
        _sources = sources;
        _faces = new FontChainFace?[sources.Length];
        _tried = new bool[sources.Length];
        Region = region;
    }

    /// <summary>Where the game's own font files lie: "Fonts" beside the executable.</summary>
    public static string ShippedDirectory { get; } = Path.Combine(AppContext.BaseDirectory, "Fonts");

    /// <summary>The regional form the collections' faces were picked in.</summary>
    public string Region { get; }

    public int Count => _sources.Length;

    public IReadOnlyList<FontSource> Sources => _sources;

    /// <summary>The shipped fonts with the region's CJK subsets first, then the system fonts.</summary>
    public static FontSource[] SourcesFor(string region)
    {
        var list = new List<FontSource>
        {
            Shipped("DejaVu Sans", FontWeight.Regular, "DejaVuSans.ttf"),
            Shipped("DejaVu Sans Bold", FontWeight.Bold, "DejaVuSans-Bold.ttf"),
        };
        AddCjk(list, region);
        foreach (var other in Regions)
        {
            if (other != region)
            {
                AddCjk(list, other);
            }
        }

        list.Add(Shipped("DejaVu Sans Mono", FontWeight.Regular, "DejaVuSansMono.ttf") with { IsMonospace = true });
        list.AddRange(SystemSources);
        return list.ToArray();
    }

    /// <summary>A chain over the sources; no file is read until a look-up reaches its face.</summary>
    public static FontChain Load(IReadOnlyList<FontSource> sources, string region) => new(sources.ToArray(), region);

    /// <summary>The face of the source, read on first use; null when it cannot be read.</summary>
    public FontChainFace? Face(int index)
    {
        if (!_tried[index])
        {
            lock (_loading)
            {
                if (!_tried[index])
                {
                    _faces[index] = LoadFace(_sources[index], Region);
                    _tried[index] = true;
                }
            }
        }

        return _faces[index];
    }

    /// <summary>Whether the source's file has been read (a look-up has reached it).</summary>
    public bool IsRead(int index) => _tried[index] && _faces[index] != null;

    /// <summary>
    /// The first face of the weight that has the character (a bold one for any heavier weight), then the first
    /// regular one; -1 when no font has it.
    /// </summary>
    public int FindFace(int codepoint, FontWeight weight)
    {
        if (weight != FontWeight.Regular)
        {
            var same = Find(codepoint, FontWeight.Bold, false);
            if (same >= 0)
            {
                return same;
            }
        }

        return Find(codepoint, FontWeight.Regular, false);
    }

    /// <summary>The first fixed-width face that has the character; -1 when none has.</summary>
    public int FindMonospaceFace(int codepoint) => Find(codepoint, FontWeight.Regular, true);

    private static FontSource Shipped(string name, FontWeight weight, string file) =>
        new(name, string.Empty, weight, false, [Path.Combine(ShippedDirectory, file)]);

    private static void AddCjk(List<FontSource> list, string region)
    {
        list.Add(Shipped("Noto Sans CJK " + region, FontWeight.Regular, "NotoSansCJK" + region + "-Regular.otf") with { Scale = CJK_SCALE });
        list.Add(Shipped("Noto Sans CJK " + region + " Bold", FontWeight.Bold, "NotoSansCJK" + region + "-Bold.otf") with { Scale = CJK_SCALE });
    }

    private int Find(int codepoint, FontWeight weight, bool monospace)
    {
        for (var i = 0; i < _sources.Length; i++)
        {
            var source = _sources[i];
            if (source.Weight == weight && source.IsMonospace == monospace && Face(i) is { } face && face.Has(codepoint))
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
        var remedy = source.Package.Length > 0 ? "; install the package " + source.Package : "; the game's files are incomplete";
        Log.Warning("Font " + source.Name + " could not be loaded" + why + remedy + ". Its characters fall back to the next font.");
        return null;
    }
}
