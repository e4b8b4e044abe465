/*
 * Connects the settings page's chat tab to a local fake server and follows the status text, the
 * button caption and the button's state through a successful and a failed attempt. The booted game
 * is shared by the tests, while each test gets its own LoopbackChat and disposes of it. Texts are
 * compared by localization key, so the checks do not depend on a language. Most steps run a frame
 * or two before asserting, to let the window catch up with the change.
 */
using Ovra.Core.SaveLoad;
using Ovra.Engine.Input;
using Ovra.Game.Tests.Services.Streaming;
using Ovra.Game.Tests.TestGame;
using Ovra.Streaming;
using Ovra.UI.MainMenus;
using Menu = Ovra.UI.MainMenus.MainMenu;

namespace Ovra.Game.Tests.Menus.Settings;

/// <summary>The settings page's chat tab on the booted game, connecting to a chat server of the test's own.</summary>
public sealed class TwitchWindowSceneTests : IClassFixture<TestGameFixture>, IDisposable
{
    private const int MENU_FRAMES = 120;

    private readonly Game.Tests.TestGame.TestGame _game;
    private readonly LoopbackChat _chat;

    // The game boots before the chat is pointed at the fake server, since booting configures the chat.
    public TwitchWindowSceneTests(TestGameFixture fixture)
    {
        _game = fixture.Game;
        _chat = new LoopbackChat();
    }

    private FakeIrcServer Server => _chat.Server;

    /// <summary>
    /// Searched for on each use, so the tab has to be open before the window or the keys below are
    /// read.
    /// </summary>
    private static TwitchWindow Window => Game.Tests.TestGame.TestGame.Find<TwitchWindow>();

    private static string StatusKey => Window._connectionStatusMessage.TextMessage!.Value.Key;

    private static string CaptionKey => Window._connectButtonTexts[0].Value.Key;

    public void Dispose() => _chat.Dispose();

    [GameFact]
    public void A_typed_channel_connects_shows_each_status_and_disconnects()
    {
        OpenChatTab();
        var button = Window._connectButton!;
        var field = Window._channelInputField!;
        // Nothing typed, a name with a space, and a name with a semicolon that carries a second
        // command must each keep the button disabled.
        foreach (string refused in new[] { "", "two words", "name;JOIN #x" })
        {
            field.Text = refused;
            _game.Run(1);
            Assert.False(button.Interactable, $"'{refused}' cannot be connected to");
        }

        field.Text = "MyStream";
        _game.Run(1);
        Assert.True(button.Interactable);
        Assert.Equal("twitch_status_disconnected", StatusKey);

        // The same button connects and disconnects; its object name stays the same while its
        // caption changes.
        _game.Click("Twitch Connect");
        Server.WaitForLine(l => l.StartsWith("JOIN", StringComparison.Ordinal), "the join line");
        // The channel name is stored as typed, with its capitals.
        Assert.Equal("MyStream", PlayerPreferences.GetString(PlayerSettings.TWITCH_CHANNEL_NAME, string.Empty));
        _game.Host.RunUntil(() => StatusKey == "twitch_status_connected", 240, "the connected status shows");
        _game.Run(1);
        Assert.Equal("twitch_disconnect", CaptionKey);
        Assert.True(button.Interactable);

        _game.Click("Twitch Connect");
        _game.Run(1);
        Assert.Equal("twitch_status_disconnected", StatusKey);
        Assert.Equal("twitch_connect", CaptionKey);
        Assert.Empty(_game.Errors);
    }

    [GameFact]
    public void A_failed_attempt_shows_while_connecting_then_failed_and_clears_when_the_tab_is_entered_again()
    {
        // The server leaves the join unanswered, so the attempt stays in the trying state and then
        // ends as failed; the second wait allows 600 frames for that.
        Server.AnswerJoin = false;
        OpenChatTab();
        Window._channelInputField!.Text = "mystream";
        _game.Run(1);
        _game.Click("Twitch Connect");
        _game.Host.RunUntil(() => StatusKey == "twitch_status_trying", 60, "the connecting status shows");
        // The button is disabled during an attempt but keeps its connect caption, and it can be
        // used again after the failure.
        Assert.False(Window._connectButton!.Interactable);
        Assert.Equal("twitch_connect", CaptionKey);

        _game.Host.RunUntil(() => StatusKey == "twitch_status_failed", 600, "the failed status shows");
        _game.Run(1);
        Assert.True(Window._connectButton.Interactable);

        // The failed status is cleared by leaving the tab and entering it again, both in the
        // window's text and in the chat's own status.
        _game.Click("Tab settings_tab_game");
        _game.Run(2);
        _game.Click("Tab settings_tab_twitch");
        _game.Run(2);
        Assert.Equal("twitch_status_disconnected", StatusKey);
        Assert.Equal(TwitchManager.Status.Disconnected, TwitchManager.Chat.Status);
        Assert.Empty(_game.Errors);
    }

    private void OpenChatTab()
    {
        if (!Menu.IsOpen)
        {
            _game.Devices.TapKeyOnce(Key.Escape);
            _game.Host.RunUntil(() => Menu.IsOpen, MENU_FRAMES, "the menu opened");
        }

        // An earlier test may have left the shared game on the settings page, where there is no
        // Settings button to click, so each step is skipped if already done.
        if (((Menu)IMainMenuView.Current!).CurrentPage is not MainMenuSettingsPage)
        {
            _game.Click("Settings");
            _game.Host.RunUntil(() => ((Menu)IMainMenuView.Current!).CurrentPage is MainMenuSettingsPage, MENU_FRAMES, "the settings page shows");
        }

        _game.Click("Tab settings_tab_twitch");
        _game.Run(2);
    }
}
