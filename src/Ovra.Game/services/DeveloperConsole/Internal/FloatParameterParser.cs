#if INCLUDE_DEVELOPER_CONSOLE
using System.Globalization;
using Ovra.Engine;

namespace DeveloperConsole.Internal;

[ParameterParser(typeof(float))]
public sealed class FloatParameterParser : IParameterParser
{
    private const NumberStyles STYLES = NumberStyles.Float;

    public string GetTypeName() => "float";

    public Color GetTypeColor() => new(0.8f, 0.8f, 0.48f, 1f);

    public object ParseString(string str, ref int cursor) =>
        float.Parse(StringParsingUtility.ParseUntilWhitespace(str, ref cursor), STYLES, CultureInfo.InvariantCulture);

    // Accepts exactly what the parser reads: a sign, a decimal point and an exponent.
    public bool ValidateString(string str, ref int cursor, List<string> suggestions) =>
        cursor < str.Length && float.TryParse(StringParsingUtility.ParseUntilWhitespace(str, ref cursor), STYLES, CultureInfo.InvariantCulture, out _);
}
#endif
