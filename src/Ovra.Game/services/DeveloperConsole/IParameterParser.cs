#if INCLUDE_DEVELOPER_CONSOLE
using Ovra.Engine;

namespace DeveloperConsole;

/// <summary>Reads one console argument of a parameter type, and checks it while it is being typed.</summary>
public interface IParameterParser
{
    string GetTypeName();

    Color GetTypeColor();

    /// <summary>The value read from the cursor on; the cursor ends past what was read.</summary>
    object ParseString(string str, ref int cursor);

    /// <summary>Whether the text from the cursor is a valid argument; the cursor ends past it; may add completions.</summary>
    bool ValidateString(string str, ref int cursor, List<string> suggestions);
}
#endif
