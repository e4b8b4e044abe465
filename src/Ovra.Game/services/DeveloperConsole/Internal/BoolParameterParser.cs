#if INCLUDE_DEVELOPER_CONSOLE
using Ovra.Engine;

namespace DeveloperConsole.Internal;

[ParameterParser(typeof(bool))]
public sealed class BoolParameterParser : IParameterParser
{
    private readonly FuzzySearchCache _values = new();

    public BoolParameterParser()
    {
        _values.Add("true");
        _values.Add("false");
    }

    public string GetTypeName() => "bool";

    public Color GetTypeColor() => new(0.48f, 0.64f, 0.8f, 1f);

    public object ParseString(string str, ref int cursor)
    {
        var token = StringParsingUtility.ParseUntilWhitespace(str, ref cursor);
        if (string.Equals(token, "true", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        if (string.Equals(token, "false", StringComparison.OrdinalIgnoreCase))
        {
            return false;
        }

        throw new FormatException("'" + token + "' is not a valid bool value.");
    }

    public bool ValidateString(string str, ref int cursor, List<string> suggestions)
    {
        var token = StringParsingUtility.ParseUntilWhitespace(str, ref cursor);
        if (string.Equals(token, "true", StringComparison.OrdinalIgnoreCase) || string.Equals(token, "false", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        _values.Search(token, suggestions);
        return false;
    }
}
#endif
