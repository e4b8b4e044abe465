/*
 * Pins how LanguageFormats writes a percentage and joins two header words for a language code:
 * Turkish puts the sign first, Russian joins with a dash, Japanese and Chinese join without a
 * space, and a null code gives the same form as English.
 */
using Ovra.Localization;

namespace Ovra.Game.Tests.Menus;

public class LanguageFormatsTests
{
    [Theory]
    [InlineData("EN", 75, "75%", "Tundra Aurora")]
    [InlineData("TR", 75, "%75", "Tundra Aurora")]
    [InlineData("TR", 0, "%0", "Tundra Aurora")]
    [InlineData("DE", 100, "100%", "Tundra Aurora")]
    [InlineData("RU", 33, "33%", "Tundra - Aurora")]
    [InlineData("JA", 66, "66%", "TundraAurora")]
    [InlineData("ZH", 25, "25%", "TundraAurora")]
    [InlineData("ZH-TW", 25, "25%", "TundraAurora")]
    [InlineData("KO", 25, "25%", "Tundra Aurora")]
    [InlineData("UK", 25, "25%", "Tundra Aurora")]
    [InlineData(null, 5, "5%", "Tundra Aurora")]
    public void Percent_and_header_follow_the_language(string? code, int percent, string shown, string header)
    {
        Assert.Equal(shown, LanguageFormats.FormatPercent(percent, code));
        Assert.Equal(header, LanguageFormats.JoinHeader("Tundra", "Aurora", code));
    }
}
