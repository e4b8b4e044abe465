using Ovra.Engine.Hosting;
using Ovra.Engine.Platform;
using Ovra.Engine.UI;

namespace Ovra.Engine.Tests.UI;

public sealed class FontChainTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ovra-fonts-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();

    public FontChainTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void A_missing_or_broken_font_is_logged_with_its_package_and_left_out()
    {
        var broken = Path.Combine(_dir, "Broken.ttf");
        File.WriteAllBytes(broken, [1, 2, 3]);
        var sources = new[]
        {
            new FontSource("Absent", "fonts-absent", FontWeight.Regular, false, [Path.Combine(_dir, "Absent.ttf")]),
            new FontSource("Broken", "fonts-broken", FontWeight.Regular, false, [broken]),
        };

        var chain = FontChain.Load(sources, "JP");

        Assert.Empty(chain.Faces);
        Assert.Equal(-1, chain.FindFace('A', FontWeight.Regular));
        var warnings = _host.LogLines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToArray();
        Assert.Contains(warnings, w => w.Contains("Absent", StringComparison.Ordinal) && w.Contains("fonts-absent", StringComparison.Ordinal));
        Assert.Contains(warnings, w => w.Contains(broken, StringComparison.Ordinal) && w.Contains("fonts-broken", StringComparison.Ordinal));
    }

    [Fact]
    public void The_system_chain_draws_bold_latin_from_the_bold_face_and_han_from_the_face_of_the_region()
    {
        var chain = FontChain.Load(FontChain.SystemSources, "SC");
        Assert.True(chain.Faces.Count == FontChain.SystemSources.Length, "install fonts-dejavu-core and fonts-noto-cjk: " + string.Join(", ", chain.Faces.Select(f => f.Source.Name)));

        Assert.Equal(0, chain.FindFace('é', FontWeight.Regular));
        Assert.Equal(1, chain.FindFace('é', FontWeight.Black));
        Assert.Equal(2, chain.FindFace('简', FontWeight.Regular));
        Assert.Equal(3, chain.FindFace('简', FontWeight.Bold));
        Assert.Equal(-1, chain.FindFace(0xE000, FontWeight.Regular));

        var cjk = chain.Faces[2];
        Assert.Equal("Noto Sans CJK SC", cjk.File.FamilyName(cjk.Index));
        var single = Path.Combine(_dir, "Single.otf");
        File.WriteAllBytes(single, cjk.File.SingleFace(cjk.Index));
        var extracted = FontFile.TryLoad(single, out _)!;
        Assert.Equal(1, extracted.FaceCount);
        Assert.Equal("Noto Sans CJK SC", extracted.FamilyName(0));
        Assert.Equal(cjk.Codepoints.Count, extracted.Codepoints(0).Count);
    }
}
