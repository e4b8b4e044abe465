using System.Globalization;
using Ovra.Streaming;

namespace Ovra.Content.Settings;

/// <summary>
/// The chat client's endpoint: the authored settings, with the host, port and TLS switch taken from the environment
/// when set there ("OVRA_TWITCH_HOST", "OVRA_TWITCH_PORT", "OVRA_TWITCH_TLS" = "0" for plain text), so a run can
/// talk to a chat server on this machine.
/// </summary>
public static class TwitchChatConfiguration
{
    public const string HOST_VARIABLE = "OVRA_TWITCH_HOST";
    public const string PORT_VARIABLE = "OVRA_TWITCH_PORT";
    public const string TLS_VARIABLE = "OVRA_TWITCH_TLS";

    /// <summary>A copy of <paramref name="authored"/> with the overrides that <paramref name="read"/> finds; a port that is no port is ignored.</summary>
    public static TwitchChatSettings Resolve(TwitchChatSettings authored, Func<string, string?> read)
    {
        ArgumentNullException.ThrowIfNull(authored);
        ArgumentNullException.ThrowIfNull(read);
        var settings = new TwitchChatSettings
        {
            Name = authored.Name,
            Host = authored.Host,
            Port = authored.Port,
            UseTls = authored.UseTls,
            Nick = authored.Nick,
            Password = authored.Password,
            ServerName = authored.ServerName,
        };
        if (read(HOST_VARIABLE) is { Length: > 0 } host)
        {
            settings.Host = host;
        }

        if (int.TryParse(read(PORT_VARIABLE), NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port is > 0 and <= 65535)
        {
            settings.Port = port;
        }

        if (read(TLS_VARIABLE) is { } tls)
        {
            settings.UseTls = tls != "0";
        }

        return settings;
    }
}
