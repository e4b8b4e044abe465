/*
 * Tests the argument parsers and the word helper on their own, without a console. ValidateString
 * moves the cursor it is given past the text it has read and appends completions to the list, so
 * the tests check the result, the final cursor and the suggestions. Because both are carried over
 * between calls, a test that validates twice has to reset them itself where needed.
 */
using DeveloperConsole;
using DeveloperConsole.Internal;

namespace Ovra.Game.Tests.Services.DeveloperConsole;

public sealed class ConsoleParserTests
{
    /// <summary>
    /// The last column is the cursor after the call. "+12 rest" stops at the space, index 3, while
    /// "12a" is read to its end and then refused. The closing quote of "two words" sits at index
    /// 10, so the cursor ends at 11, and a letter directly after it is an error. An unclosed quote
    /// is valid here, since the user may still be typing, although running such a line fails.
    /// </summary>
    public static TheoryData<string, string, bool, int> Validations => new()
    {
        { "int", "-3", true, 2 },
        { "int", "+12 rest", true, 3 },
        { "int", "12a", false, 3 },
        { "int", "-", false, 1 },
        { "float", "-1.5e-3", true, 7 },
        { "float", ".5", true, 2 },
        { "float", "1.2.3", false, 5 },
        { "float", "NaN", false, 3 },
        { "string", "\"two words\" next", true, 11 },
        { "string", "\"two words\"x", false, 11 },
        { "string", "\"still typing", true, 13 },
        { "bool", "True", true, 4 },
        { "bool", "tru", false, 3 },
    };

    [Theory]
    [MemberData(nameof(Validations))]
    public void Validation_accepts_what_the_parser_reads(string type, string text, bool valid, int end)
    {
        // The default arm serves "bool", so a new type name in the rows needs an arm of its own.
        IParameterParser parser = type switch
        {
            "int" => new IntParameterParser(),
            "float" => new FloatParameterParser(),
            "string" => new StringParameterParser(),
            _ => new BoolParameterParser(),
        };
        var cursor = 0;

        Assert.Equal(valid, parser.ValidateString(text, ref cursor, new List<string>()));
        Assert.Equal(end, cursor);
    }

    [Fact]
    public void Bool_and_enum_validation_suggest_the_words_the_token_matches()
    {
        var suggestions = new List<string>();
        var cursor = 0;
        new BoolParameterParser().ValidateString("fa", ref cursor, suggestions);
        // Only the cursor is reset. The list is kept, which is why "false" stands before the three
        // day names.
        cursor = 0;
        Assert.False(new EnumParameterParser(typeof(DayOfWeek)).ValidateString("tu", ref cursor, suggestions));

        Assert.Equal(["false", "Tuesday", "Saturday", "Thursday"], suggestions);
    }

    [Fact]
    public void A_string_enum_completes_its_words_quoting_those_with_spaces()
    {
        var parser = new StringEnumParser(new Islands());
        var suggestions = new List<string>();
        var cursor = 0;
        Assert.False(parser.ValidateString("gre", ref cursor, suggestions));
        // The quotes are part of the suggestion, because without them the space would split the
        // word into two arguments.
        Assert.Equal(["\"Green Isle\""], suggestions);

        suggestions.Clear();
        cursor = 0;
        Assert.True(parser.ValidateString("\"Green Isle\"", ref cursor, suggestions));
        Assert.Empty(suggestions);
        cursor = 0;
        // Parsing accepts a word outside the list. The values steer validation and completion
        // only.
        Assert.Equal("anything", parser.ParseString("anything", ref cursor));
    }

    [Fact]
    public void A_string_enum_word_with_a_double_quote_is_refused()
    {
        var cursor = 0;
        // The lambda holds both construction and validation, so the test leaves open which of the
        // two throws.
        var error = Assert.Throws<FormatException>(() => new StringEnumParser(new Broken()).ValidateString("a", ref cursor, new List<string>()));

        Assert.Equal("Invalid StringEnum value, the character '\"' will break parsing.", error.Message);
    }

    /// <summary>
    /// Trailing spaces are skipped before the search: "one two  " gives 3, the space before "two".
    /// With no space before the last word the result is 0.
    /// </summary>
    [Theory]
    [InlineData("", 0)]
    [InlineData("   ", 0)]
    [InlineData("one", 0)]
    [InlineData("one two three", 7)]
    [InlineData("one two  ", 3)]
    public void The_start_of_the_last_word_is_the_space_before_it(string text, int start) =>
        Assert.Equal(start, StringParsingUtility.GetStartOfLastWord(text));

    private sealed class Islands : StringEnum
    {
        public override string GetName() => "Island";

        public override IEnumerable<string> GetValues() => ["Green Isle", "Rock"];
    }

    private sealed class Broken : StringEnum
    {
        public override string GetName() => "Broken";

        public override IEnumerable<string> GetValues() => ["a\"b"];
    }
}
