using System.Text;

namespace Ovra.Streaming;

/// <summary>
/// Reads the lines of a chat stream as UTF-8, without their line ends. A line longer than <see cref="MAX_LINE_BYTES"/>
/// or one that is not valid UTF-8 is skipped whole, so a hostile server can neither grow memory nor break a line apart.
/// </summary>
internal sealed class IrcLineReader(Stream stream)
{
    public const int MAX_LINE_BYTES = 4096;

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly byte[] _buffer = new byte[8192];

    // Room for a carriage return after a line of the longest length.
    private readonly byte[] _line = new byte[MAX_LINE_BYTES + 1];
    private int _start;
    private int _end;

    /// <summary>
    /// Reads up to the next line feed; false at the end of the stream. <paramref name="line"/> is null for a skipped
    /// line. A partial line at the end of the stream is dropped.
    /// </summary>
    public bool TryReadLine(out string? line)
    {
        line = null;
        int length = 0;
        bool tooLong = false;
        while (true)
        {
            if (_start == _end)
            {
                _start = 0;
                _end = stream.Read(_buffer, 0, _buffer.Length);
                if (_end <= 0)
                {
                    _end = 0;
                    return false;
                }
            }

            int newline = Array.IndexOf(_buffer, (byte)'\n', _start, _end - _start);
            int stop = newline < 0 ? _end : newline;
            int count = stop - _start;
            if (!tooLong && length + count <= _line.Length)
            {
                Buffer.BlockCopy(_buffer, _start, _line, length, count);
                length += count;
            }
            else
            {
                tooLong = true;
            }

            _start = newline < 0 ? _end : newline + 1;
            if (newline >= 0)
            {
                break;
            }
        }

        if (!tooLong && length > 0 && _line[length - 1] == (byte)'\r')
        {
            length--;
        }

        if (tooLong || length > MAX_LINE_BYTES)
        {
            return true;
        }

        try
        {
            line = StrictUtf8.GetString(_line, 0, length);
        }
        catch (DecoderFallbackException)
        {
            line = null;
        }

        return true;
    }
}
