using System.Net.Security;
using System.Net.Sockets;
using System.Text;

namespace Ovra.Streaming;

/// <summary>
/// One socket to the chat service with what its reader shares with the main loop: whether the join was seen, when
/// the last line came and whether the reader has ended. Writes are serialized, since the reader answers keep-alive
/// requests on its own thread.
/// </summary>
internal sealed class ChatConnection : IDisposable
{
    private static readonly UTF8Encoding Utf8 = new(false);

    private readonly TcpClient _client;
    private readonly Stream _stream;
    private readonly object _writeLock = new();
    private long _lastLineBits;
    private int _joinSeen;
    private int _readerEnded;
    private int _closed;

    private ChatConnection(TcpClient client, Stream stream)
    {
        _client = client;
        _stream = stream;
        Reader = new IrcLineReader(stream);
    }

    public IrcLineReader Reader { get; }

    public bool JoinSeen
    {
        get => Volatile.Read(ref _joinSeen) != 0;
        set => Volatile.Write(ref _joinSeen, value ? 1 : 0);
    }

    public bool ReaderEnded
    {
        get => Volatile.Read(ref _readerEnded) != 0;
        set => Volatile.Write(ref _readerEnded, value ? 1 : 0);
    }

    public bool IsClosed => Volatile.Read(ref _closed) != 0;

    /// <summary>Monotonic seconds of the last line read (or of the opening).</summary>
    public double LastLineSeconds
    {
        get => BitConverter.Int64BitsToDouble(Interlocked.Read(ref _lastLineBits));
        set => Interlocked.Exchange(ref _lastLineBits, BitConverter.DoubleToInt64Bits(value));
    }

    /// <summary>
    /// Opens the socket (and TLS, checking the certificate against the host name) and sends <paramref name="login"/>
    /// in one flush; null when any of it fails or takes longer than <paramref name="timeout"/>.
    /// </summary>
    public static async Task<ChatConnection?> TryOpen(TwitchChatSettings settings, string login, TimeSpan timeout)
    {
        var client = new TcpClient { NoDelay = true };
        Stream? stream = null;
        try
        {
            using var cancel = new CancellationTokenSource(timeout);
            await client.ConnectAsync(settings.Host, settings.Port, cancel.Token);
            stream = client.GetStream();
            if (settings.UseTls)
            {
                var tls = new SslStream(stream, false);
                stream = tls;
                await tls.AuthenticateAsClientAsync(new SslClientAuthenticationOptions { TargetHost = settings.Host }, cancel.Token);
            }

            byte[] bytes = Utf8.GetBytes(login);
            await stream.WriteAsync(bytes, cancel.Token);
            await stream.FlushAsync(cancel.Token);
            return new ChatConnection(client, stream);
        }
        catch (Exception e) when (e is SocketException or IOException or OperationCanceledException or System.Security.Authentication.AuthenticationException or ArgumentException or ObjectDisposedException)
        {
            stream?.Dispose();
            client.Dispose();
            return null;
        }
    }

    /// <summary>Sends one line; false when the connection is closed or the write fails.</summary>
    public bool TryWriteLine(string line)
    {
        byte[] bytes = Utf8.GetBytes(line + "\n");
        lock (_writeLock)
        {
            if (IsClosed)
            {
                return false;
            }

            try
            {
                _stream.Write(bytes, 0, bytes.Length);
                _stream.Flush();
                return true;
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
            {
                return false;
            }
        }
    }

    /// <summary>Closes the socket; a read pending on it then fails, which ends the reader.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _closed, 1) != 0)
        {
            return;
        }

        _stream.Dispose();
        _client.Dispose();
    }
}
