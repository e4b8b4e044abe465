#if INCLUDE_DEVELOPER_CONSOLE
namespace DeveloperConsole.Internal;

/// <summary>Cursor-based reading of command lines.</summary>
public static class StringParsingUtility
{
    public static void IgnoreWhiteSpace(string str, ref int cursor)
    {
        while (cursor < str.Length && char.IsWhiteSpace(str[cursor]))
        {
            cursor++;
        }
    }

    public static void IgnoreNonWhiteSpace(string str, ref int cursor)
    {
        while (cursor < str.Length && !char.IsWhiteSpace(str[cursor]))
        {
            cursor++;
        }
    }

    /// <summary>The text from the cursor to the next white space; the cursor ends on that white space.</summary>
    public static string ParseUntilWhitespace(string str, ref int cursor)
    {
        var start = cursor;
        IgnoreNonWhiteSpace(str, ref cursor);
        return str[start..cursor];
    }

    /// <summary>A quoted text without its quotes (to the end when it is not closed), or else the next word.</summary>
    public static string ParserQuotedString(string str, ref int cursor, out char quote)
    {
        if (cursor < str.Length && str[cursor] is '"' or '\'')
        {
            quote = str[cursor];
            var start = cursor + 1;
            var end = str.IndexOf(quote, start);
            if (end < 0)
            {
                cursor = str.Length;
                return str[start..];
            }

            cursor = end + 1;
            return str[start..end];
        }

        quote = '\0';
        return ParseUntilWhitespace(str, ref cursor);
    }

    /// <summary>The index of the white space before the last word; 0 for an empty text, only white space or one word.</summary>
    public static int GetStartOfLastWord(string str)
    {
        var i = str.Length - 1;
        while (i > 0 && char.IsWhiteSpace(str[i]))
        {
            i--;
        }

        while (i > 0 && !char.IsWhiteSpace(str[i]))
        {
            i--;
        }

        return Math.Max(i, 0);
    }
}
#endif
