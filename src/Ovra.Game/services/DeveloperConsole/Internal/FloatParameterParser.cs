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

    // No command means "not a number" or an endless amount: NaN and the infinities are refused with the rest.
    public object ParseString(string str, ref int cursor)
    {
        string token = StringParsingUtility.ParseUntilWhitespace(str, ref cursor);
        return TryRead(token, out float value) ? value : throw new FormatException("'" + token + "' is not a finite number such as 0.5 or -2e3.");
    }

    // Accepts exactly what the parser reads: a sign, a decimal point and an exponent.
    public bool ValidateString(string str, ref int cursor, List<string> suggestions) =>
        cursor < str.Length && TryRead(StringParsingUtility.ParseUntilWhitespace(str, ref cursor), out _);

    private static bool TryRead(string token, out float value) =>
        float.TryParse(token, STYLES, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
#endif
