namespace Ovra.Streaming;

/// <summary>One IRC line cut into its parts: optional "@tags", optional ":prefix", the command, its parameters and the trailing text after " :".</summary>
internal sealed class IrcMessage
{
    private static readonly char[] Forbidden = ['\r', '\n', '\0'];

    private IrcMessage(string? prefix, string command, List<string> parameters, string? trailing)
    {
        Prefix = prefix;
        Command = command;
        Parameters = parameters;
        Trailing = trailing;
    }

    public string? Prefix { get; }

    public string Command { get; }

    public IReadOnlyList<string> Parameters { get; }

    public string? Trailing { get; }

    /// <summary>Cuts <paramref name="line"/>; false for a line that is not IRC (empty, no command, a control character that would end a line).</summary>
    public static bool TryParse(string line, out IrcMessage? message)
    {
        message = null;
        if (line.Length == 0 || line.IndexOfAny(Forbidden) >= 0)
        {
            return false;
        }

        int i = 0;
        if (line[0] == '@')
        {
            i = line.IndexOf(' ');
            if (i < 0)
            {
                return false;
            }

            i = SkipSpaces(line, i);
        }

        string? prefix = null;
        if (i < line.Length && line[i] == ':')
        {
            int end = line.IndexOf(' ', i);
            if (end < 0 || end == i + 1)
            {
                return false;
            }

            prefix = line[(i + 1)..end];
            i = SkipSpaces(line, end);
        }

        int commandEnd = line.IndexOf(' ', i);
        string command = commandEnd < 0 ? line[i..] : line[i..commandEnd];
        if (command.Length == 0)
        {
            return false;
        }

        var parameters = new List<string>(2);
        string? trailing = null;
        i = commandEnd < 0 ? line.Length : commandEnd;
        while (true)
        {
            i = SkipSpaces(line, i);
            if (i >= line.Length)
            {
                break;
            }

            if (line[i] == ':')
            {
                trailing = line[(i + 1)..];
                break;
            }

            int end = line.IndexOf(' ', i);
            parameters.Add(end < 0 ? line[i..] : line[i..end]);
            i = end < 0 ? line.Length : end;
        }

        message = new IrcMessage(prefix, command, parameters, trailing);
        return true;
    }

    /// <summary>The nick of a "nick!user@host" prefix; false for a server prefix or a malformed one.</summary>
    public bool TryGetNick(out string nick)
    {
        nick = string.Empty;
        if (Prefix == null)
        {
            return false;
        }

        int bang = Prefix.IndexOf('!');
        int at = bang < 0 ? -1 : Prefix.IndexOf('@', bang + 1);
        if (bang <= 0 || at <= bang + 1 || at == Prefix.Length - 1)
        {
            return false;
        }

        nick = Prefix[..bang];
        return true;
    }

    /// <summary>True when the command is <paramref name="command"/> and its one parameter is <paramref name="channel"/>.</summary>
    public bool IsForChannel(string command, string channel) =>
        string.Equals(Command, command, StringComparison.Ordinal) && Parameters.Count == 1 && string.Equals(Parameters[0], channel, StringComparison.Ordinal);

    private static int SkipSpaces(string line, int i)
    {
        while (i < line.Length && line[i] == ' ')
        {
            i++;
        }

        return i;
    }
}
