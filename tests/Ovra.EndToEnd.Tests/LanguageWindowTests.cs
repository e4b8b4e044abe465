/*
 * Switches the language through the real settings page and compares pictures of the main menu. One
 * scripted run produces both the log, which shows that the language files loaded and no glyph or
 * font failed, and three captures, which ChangedShare compares pixel by pixel to show that the
 * captions really changed.
 */
namespace Ovra.EndToEnd.Tests;

[Collection(WindowCollection.NAME)]
public sealed class LanguageWindowTests(VirtualDisplay display)
{
    [WindowFact]
    public void Japanese_and_russian_picked_in_the_settings_draw_the_main_menu_with_every_glyph()
    {
        // From English the language carousel's left arrow steps back through Traditional and Simplified Chinese and
        // Korean to Japanese, then on to Russian.
        using var run = new ScriptedRun(display, "languages");
        var english = run.File("en.png");
        var japanese = run.File("ja.png");
        var russian = run.File("ru.png");
        // The order matters: each capture follows the click on Back, so it shows the menu and not
        // the settings page.
        var log = run.Play(false,
            "--wait-playing",
            "--press", "Escape@+10",
            "--capture-at", english + "@+30",
            "--click", "Settings@+10",
            "--click", "Carousel settings_language/Left@+20",
            "--click", "Carousel settings_language/Left@+20",
            "--click", "Carousel settings_language/Left@+20",
            "--click", "Carousel settings_language/Left@+20",
            "--click", "Back@+30",
            "--capture-at", japanese + "@+30",
            "--click", "Settings@+10",
            "--click", "Carousel settings_language/Left@+20",
            "--click", "Back@+30",
            "--capture-at", russian + "@+30");
        var text = string.Join("\n", log);

        // Four clicks pass through the first four codes and the fifth reaches RU. The ".csv" right
        // after the code keeps a ZH-TW line from counting as ZH.
        foreach (var code in new[] { "ZH-TW", "ZH", "KO", "JA", "RU" })
        {
            Assert.True(log.Any(l => l.Contains("Localization file loaded: Localization/Ovra Localization - " + code + ".csv", StringComparison.Ordinal)), code + " not loaded\n" + text);
        }

        Assert.DoesNotContain(log, l => l.Contains("fallback glyph", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("Font ", StringComparison.Ordinal) && l.Contains("could not be", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));

        // The same menu in three languages: the button captions are the only difference, and they differ.
        var frames = new[] { PngImage.Load(english), PngImage.Load(japanese), PngImage.Load(russian) };
        // Compares the pairs 0-1, 0-2 and 1-2, so Russian must differ from English as well as from
        // Japanese.
        for (var a = 0; a < frames.Length; a++)
        {
            for (var b = a + 1; b < frames.Length; b++)
            {
                // In a 1280×720 picture, 0.002 is about 1843 of 921600 pixels.
                Assert.True(ChangedShare(frames[a], frames[b]) > 0.002, $"frames {a} and {b} show the same menu");
            }
        }
    }

    /// <summary>
    /// Walks the size of the first picture, so the second must be at least as large.
    /// </summary>
    private static double ChangedShare(PngImage a, PngImage b)
    {
        var changed = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var (pr, pg, pb) = a.Pixel(x, y);
                var (qr, qg, qb) = b.Pixel(x, y);
                // The three channel differences are summed: 20 in each gives 60 and doesn't count,
                // 21 in each gives 63 and does.
                if (Math.Abs(pr - qr) + Math.Abs(pg - qg) + Math.Abs(pb - qb) > 60)
                {
                    changed++;
                }
            }
        }

        return changed / (double)(a.Width * a.Height);
    }
}
