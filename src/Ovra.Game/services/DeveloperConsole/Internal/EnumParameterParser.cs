#if INCLUDE_DEVELOPER_CONSOLE
using Ovra.Engine;

namespace DeveloperConsole.Internal;

/// <summary>Reads a member name of one enumeration (exact, case-sensitive).</summary>
public sealed class EnumParameterParser : IParameterParser
{
    private readonly Type _type;
    private readonly FuzzySearchCache _names = new();

    public EnumParameterParser(Type type)
    {
        _type = type;
        foreach (var name in Enum.GetNames(type))
        {
            _names.Add(name);
        }
    }

    public string GetTypeName() => _type.Name;

    public Color GetTypeColor() => new(0.8f, 0.8f, 0.48f, 1f);

    public object ParseString(string str, ref int cursor)
    {
        var token = StringParsingUtility.ParseUntilWhitespace(str, ref cursor);
        if (IsMember(token))
        {
            return Enum.Parse(_type, token, false);
        }

        throw new FormatException("Invalid enum value of '" + token + "' for enum '" + _type.Name + "'");
    }

    public bool ValidateString(string str, ref int cursor, List<string> suggestions)
    {
        var token = StringParsingUtility.ParseUntilWhitespace(str, ref cursor);
        if (IsMember(token))
        {
            return true;
        }

        _names.Search(token, suggestions);
        return false;
    }

    private bool IsMember(string token) => Array.Exists(Enum.GetNames(_type), n => string.Equals(n, token, StringComparison.Ordinal));
}
#endif
