#if INCLUDE_DEVELOPER_CONSOLE
using System.Globalization;
using Ovra.Engine;

namespace DeveloperConsole.Internal;

[ParameterParser(typeof(int))]
public sealed class IntParameterParser : IParameterParser
{
    public string GetTypeName() => "int";

    public Color GetTypeColor() => new(0.8f, 0.8f, 0.48f, 1f);

    public object ParseString(string str, ref int cursor)
    {
        string token = StringParsingUtility.ParseUntilWhitespace(str, ref cursor);
        return int.TryParse(token, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)
            ? value
            : throw new FormatException("'" + token + "' is not a whole number from " + int.MinValue.ToString(CultureInfo.InvariantCulture) + " to "
                + int.MaxValue.ToString(CultureInfo.InvariantCulture) + ".");
    }

    // Accepts exactly what the parser reads, a sign included.
    public bool ValidateString(string str, ref int cursor, List<string> suggestions) =>
        cursor < str.Length && int.TryParse(StringParsingUtility.ParseUntilWhitespace(str, ref cursor), NumberStyles.Integer, CultureInfo.InvariantCulture, out _);
}
#endif
