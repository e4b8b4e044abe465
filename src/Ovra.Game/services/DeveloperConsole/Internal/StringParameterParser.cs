#if INCLUDE_DEVELOPER_CONSOLE
using Ovra.Engine;

namespace DeveloperConsole.Internal;

[ParameterParser(typeof(string))]
public sealed class StringParameterParser : IParameterParser
{
    public string GetTypeName() => "string";

    public Color GetTypeColor() => new(0.8f, 0.61f, 0.48f, 1f);

    public object ParseString(string str, ref int cursor)
    {
        if (cursor < str.Length && str[cursor] is '"' or '\'')
        {
            var quote = str[cursor];
            var end = str.IndexOf(quote, cursor + 1);
            if (end < 0)
            {
                throw new FormatException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "unclosed string starting with {0}", quote));
            }

            var value = str[(cursor + 1)..end];
            cursor = end + 1;
            return value;
        }

        return StringParsingUtility.ParseUntilWhitespace(str, ref cursor);
    }

    public bool ValidateString(string str, ref int cursor, List<string> suggestions)
    {
        if (cursor >= str.Length)
        {
            return false;
        }

        if (str[cursor] is not ('"' or '\''))
        {
            StringParsingUtility.IgnoreNonWhiteSpace(str, ref cursor);
            return true;
        }

        var end = str.IndexOf(str[cursor], cursor + 1);
        if (end < 0)
        {
            // Still being typed.
            cursor = str.Length;
            return true;
        }

        cursor = end + 1;
        return cursor == str.Length || char.IsWhiteSpace(str[cursor]);
    }
}
#endif
