#if INCLUDE_DEVELOPER_CONSOLE
using Ovra.Engine;

namespace DeveloperConsole.Internal;

/// <summary>A string argument completed from a <see cref="StringEnum"/>'s words; any word is accepted when run.</summary>
public sealed class StringEnumParser : IParameterParser
{
    private readonly StringEnum _source;
    private readonly FuzzySearchCache _values;
    private bool _initialized;

    public StringEnumParser(StringEnum source)
    {
        _source = source;
        _values = new FuzzySearchCache(source.GetFuzzyMaxDepth());
    }

    public string GetTypeName() => _source.GetName();

    public Color GetTypeColor() => new(0.8f, 0.61f, 0.48f, 1f);

    public object ParseString(string str, ref int cursor) => StringParsingUtility.ParserQuotedString(str, ref cursor, out _);

    public bool ValidateString(string str, ref int cursor, List<string> suggestions)
    {
        Initialize();
        var word = StringParsingUtility.ParserQuotedString(str, ref cursor, out var quote);
        _values.Search(word, suggestions);
        if (quote != '\0')
        {
            word = "\"" + word + "\"";
        }

        if (suggestions.Contains(word))
        {
            suggestions.Clear();
            return true;
        }

        return false;
    }

    private void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        foreach (var value in _source.GetValues())
        {
            if (value.Contains('"', StringComparison.Ordinal))
            {
                throw new FormatException("Invalid StringEnum value, the character '\"' will break parsing.");
            }

            _values.Add(value.Any(char.IsWhiteSpace) ? "\"" + value + "\"" : value);
        }
    }
}
#endif
