/*
 * Loads the repository's own language tables, one code per test run, and compares the characters
 * with the faces of a FontChain. Labels are built first, then the language is changed and the host
 * stepped until its table is loaded. The draw list shows what the sampled texts really draw, while
 * a second pass over TextLookup covers the table's texts that no label shows. LocalizationHandler
 * is static, so it is reset on both sides of a test.
 */
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.UI.MainMenus;

namespace Ovra.Game.Tests.Menus;

/// <summary>
/// Each language's table and the language list's own names, laid out headless, draw only characters the shipped fonts have
/// (the system's fonts left out): a new character in a table needs tools/fonts/make-fonts.py run again.
/// </summary>
public sealed class LanguageGlyphTests : IDisposable
{
    /// <summary>
    /// Labels are built from these first and in this order, so labels[i] belongs to Keys[i] in the
    /// checks below.
    /// </summary>
    private static readonly string[] Keys =
        ["main_menu_new_game", "building_fortune_teller_description", "save_prompt_key_space", "settings_camera_edge_pan", "main_menu_load_damaged", "loading_tip_properties"];

    private readonly HeadlessHost _host;

    public LanguageGlyphTests()
    {
        _host = new HeadlessHost(new HeadlessOptions { StreamingAssetsPath = Path.Combine(RepositoryRoot(), "content", "StreamingAssets") });
        LocalizationHandler.Reset();
    }

    public void Dispose()
    {
        _host.Dispose();
        LocalizationHandler.Reset();
    }

    public static TheoryData<string> Languages()
    {
        var data = new TheoryData<string>();
        foreach (var code in LocalizationHandler.LanguageCodes)
        {
            data.Add(code);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_drawn_character_of_a_language_has_a_font(string code)
    {
        var root = new SceneObject("Canvas");
        root.AddComponent<Canvas>();
        var labels = new List<Label>();
        // Cast to object lets two kinds of text share one sequence: keys, which LocalizeTMP turns
        // into text, and the display names, which are set on the label as they are.
        foreach (var text in Keys.Select(k => new LocalizedString(k)).Cast<object>().Concat(PlayerSettings.LanguagePresets.Select(p => p.DisplayName)))
        {
            var obj = new SceneObject("Text");
            obj.Transform.SetParent(root.Transform, false);
            var rect = obj.AddComponent<RectTransform>();
            rect.SizeDelta = new System.Numerics.Vector2(1200, 300);
            var label = obj.AddComponent<Label>();
            if (text is LocalizedString key)
            {
                obj.AddComponent<LocalizeTMP>().Value = key;
            }
            else
            {
                label.Text = (string)text;
            }

            labels.Add(label);
        }

        LocalizationHandler.ChangeLanguage(code);
        _host.RunUntil(() => LocalizationHandler.LoadedLanguageCode == code, 100, "the " + code + " table is loaded");
        // One more frame after loading, so the labels have the new text before they are read.
        _host.Step();

        for (var i = 0; i < Keys.Length; i++)
        {
            Assert.Equal(LocalizationHandler.GetLocalizedValue(Keys[i]), labels[i].Text);
            // A missing key could give the same placeholder on both sides of the comparison above,
            // so the placeholder's wording is ruled out separately.
            Assert.DoesNotContain("No text exists", labels[i].Text, StringComparison.Ordinal);
        }

        // A font installed on the machine could cover a gap in the shipped ones and let the test
        // pass there but fail elsewhere.
        var chain = FontChain.Load(FontChain.SourcesFor(FontLibrary.CjkRegion).Except(FontChain.SystemSources).ToArray(), FontLibrary.CjkRegion);
        Assert.Equal(LanguageFormats.CjkRegion(code), chain.Region);
        var glyphs = UiSystem.BuildDrawList().Items.ToArray().Where(c => c.Kind == UiDrawKind.Glyph).Select(c => c.Codepoint).ToHashSet();
        // Proves that the labels were drawn; with an empty draw list the check for missing glyphs
        // would pass on nothing. It needs at least twelve presets.
        Assert.Contains(PlayerSettings.LanguagePresets[11].DisplayName[0], glyphs);
        // FindFace gives a negative index when no face in the chain has the character.
        var missing = glyphs.Where(cp => chain.FindFace(cp, FontWeight.Regular) < 0).Select(cp => $"U+{cp:X4}").ToArray();
        Assert.True(missing.Length == 0, code + " draws characters no shipped font has: " + string.Join(", ", missing));

        // Runes, not chars, so a character stored as a surrogate pair is looked up as one code
        // point. Values below 32, such as line breaks, need no glyph.
        var tableMissing = LocalizationHandler.TextLookup.Values.SelectMany(t => t.EnumerateRunes()).Select(r => r.Value)
            .Where(cp => cp >= 32 && chain.FindFace(cp, FontWeight.Regular) < 0).Distinct().Select(cp => $"U+{cp:X4}").ToArray();
        Assert.True(tableMissing.Length == 0, "the " + code + " table holds characters no shipped font has (run tools/fonts/make-fonts.py): " + string.Join(", ", tableMissing));
        Assert.Empty(_host.Errors);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test's output folder; above the drive's root Parent is null, which ends
        // the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Ovra.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("Ovra.sln not found above " + AppContext.BaseDirectory);
    }
}
