/*
 * Builds one settings tab and connects it to two consumers: a TwitchWindow added to the tab's
 * canvas object, and the settings page passed in. The window receives the channel field, the
 * connect button and the status widgets, while the page receives the same channel field and the
 * vote carousels. StatusRows supplies both the first look of the status line and the lookup data
 * given to the window. The tab's enter and update events then drive the window, so each call to
 * Build adds one more window and one more pair of listeners.
 */
using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.Streaming;
using Ovra.UI.General;
using Ovra.UI.MainMenus;

namespace Ovra.Content.Scenes;

/// <summary>The settings page's chat tab: the channel field, the connect button with the status line, and the vote settings.</summary>
internal static class TwitchTabBuilder
{
    private const int CHANNEL_CHARACTER_LIMIT = 25;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// The first entry also gives the status line its starting icon colour and text, so
    /// Disconnected has to stay first. ConnectionFailed and NoNetwork share one red, which leaves
    /// the message alone to tell them apart.
    /// </summary>
    private static readonly (TwitchManager.Status Status, string Key, Color Color)[] StatusRows =
    [
        (TwitchManager.Status.Disconnected, "twitch_status_disconnected", new Color(0.7f, 0.72f, 0.74f, 1f)),
        (TwitchManager.Status.Connected, "twitch_status_connected", new Color(0.42f, 0.85f, 0.5f, 1f)),
        (TwitchManager.Status.TryingToConnect, "twitch_status_trying", new Color(0.98f, 0.78f, 0.32f, 1f)),
        (TwitchManager.Status.ConnectionFailed, "twitch_status_failed", new Color(0.92f, 0.36f, 0.32f, 1f)),
        (TwitchManager.Status.NoNetwork, "twitch_status_no_network", new Color(0.92f, 0.36f, 0.32f, 1f)),
    ];

    public static void Build(MainMenuSettingsPage page, MainMenuSettingsPage.SettingsTab tab, SettingsMenuBuilder.Widgets w, StationButton back)
    {
        var rows = new SettingsMenuBuilder.Rows(tab);
        // The tab must already own a canvas: the null-forgiving mark only silences the compiler,
        // and a null canvas throws here.
        var window = tab.Canvas!.SceneObject.AddComponent<TwitchWindow>();
        window._backButton = back;

        var fieldRow = rows.Add("settings_twitch_channel", "Twitch Channel");
        var fieldImage = InterfaceBuilder.Panel(fieldRow, SettingsMenuBuilder.WidgetColor);
        // The row object itself carries the panel image, the button and the input field. Only the
        // button is registered as the row's widget; the text field is reached through the
        // references stored below.
        var fieldButton = fieldRow.AddComponent<StationButtonColorTint>();
        SettingsMenuBuilder.Widgets.Tint(fieldButton, fieldImage);
        var field = fieldRow.AddComponent<InputField>();
        field.CharacterLimit = CHANNEL_CHARACTER_LIMIT;
        var fieldText = InterfaceBuilder.Stretched("Twitch Channel Text", fieldRow.Transform);
        field.TextComponent = InterfaceBuilder.PlainText(fieldText, 22f, InterfaceBuilder.LightTextColor);
        rows.AddWidget(fieldButton);
        window._inputFieldButton = fieldButton;
        window._channelInputField = field;
        // Page and window hold the same InputField instance, so text changed through one is what
        // the other reads.
        page._twitchChannelName = field;

        var connectRow = rows.Add("settings_twitch_connection", "Twitch Connection");
        var connect = InterfaceBuilder.Button("Twitch Connect", connectRow.Transform, Centre, new Vector2(200f, 36f), Vector2.Zero, "twitch_connect", window.ConnectPressed);
        rows.AddWidget(connect);
        window._connectButton = connect;
        // The caption is looked up beneath the button just created, so this has to follow the
        // Button call. If none were found, the array would hold a null entry instead of failing
        // here.
        window._connectButtonTexts = [connect.SceneObject.GetComponentInChildren<LocalizeTMP>(true)!];

        var statusRow = rows.Add("settings_twitch_status", "Twitch Status");
        var icon = InterfaceBuilder.Child("Twitch Status Icon", statusRow.Transform, new Vector2(0f, 0.5f), new Vector2(18f, 18f), new Vector2(14f, 0f));
        var iconImage = InterfaceBuilder.Panel(icon, StatusRows[0].Color);
        // The icon is decoration, so it is taken out of pointer hit testing.
        iconImage.RaycastTarget = false;
        var message = InterfaceBuilder.Child("Twitch Status Message", statusRow.Transform, Centre, new Vector2(260f, 32f), new Vector2(20f, 0f));
        // Runs before the status message is assembled, because the LocalizeTMP is fetched from
        // this same object a few lines further down.
        InterfaceBuilder.Text(message, StatusRows[0].Key, 22f, InterfaceBuilder.LightTextColor, Alignment.Left);
        window._connectionStatusMessage = new TwitchWindow.ConnectStatusMessage
        {
            TextMessage = message.GetComponent<LocalizeTMP>(),
            SideIcons = [iconImage],
        };
        // Turns each tuple into the window's own type, keeping the order. The TryingToConnect row,
        // for example, becomes an entry with the key twitch_status_trying and the amber colour.
        window._twitchStatusData = StatusRows
            .Select(r => new TwitchWindow.TwitchStatusData { ConnectionStatus = r.Status, Message = new LocalizedString(r.Key), IconColor = r.Color })
            .ToArray();

        // On comes first and off second in the three vote carousels that share this array, so
        // swapping the entries would change what each position means to the page's handlers.
        string[] onOff = ["settings_twitch_vote_on", "settings_twitch_vote_off"];
        page._twitchVoteOnIsland = w.Carousel(rows, "settings_twitch_vote_island", onOff, page.OnTwitchVoteIslandChanged);
        page._twitchVoteOnBuilding = w.Carousel(rows, "settings_twitch_vote_building_packs", onOff, page.OnTwitchVoteBuildingsChanged);
        page._twitchVoteOnBurnCard = w.Carousel(rows, "settings_twitch_vote_burn_card_packs", onOff, page.OnTwitchVoteBurnCardsChanged);
        page._twitchVoteCooldown = w.Carousel(rows, "settings_twitch_vote_cooldown",
            ["settings_twitch_cooldown_none", "settings_twitch_cooldown_5", "settings_twitch_cooldown_10"], page.OnTwitchVoteCooldownChanged);
        page._twitchVoteDuration = w.Carousel(rows, "settings_twitch_vote_duration",
            ["settings_twitch_duration_20", "settings_twitch_duration_30", "settings_twitch_duration_40"], page.OnTwitchVoteDurationChanged);
        // Subscribed only after every window field above is set, so the tab's events cannot reach
        // a half-filled window.
        tab.OnEnter.AddListener(window.EnterWindow);
        tab.OnUpdate.AddListener(window.UpdateWindow);
        rows.Finish();
    }
}
