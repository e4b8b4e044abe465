using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.Streaming;
using Ovra.UI.General;

namespace Ovra.UI.MainMenus;

/// <summary>
/// The chat tab of the settings page: the channel name, the connect/disconnect button and the connection status as
/// a coloured message. The status follows the chat client's status event and, while the tab is shown, each update.
/// </summary>
public sealed class TwitchWindow : Component
{
    internal StationButton? _connectButton;
    internal StationButton? _backButton;
    internal StationButton? _inputFieldButton;
    internal LocalizedString _connectLocalizedString = new("twitch_connect");
    internal LocalizedString _disconnectLocalizedString = new("twitch_disconnect");

    /// <summary>The button's caption labels; each shows the connect or disconnect text.</summary>
    internal LocalizeTMP[] _connectButtonTexts = [];
    internal InputField? _channelInputField;
    internal ConnectStatusMessage _connectionStatusMessage = new();
    internal TwitchStatusData[] _twitchStatusData = [];

    private readonly Dictionary<TwitchManager.Status, TwitchStatusData> _twitchStatusLookup = new();
    private TwitchManager.Status _lastStatus = TwitchManager.Status.Disconnected;

    public TwitchManager.Status LastStatus => _lastStatus;

    private static TwitchManager.Status ChatStatus => RootManager.FindManager<TwitchManager>()?.ChatStatus ?? TwitchManager.Chat.Status;

    /// <summary>The tab opens: an old failure or offline message gives way to the neutral one.</summary>
    public void EnterWindow()
    {
        if (_lastStatus is not (TwitchManager.Status.Connected or TwitchManager.Status.TryingToConnect))
        {
            _lastStatus = TwitchManager.Status.Disconnected;
            TwitchManager.Chat.SetStatus(TwitchManager.Status.Disconnected);
        }

        SetConnectButtonStatus();
        UpdateConnectionStatus(_lastStatus);
    }

    public void UpdateWindow()
    {
        TwitchManager.Status status = ChatStatus;
        if (status != _lastStatus)
        {
            UpdateConnectionStatus(status);
        }

        SetConnectButtonStatus();
    }

    /// <summary>Connects to the typed channel, or disconnects the open connection; nothing while an attempt runs.</summary>
    public void ConnectPressed()
    {
        switch (ChatStatus)
        {
            case TwitchManager.Status.Connected:
                Manager()?.Disconnect();
                break;
            case TwitchManager.Status.TryingToConnect:
                break;
            default:
                string channel = _channelInputField?.Text ?? string.Empty;
                if (TwitchChat.NormalizeChannel(channel) == null)
                {
                    return;
                }

                if (_backButton != null && RootManager.FindManager<UIManager>() is { } ui)
                {
                    ui.SetCurrentHovered(_backButton, true);
                }

                PlayerPreferences.SetString(PlayerSettings.TWITCH_CHANNEL_NAME, channel);
                if (Manager() is { } manager)
                {
                    manager.Connect(channel);
                }
                else
                {
                    _ = TwitchManager.Chat.Connect(channel);
                }

                break;
        }
    }

    /// <summary>The button can disconnect a connection, cannot be pressed while connecting, and can connect only to a valid channel name.</summary>
    public void SetConnectButtonStatus()
    {
        TwitchManager.Status status = ChatStatus;
        bool interactable = status switch
        {
            TwitchManager.Status.Connected => true,
            TwitchManager.Status.TryingToConnect => false,
            _ => TwitchChat.NormalizeChannel(_channelInputField?.Text) != null,
        };
        if (_connectButton != null && _connectButton.Interactable != interactable)
        {
            _connectButton.Interactable = interactable;
        }

        LocalizedString caption = status == TwitchManager.Status.Connected ? _disconnectLocalizedString : _connectLocalizedString;
        foreach (LocalizeTMP text in _connectButtonTexts)
        {
            if (!text.Value.Equals(caption))
            {
                text.Value = caption;
            }
        }
    }

    public void UpdateConnectionStatus(TwitchManager.Status status)
    {
        _lastStatus = status;
        if (!_twitchStatusLookup.TryGetValue(status, out TwitchStatusData? row))
        {
            return;
        }

        if (_connectionStatusMessage.TextMessage != null)
        {
            _connectionStatusMessage.TextMessage.Value = row.Message;
        }

        foreach (Image icon in _connectionStatusMessage.SideIcons)
        {
            icon.Color = row.IconColor;
        }
    }

    public void SelectInputField() => _channelInputField?.ActivateInputField();

    /// <summary>With a gamepad the focus goes back to the field's button once typing ends.</summary>
    public void OnTextInputDone(string text)
    {
        if (!InputManager.UsingController())
        {
            return;
        }

        UiSystem.EventSystem.SetSelected(null);
        if (_inputFieldButton != null && RootManager.FindManager<UIManager>() is { } ui)
        {
            ui.SetCurrentHovered(_inputFieldButton, true);
        }
    }

    protected override void OnCreated()
    {
        _inputFieldButton?.OnClick.AddListener(SelectInputField);
        _channelInputField?.OnEndEdit.AddListener(OnTextInputDone);
        foreach (TwitchStatusData row in _twitchStatusData)
        {
            _twitchStatusLookup.TryAdd(row.ConnectionStatus, row);
        }

        TwitchManager.Chat.OnStatusChanged += UpdateConnectionStatus;
    }

    protected override void OnDestroyed() => TwitchManager.Chat.OnStatusChanged -= UpdateConnectionStatus;

    private static TwitchManager? Manager() => RootManager.FindManager<TwitchManager>();

    /// <summary>The status line: its text and the icons beside it that take the status colour.</summary>
    public sealed class ConnectStatusMessage
    {
        public LocalizeTMP? TextMessage { get; set; }

        public Image[] SideIcons { get; set; } = [];
    }

    /// <summary>One status's message and icon colour.</summary>
    public sealed class TwitchStatusData
    {
        public TwitchManager.Status ConnectionStatus { get; set; }

        public LocalizedString Message { get; set; }

        public Color IconColor { get; set; }
    }
}
