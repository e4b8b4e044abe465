/*
 * Exercises font lookup from a list of sources down to the face that supplies a character. The
 * tests load a chain for a region, ask it for faces by character and weight, then check the chosen
 * source, the warnings logged and which files have been read. Faces are read on demand, so the
 * order of lookups inside a test matters: an extra lookup could change what counts as read. One
 * test builds its own two-face collection from shipped fonts, and the files the tests write go
 * into a temporary directory.
 */
using System.Buffers.Binary;
using Ovra.Engine.Hosting;
using Ovra.Engine.Platform;
using Ovra.Engine.UI;

namespace Ovra.Engine.Tests.UI;

public sealed class FontChainTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random suffix gives each its own directory
    /// and tests cannot see one another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ovra-fonts-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();

    public FontChainTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    /// <summary>
    /// The three sources fail in different ways: a path that does not exist, a three-byte file that
    /// cannot be parsed, and a missing font with an empty package name. The empty name selects a
    /// different message, since there is no package to tell the user to install.
    /// </summary>
    [Fact]
    public void A_missing_or_broken_font_is_logged_with_its_package_and_left_out()
    {
        var broken = Path.Combine(_dir, "Broken.ttf");
        File.WriteAllBytes(broken, [1, 2, 3]);
        var sources = new[]
        {
            new FontSource("Absent", "fonts-absent", FontWeight.Regular, false, [Path.Combine(_dir, "Absent.ttf")]),
            new FontSource("Broken", "fonts-broken", FontWeight.Regular, false, [broken]),
            new FontSource("Shipped", string.Empty, FontWeight.Regular, false, [Path.Combine(_dir, "Shipped.ttf")]),
        };

        var chain = FontChain.Load(sources, "JP");

        // This lookup finds no usable face and so returns -1. The warnings are counted after the
        // Face calls below, so asking again for a failed face must not log it a second time.
        Assert.Equal(-1, chain.FindFace('A', FontWeight.Regular));
        Assert.Null(chain.Face(0));
        Assert.Null(chain.Face(1));
        var warnings = _host.LogLines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();
        Assert.Contains(warnings, w => w.Contains("Absent", StringComparison.Ordinal) && w.Contains("fonts-absent", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains(broken, StringComparison.Ordinal) && w.Contains("fonts-broken", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains("Shipped", StringComparison.Ordinal) && w.Contains("files are incomplete", StringComparison.Ordinal));
        Assert.Equal(3, warnings.Length);
    }

    [Fact]
    public void The_shipped_chain_draws_bold_latin_from_the_bold_face_and_each_script_from_the_subset_of_the_region()
    {
        var chain = FontChain.Load(FontChain.SourcesFor("SC"), "SC");
        // A failed lookup gives -1, which is no valid index into Sources, so a missing face fails
        // the test here instead of yielding a name.
        string Name(int face) => chain.Sources[face].Name;

        Assert.Equal("DejaVu Sans", Name(chain.FindFace('é', FontWeight.Regular)));
        // Black has no face of its own in this expectation; the bold face serves it.
        Assert.Equal("DejaVu Sans Bold", Name(chain.FindFace('é', FontWeight.Black)));
        Assert.Equal("Noto Sans CJK SC", Name(chain.FindFace('简', FontWeight.Regular)));
        Assert.Equal("Noto Sans CJK SC Bold", Name(chain.FindFace('简', FontWeight.Bold)));
        // This character is shared by Chinese and Japanese, so the region given to Load decides
        // which subset draws it.
        Assert.Equal("Noto Sans CJK SC", Name(chain.FindFace('日', FontWeight.Regular)));
        // "갉" is in Korean's common set, in no table, so only the Korean subset has it.
        Assert.Equal("Noto Sans CJK KR", Name(chain.FindFace('갉', FontWeight.Regular)));
        Assert.Equal("DejaVu Sans Mono", Name(chain.FindMonospaceFace('0')));
        Assert.Equal("Noto Sans CJK SC", chain.Face(chain.FindFace('简', FontWeight.Regular))!.File.FamilyName(0));
        Assert.Empty(_host.Errors);
    }

    [Fact]
    public void Faces_are_read_only_when_a_look_up_reaches_them_and_the_system_fonts_only_for_a_character_the_shipped_ones_lack()
    {
        var chain = FontChain.Load(FontChain.SourcesFor("JP"), "JP");
        foreach (var c in "The quick brown fox — Ärger, Ωmega, Привет, 1 234,5 €")
        {
            Assert.True(chain.FindFace(c, FontWeight.Regular) >= 0, c.ToString());
        }

        // All the Latin, Greek, Cyrillic and symbol characters above came from one face, so no
        // bold or CJK file may have been opened yet.
        Assert.Equal(["DejaVu Sans"], ReadFaces(chain));

        chain.FindFace('日', FontWeight.Bold);
        chain.FindFace('갉', FontWeight.Regular);
        // ReadFaces lists names in chain order, not in the order they were read, so this
        // expectation depends on how the sources are arranged.
        Assert.Equal(["DejaVu Sans", "DejaVu Sans Bold", "Noto Sans CJK JP", "Noto Sans CJK JP Bold", "Noto Sans CJK KR"], ReadFaces(chain));

        // A private-use character is in no shipped face: the search goes on to the system's fonts.
        Assert.Equal(-1, chain.FindFace(0xE000, FontWeight.Regular));
        Assert.All(FontChain.SystemSources, s => Assert.Contains(s, chain.Sources));
        // Each source is paired with its chain index because IsRead takes an index. Bold and
        // monospace sources are dropped since a regular, proportional lookup need not open them.
        var system = chain.Sources.Select((s, i) => (s, i)).Where(p => FontChain.SystemSources.Contains(p.s) && p.s.Weight == FontWeight.Regular && !p.s.IsMonospace);
        // Machines differ in installed fonts, so a source passes if it was read or if its first
        // path does not exist.
        Assert.All(system, p => Assert.True(chain.IsRead(p.i) || !File.Exists(p.s.Paths[0]), p.s.Name));
    }

    [Fact]
    public void A_collection_gives_the_face_of_the_region_and_hands_it_on_as_a_single_face_file()
    {
        var path = Path.Combine(_dir, "Pair.ttc");
        // The Korean face is placed second so that choosing it proves the region was used; taking
        // the first face by default would give the Japanese one.
        File.WriteAllBytes(path, Collection(Shipped("NotoSansCJKJP-Regular.otf"), Shipped("NotoSansCJKKR-Regular.otf")));
        var chain = FontChain.Load([new FontSource("Pair", "fonts-pair", FontWeight.Regular, true, [path])], "KR");

        var face = chain.Face(0)!;
        Assert.Equal(2, face.File.FaceCount);
        Assert.Equal(1, face.Index);
        Assert.Equal("Noto Sans CJK KR", face.File.FamilyName(face.Index));
        // FindFace returns the position of the source in the chain, 0 here, which is distinct from
        // the face's index inside the collection, 1.
        Assert.Equal(0, chain.FindFace('한', FontWeight.Regular));

        var single = Path.Combine(_dir, "Single.otf");
        File.WriteAllBytes(single, face.File.SingleFace(face.Index));
        var extracted = FontFile.TryLoad(single, out _)!;
        Assert.Equal(1, extracted.FaceCount);
        Assert.Equal("Noto Sans CJK KR", extracted.FamilyName(0));
        // Equal glyph maps show that the extracted file kept the character lookup of the chosen
        // face, not just its name.
        Assert.Equal(face.Metrics.Glyphs, extracted.GlyphMap(0));
    }

    private static string[] ReadFaces(FontChain chain) =>
        Enumerable.Range(0, chain.Count).Where(chain.IsRead).Select(i => chain.Sources[i].Name).ToArray();

    private static byte[] Shipped(string file) => File.ReadAllBytes(Path.Combine(FontChain.ShippedDirectory, file));

    // A font collection of whole single-face files laid one after another, each face's table offsets moved by its start.
    private static byte[] Collection(params byte[][] faces)
    {
        // Twelve bytes of fixed fields are followed by one four-byte offset per face, so two faces
        // give a header of 20 bytes and the first face starts at 20.
        var header = 12 + (4 * faces.Length);
        var result = new byte[header + faces.Sum(f => f.Length)];
        BinaryPrimitives.WriteUInt32BigEndian(result, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(8), (uint)faces.Length);
        var at = header;
        for (var i = 0; i < faces.Length; i++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(12 + (4 * i)), (uint)at);
            faces[i].CopyTo(result, at);
            int tables = BinaryPrimitives.ReadUInt16BigEndian(faces[i].AsSpan(4));
            for (var t = 0; t < tables; t++)
            {
                // A face has a 12-byte header and then 16-byte table records, whose offset field
                // sits 8 bytes in. Those offsets count from the start of the whole file, so each
                // grows by the face's position: in the first of two faces, record 0's offset is at
                // byte 40 and rises by 20.
                var offset = result.AsSpan(at + 12 + (16 * t) + 8);
                BinaryPrimitives.WriteUInt32BigEndian(offset, BinaryPrimitives.ReadUInt32BigEndian(offset) + (uint)at);
            }

            at += faces[i].Length;
        }

        return result;
    }
}
