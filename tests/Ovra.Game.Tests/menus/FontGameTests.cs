using Ovra.Engine.UI;
using Ovra.Game.Tests.TestGame;
using Ovra.Localization;

namespace Ovra.Game.Tests.Menus;

/// <summary>The booted game lays its texts out with the shipped faces and reads no font file its language does not need.</summary>
public sealed class FontGameTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private readonly TestGame.TestGame _game = fixture.Game;

    [GameFact]
    public void Every_drawn_glyph_has_a_shipped_face_and_only_the_faces_of_the_language_are_read()
    {
        try
        {
            var english = DrawnFaces();
            Assert.DoesNotContain(english, f => f.Name.StartsWith("Noto", StringComparison.Ordinal) || f.Package.Length > 0);

            LocalizationHandler.ChangeLanguage("JA");
            _game.Host.RunUntil(() => LocalizationHandler.LoadedLanguageCode == "JA", 100, "the Japanese table is loaded");
            var japanese = DrawnFaces();
            Assert.Contains(japanese, f => f.Name == "Noto Sans CJK JP");
            Assert.All(japanese, f => Assert.Contains(f.Name, new[] { "DejaVu Sans", "DejaVu Sans Bold", "DejaVu Sans Mono", "Noto Sans CJK JP", "Noto Sans CJK JP Bold" }));
            Assert.Empty(_game.Errors);
        }
        finally
        {
            LocalizationHandler.ChangeLanguage("EN");
            _game.Host.RunUntil(() => LocalizationHandler.LoadedLanguageCode == "EN", 100, "the English table is loaded");
        }
    }

    // Lays every shown text out again with metrics that have read no file yet; the faces read for it.
    private FontSource[] DrawnFaces()
    {
        var metrics = new ChainFontMetrics();
        FontLibrary.Metrics = metrics;
        _game.Run(2);
        var glyphs = UiSystem.BuildDrawList().Items.ToArray().Where(c => c.Kind == UiDrawKind.Glyph).ToArray();
        Assert.NotEmpty(glyphs);
        var missing = glyphs.Where(g => g.FontFace < 0).Select(g => $"U+{g.Codepoint:X4}").Distinct().ToArray();
        Assert.True(missing.Length == 0, "drawn without a face: " + string.Join(", ", missing));
        var chain = metrics.Chain;
        return Enumerable.Range(0, chain.Count).Where(chain.IsRead).Select(i => chain.Sources[i]).ToArray();
    }
}
