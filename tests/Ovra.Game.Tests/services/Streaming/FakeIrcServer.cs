using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Ovra.Streaming;

namespace Ovra.Game.Tests.Services.Streaming;

/// <summary>
/// A plain-text chat server on 127.0.0.1 that plays the service's side of the exchange: it records every line it
/// receives, confirms a "JOIN #channel" with the joined nick's JOIN line, and closes a connection that opens with a
/// TLS handshake, as a plain server would. Tests wait on the lines it receives, never on the clock.
/// </summary>
internal sealed class FakeIrcServer : IDisposable
{
    public const string SERVER_NAME = "fake.chat.test";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly TcpListener _listener;
    private readonly BlockingCollection<string> _received = new();
    private readonly BlockingCollection<string> _firstReads = new();
    private readonly object _sendLock = new();
    private readonly CancellationTokenSource _stop = new();
    private NetworkStream? _stream;
    private TcpClient? _client;
    private int _syncs;

    public FakeIrcServer()
    {
        _listener = new TcpListener(IPAddress.Loopback, 0);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _ = Task.Run(AcceptLoop);
    }

    public int Port { get; }

    /// <summary>False: the join is never confirmed.</summary>
    public bool AnswerJoin { get; set; } = true;

    public TwitchChatSettings Settings(bool useTls = false) => new()
    {
        Host = "127.0.0.1",
        Port = Port,
        UseTls = useTls,
        Nick = "testnick",
        Password = "testpass",
        ServerName = SERVER_NAME,
    };

    /// <summary>The next received line that <paramref name="match"/> accepts; lines before it are passed over.</summary>
    public string WaitForLine(Func<string, bool> match, string what)
    {
        while (_received.TryTake(out string? line, Patience))
        {
            if (match(line))
            {
                return line;
            }
        }

        throw new Xunit.Sdk.XunitException("The fake chat server never received " + what + ".");
    }

    /// <summary>What the first read of the latest connection returned.</summary>
    public string WaitForFirstRead() =>
        _firstReads.TryTake(out string? text, Patience) ? text : throw new Xunit.Sdk.XunitException("No client connected to the fake chat server.");

    public void Send(string line) => SendBytes(Encoding.UTF8.GetBytes(line + "\r\n"));

    public void SendBytes(byte[] bytes)
    {
        lock (_sendLock)
        {
            _stream?.Write(bytes, 0, bytes.Length);
        }
    }

    /// <summary>Returns once the client has handled every line sent before: its answer to a keep-alive request arrived.</summary>
    public void Sync()
    {
        int n = Interlocked.Increment(ref _syncs);
        Send("PING :" + SERVER_NAME);
        WaitForLine(l => l == TwitchChat.HEARTBEAT_RESPOND + SERVER_NAME, "the keep-alive answer " + n);
    }

    /// <summary>Closes the client's connection from the server side.</summary>
    public void DropClient()
    {
        lock (_sendLock)
        {
            _client?.Dispose();
            _stream = null;
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        DropClient();
    }

    private async Task AcceptLoop()
    {
        try
        {
            while (!_stop.IsCancellationRequested)
            {
                TcpClient client = await _listener.AcceptTcpClientAsync(_stop.Token);
                lock (_sendLock)
                {
                    _client?.Dispose();
                    _client = client;
                    _stream = client.GetStream();
                }

                _ = Task.Run(() => ReadLoop(client));
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
        }
    }

    private void ReadLoop(TcpClient client)
    {
        var buffer = new byte[8192];
        var pending = new StringBuilder();
        string nick = string.Empty;
        bool first = true;
        try
        {
            NetworkStream stream = client.GetStream();
            int read;
            while ((read = stream.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (first)
                {
                    first = false;
                    _firstReads.Add(Encoding.Latin1.GetString(buffer, 0, read));
                    if (buffer[0] == 0x16)
                    {
                        client.Dispose();
                        return;
                    }
                }

                pending.Append(Encoding.UTF8.GetString(buffer, 0, read));
                string text = pending.ToString();
                int newline;
                while ((newline = text.IndexOf('\n', StringComparison.Ordinal)) >= 0)
                {
                    string line = text[..newline].TrimEnd('\r');
                    text = text[(newline + 1)..];
                    if (line.StartsWith("NICK ", StringComparison.Ordinal))
                    {
                        nick = line[5..];
                    }
                    else if (line.StartsWith("JOIN ", StringComparison.Ordinal) && AnswerJoin)
                    {
                        Send(":" + nick + "!" + nick + "@" + nick + ".tmi.twitch.tv JOIN " + line[5..]);
                    }

                    _received.Add(line);
                }

                pending.Clear().Append(text);
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or SocketException)
        {
        }
    }
}
