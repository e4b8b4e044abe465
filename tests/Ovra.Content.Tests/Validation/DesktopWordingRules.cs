using System.Text.RegularExpressions;

namespace Ovra.Content.Tests.Validation;

/// <summary>
/// The texts speak to a player with a mouse: no table asks for a tap or a finger (the names of the touch input
/// actions aside), and the English texts never let a count fall on a fixed plural or a number word on a name.
/// </summary>
public sealed partial class DesktopWordingRules
{
    public static TheoryData<string, string> TouchWords() => new()
    {
        { "EN", @"\btap|\bfinger|\bswipe|\bpinch|\btouch" },
        { "DE", @"tipp|finger" },
        { "ES", @"\btoca\b|\btoque\b|\bdedo\b" },
        { "ES-419", @"\btoca\b|\btoque\b|\bdedo\b" },
        { "FR", @"touchez|\bdoigt" },
        { "IT", @"\btocca|\bdito\b" },
        { "PT", @"\btoque\b|\bdedo\b" },
        { "PL", @"dotknij|palc" },
        { "TR", @"dokun|parmağ" },
        { "RU", @"пальц|коснит" },
        { "UK", @"пальц|торкн" },
        { "JA", @"タップ|指" },
        { "KO", @"탭|손가락" },
        { "ZH", @"手指|轻触" },
        { "ZH-TW", @"手指|輕觸" },
    };

    [Theory]
    [MemberData(nameof(TouchWords))]
    public void No_text_asks_for_a_touch(string code, string words)
    {
        var touch = new Regex(words, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
        var faults = Rows(code)
            .Where(r => !r.Key.StartsWith("input_actions_", StringComparison.Ordinal) && touch.IsMatch(r.Text))
            .Select(r => r.Key + ": " + r.Text)
            .ToArray();

        Assert.True(faults.Length == 0, FileOf(code) + ", text column:\n" + string.Join("\n", faults));
    }

    [Fact]
    public void English_counts_never_fall_on_a_fixed_plural()
    {
        // "{0} bargains" reads "1 bargains"; "two more {0}" reads "two more Lumberjack". A placeholder after a number
        // word names a type, so "two {0} buildings" is fine.
        var faults = Rows("EN")
            .Where(r => CountBeforePlural().IsMatch(r.Text) || NumberBeforeName().IsMatch(r.Text))
            .Select(r => r.Key + ": " + r.Text)
            .ToArray();

        Assert.True(faults.Length == 0, FileOf("EN") + ", text column:\n" + string.Join("\n", faults));
    }

    [GeneratedRegex(@"(?<!\b(?:one|two|three|four|five|\d)\s+(?:more\s+)?)\{\d+\}\s+(?:more\s+)?[A-Za-z]+s\b")]
    private static partial Regex CountBeforePlural();

    [GeneratedRegex(@"\b(?:two|three|four|five|\d)\s+(?:more\s+)?\{\d+\}(?!\s+[A-Za-z]+s\b)")]
    private static partial Regex NumberBeforeName();

    private static string FileOf(string code) => "StreamingAssets/Localization/Ovra Localization - " + code + ".csv";

    private static IEnumerable<(string Key, string Text)> Rows(string code)
    {
        var path = Path.Combine(ContentFixture.RepositoryContent(), FileOf(code));
        foreach (var cells in new CsvReader().Read(File.ReadAllText(path)))
        {
            if (cells.Length >= 2)
            {
                yield return (cells[0], cells[1]);
            }
        }
    }
}
