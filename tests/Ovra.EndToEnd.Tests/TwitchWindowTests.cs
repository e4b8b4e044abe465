/*
 * Plays the game against a chat server on this machine and checks both ends: the lines the server
 * received and the pixels the game drew. The constructor starts the listener and the background
 * Serve loop before the test runs its script, so the port is known and a connection can be
 * answered. Serve puts what it reads in a concurrent queue, which the test reads from its own
 * thread. Dispose stops the listener, which makes a waiting accept fail and so ends the loop.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Ovra.EndToEnd.Tests;

/// <summary>
/// The settings page's chat tab in the window: a typed channel connects to a chat server the test runs on this
/// machine, named to the game through "OVRA_TWITCH_HOST", "OVRA_TWITCH_PORT" and "OVRA_TWITCH_TLS", and the tab shows the
/// connected status.
/// </summary>
[Collection(WindowCollection.NAME)]
public sealed class TwitchWindowTests : IDisposable
{
    // The connected status's icon colour.
    private static readonly (byte R, byte G, byte B) Connected = (107, 217, 128);

    private readonly ScriptedRun _run;
    /// <summary>
    /// Port 0 lets the system pick a free port; LocalEndpoint holds the real number only after
    /// Start.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly ConcurrentQueue<string> _received = new();

    public TwitchWindowTests(VirtualDisplay display)
    {
        _run = new ScriptedRun(display, "twitch");
        _listener.Start();
        _ = Task.Run(Serve);
    }

    [WindowFact]
    public void A_typed_channel_connects_to_the_chat_and_the_tab_shows_it_connected()
    {
        var capture = _run.File("chat.png");
        var environment = new Dictionary<string, string>
        {
            ["OVRA_TWITCH_HOST"] = "127.0.0.1",
            ["OVRA_TWITCH_PORT"] = ((IPEndPoint)_listener.LocalEndpoint).Port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["OVRA_TWITCH_TLS"] = "0",
        };
        var log = _run.Play(false, environment,
            "--wait-playing",
            "--press", "Escape@+5",
            "--click", "Settings@+10",
            "--click", "Tab settings_tab_twitch@+20",
            "--click", "Twitch Channel@+10",
            "--type", "MyStream@+5",
            "--click", "Twitch Connect@+10",
            "--capture-at", capture + "@+120",
            "--click", "Back@+10");

        var text = string.Join("\n", log);
        // The channel is typed as MyStream but must arrive in lower case, since the match on a
        // queued line is exact.
        Assert.Contains("JOIN #mystream", _received);
        Assert.DoesNotContain(log, l => l.StartsWith("Error", StringComparison.Ordinal));
        Assert.DoesNotContain(log, l => l.Contains("QUORT", StringComparison.Ordinal));
        var image = PngImage.Load(capture);
        int green = 0;
        for (int y = 0; y < image.Height; y++)
        {
            for (int x = 0; x < image.Width; x++)
            {
                var p = image.Pixel(x, y);
                // Each channel may be off by up to 11, so red passes from 96 to 118. The whole
                // picture is searched, so the icon's position does not matter.
                green += Math.Abs(p.R - Connected.R) < 12 && Math.Abs(p.G - Connected.G) < 12 && Math.Abs(p.B - Connected.B) < 12 ? 1 : 0;
            }
        }

        Assert.True(green > 100, $"The status icon shows the connected colour ({green} pixels).\n{text}");
    }

    public void Dispose()
    {
        _listener.Stop();
        _run.Dispose();
    }

    /// <summary>Answers the login of each connection: the join is confirmed with the nick's JOIN line.</summary>
    private async Task Serve()
    {
        try
        {
            while (true)
            {
                using TcpClient client = await _listener.AcceptTcpClientAsync();
                using var stream = client.GetStream();
                using var reader = new StreamReader(stream, Encoding.UTF8);
                string nick = string.Empty;
                // One client is served at a time: the next is accepted only after this one closes
                // its end and ReadLineAsync returns null.
                while (await reader.ReadLineAsync() is { } line)
                {
                    // Queued before the reply, so once a client sees its join confirmed, its JOIN
                    // line is already in the queue.
                    _received.Enqueue(line);
                    if (line.StartsWith("NICK ", StringComparison.Ordinal))
                    {
                        nick = line[5..];
                    }
                    else if (line.StartsWith("JOIN ", StringComparison.Ordinal))
                    {
                        // The nick comes from an earlier NICK line on the same connection; without
                        // one the names in the prefix are empty.
                        byte[] join = Encoding.UTF8.GetBytes($":{nick}!{nick}@{nick}.tmi.twitch.tv JOIN {line[5..]}\r\n");
                        await stream.WriteAsync(join);
                    }
                }
            }
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
        {
            // The listener stopped with the test.
        }
    }
}
