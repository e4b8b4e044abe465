/*
 * Reads each listed language's CSV table into a map of key to text plus a list of faults, then
 * holds it against the English one. Table.Parse records row faults instead of throwing, so the
 * tests decide what to assert. One theory compares the key sets, another the placeholders and tags
 * of each shared key, with TagFaults checking the nesting. The theories over short literal inputs
 * pin down Parse and TagFaults themselves.
 */
using System.Text.RegularExpressions;
using Ovra.Localization;

namespace Ovra.Content.Tests.Validation;

/// <summary>
/// Every language's table against the English one: the same keys, one row of two cells per line (a text holding a
/// comma is quoted), no empty text, no key twice, the same placeholders and the same rich-text tags, balanced.
/// </summary>
public partial class LocalizationTableRules
{
    /// <summary>
    /// Lazy runs the read once and keeps its result or its exception, so a missing English file
    /// fails each test that touches this field in the same way.
    /// </summary>
    private static readonly Lazy<Table> English = new(() => Table.Read("EN"));

    public static TheoryData<string> OtherLanguages()
    {
        var data = new TheoryData<string>();
        foreach (var code in LocalizationHandler.LanguageCodes.Where(c => c != LocalizationHandler.FALLBACK_CODE))
        {
            data.Add(code);
        }

        return data;
    }

    [Fact]
    public void The_english_table_keeps_the_row_rules()
    {
        Assert.Empty(English.Value.Faults);
        Assert.All(English.Value.Texts, row => Assert.Empty(TagFaults(row.Value)));
    }

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void A_table_has_exactly_the_english_keys(string code)
    {
        var table = Table.Read(code);
        // Checked before the keys, because a row with a fault is not added to Texts and could
        // otherwise show up as a missing key.
        Assert.Empty(table.Faults);

        var missing = English.Value.Texts.Keys.Where(k => !table.Texts.ContainsKey(k)).ToArray();
        var extra = table.Texts.Keys.Where(k => !English.Value.Texts.ContainsKey(k)).ToArray();
        Assert.True(missing.Length == 0, code + " lacks " + string.Join(", ", missing));
        Assert.True(extra.Length == 0, code + " has keys the English table does not: " + string.Join(", ", extra));
    }

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void A_text_keeps_the_placeholders_and_tags_of_its_english_text(string code)
    {
        var faults = new List<string>();
        foreach (var (key, text) in Table.Read(code).Texts)
        {
            // A key unknown to the English table has nothing to compare with;
            // A_table_has_exactly_the_english_keys reports it.
            if (!English.Value.Texts.TryGetValue(key, out var english))
            {
                continue;
            }

            // Order is free, number is not: "{1} of {0}" matches "{0} of {1}", while using {0}
            // twice against once in English is a fault.
            if (!Sorted(Placeholder(), text).SequenceEqual(Sorted(Placeholder(), english)))
            {
                faults.Add(key + ": placeholders differ from the English \"" + english + "\"");
            }

            if (!Sorted(Tag(), text).SequenceEqual(Sorted(Tag(), english)))
            {
                faults.Add(key + ": tags differ from the English \"" + english + "\"");
            }

            faults.AddRange(TagFaults(text).Select(f => key + ": " + f));
        }

        Assert.True(faults.Count == 0, code + ":\n" + string.Join("\n", faults));
    }

    [Theory]
    [InlineData("a,b", "")]
    [InlineData("a,\"b, c\"", "")]
    [InlineData("a,b, c", "line 1 holds 3 cells")]
    [InlineData("a,b\n\nc,d", "line 2 is empty")]
    [InlineData("a,b\na,c", "line 2 repeats the key a")]
    [InlineData("a,", "line 1 has no text")]
    [InlineData("a,b\r\nc,d", "line 1 ends in a carriage return")]
    public void The_row_rules_name_the_line_at_fault(string text, string fault) =>
        Assert.Equal(fault, string.Join("; ", Table.Parse(text).Faults));

    [Theory]
    [InlineData("<color=red>a</color> <b>b</b> <sprite name=\"x\"> <{0}>", "")]
    [InlineData("<b>a", "<b> is not closed")]
    [InlineData("a</b>", "</b> closes nothing")]
    [InlineData("<b><color=red>a</b></color>", "</b> closes <color>")]
    public void Tags_must_balance(string text, string fault) => Assert.Equal(fault, string.Join("; ", TagFaults(text)));

    private static IEnumerable<string> TagFaults(string text)
    {
        var open = new Stack<string>();
        foreach (Match m in Tag().Matches(text))
        {
            var name = m.Groups["name"].Value;
            // These two stand alone in a text, with no closing tag, so they are never pushed.
            if (name is "sprite" or "br")
            {
                continue;
            }

            if (m.Groups["close"].Success)
            {
                if (open.Count == 0)
                {
                    yield return "</" + name + "> closes nothing";
                    yield break;
                }

                var top = open.Pop();
                if (top != name)
                {
                    // After a wrong nesting the stack no longer mirrors the text, so the walk ends
                    // with this fault: when b and then color are open, a closing b pops color and
                    // is reported, and the closing color after it is not looked at.
                    yield return "</" + name + "> closes <" + top + ">";
                    yield break;
                }
            }
            else
            {
                open.Push(name);
            }
        }

        // Whatever is left was opened and not closed; a stack is walked from the top, so the
        // innermost name comes first.
        foreach (var name in open)
        {
            yield return "<" + name + "> is not closed";
        }
    }

    private static IEnumerable<string> Sorted(Regex pattern, string text) =>
        pattern.Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal);

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// A name is lower-case letters right after the bracket or slash, optionally followed by = or a
    /// space and attributes, so a placeholder in angle brackets is no tag.
    /// </summary>
    [GeneratedRegex(@"<(?<close>/)?(?<name>[a-z]+)(?:[= ][^<>]*)?>")]
    private static partial Regex Tag();

    private sealed class Table
    {
        public Dictionary<string, string> Texts { get; } = new(StringComparer.Ordinal);

        public List<string> Faults { get; } = new();

        public static Table Read(string code)
        {
            var path = Path.Combine(ContentFixture.RepositoryContent(), "StreamingAssets", "Localization", "Ovra Localization - " + code + ".csv");
            Assert.True(File.Exists(path), "no table " + path);
            return Parse(File.ReadAllText(path));
        }

        public static Table Parse(string text)
        {
            var table = new Table();
            var lines = text.Split('\n');
            // A closing newline leaves one empty piece after the split, which is no line: "a,b\n"
            // gives two pieces and a count of 1.
            var count = text.EndsWith('\n') ? lines.Length - 1 : lines.Length;
            var reader = new CsvReader();
            for (var i = 0; i < count; i++)
            {
                var line = lines[i];
                var at = "line " + (i + 1);
                // The split is on \n alone, so a Windows line ending leaves its \r here; the row
                // is reported and its key is not stored.
                if (line.EndsWith('\r'))
                {
                    table.Faults.Add(at + " ends in a carriage return");
                    continue;
                }

                // Each line goes to the reader alone, so a quoted text cannot run over several
                // lines.
                var rows = reader.Read(line).ToArray();
                if (rows.Length == 0)
                {
                    table.Faults.Add(at + " is empty");
                    continue;
                }

                var cells = rows[0];
                // The reader is expected to give one cell for "a,", as the theory's case shows, so
                // a key with an empty text lands here.
                if (cells.Length == 1)
                {
                    table.Faults.Add(at + " has no text");
                }
                else if (cells.Length != 2)
                {
                    table.Faults.Add(at + " holds " + cells.Length + " cells");
                }
                else if (!table.Texts.TryAdd(cells[0], cells[1]))
                {
                    table.Faults.Add(at + " repeats the key " + cells[0]);
                }
            }

            return table;
        }
    }
}
