using Ovra.Core.ManagerSystem;
using Ovra.Streaming;

namespace Ovra.Game.Tests.Services.Streaming;

/// <summary>The process's chat client pointed at a fake chat server for one booted-scene test, and put back afterwards.</summary>
internal sealed class LoopbackChat : IDisposable
{
    private readonly TwitchChatSettings _authored = TwitchManager.Chat.Settings;

    public LoopbackChat() => TwitchManager.Chat.Configure(Server.Settings());

    public FakeIrcServer Server { get; } = new();

    /// <summary>Connects the game's chat to "#streamer" and returns once the join is confirmed.</summary>
    public void Connect(TestGame.TestGame game)
    {
        RootManager.GetManager<TwitchManager>().Connect("streamer");
        game.Run(1);
        Server.WaitForLine(l => l == "JOIN #streamer", "the join line");
        game.Host.RunUntil(() => TwitchManager.Chat.Status == TwitchManager.Status.Connected, 240, "the chat joined");
    }

    /// <summary>Each viewer writes <paramref name="text"/> in the chat; returns once the client has read the lines.</summary>
    public void Say(string text, params string[] viewers)
    {
        foreach (string viewer in viewers)
        {
            Server.Send($":{viewer}!{viewer}@{viewer}.tmi.twitch.tv PRIVMSG #streamer :{text}");
        }

        Server.Sync();
    }

    public void Dispose()
    {
        TwitchManager.Chat.Disconnect(true);
        TwitchManager.Chat.SetStatus(TwitchManager.Status.Disconnected);
        TwitchManager.Chat.Configure(_authored);
        Server.Dispose();
    }
}
