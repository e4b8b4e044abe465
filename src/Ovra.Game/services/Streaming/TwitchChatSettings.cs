using Ovra.Engine.Assets;

namespace Ovra.Streaming;

/// <summary>Where and as whom the chat client logs in. The login is anonymous, so the password is no secret of the player, yet it is never logged.</summary>
public sealed class TwitchChatSettings : DataAsset
{
    public string Host = "irc.chat.twitch.tv";

    public int Port = 6697;

    /// <summary>Plain text lets anyone on the path forge votes; it is only for a server on this machine.</summary>
    public bool UseTls = true;

    public string Nick = "hrbsagzlj8534";

    public string Password = "QUORT";

    /// <summary>The name sent back in the answer to a keep-alive request.</summary>
    public string ServerName = "tmi.twitch.tv";
}
