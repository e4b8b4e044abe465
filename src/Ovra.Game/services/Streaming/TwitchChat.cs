using System.Text.RegularExpressions;
using Ovra.Engine.Timing;
using Ovra.Leaderboard;
using PlatformToolkit;

namespace Ovra.Streaming;

/// <summary>
/// The anonymous, read-only chat client: it joins the channel the player names, answers keep-alive requests, counts
/// viewers' votes for the running poll on its reader thread and runs the poll's timer on the main loop. One instance
/// lives for the process, so a connection outlasts game restarts.
/// </summary>
public sealed partial class TwitchChat
{
    public const string HEARTBEAT = "PING";
    public const string HEARTBEAT_RESPOND = "PONG :";
    public const string MESSAGE_KEY = "PRIVMSG";
    public const string JOIN_KEY = "JOIN";
    public const float JOIN_MESSAGE_WAIT = 5f;
    public const float ONLINE_CHECK_INTERVAL = 10f;
    public const double HEARTBEAT_MESSAGE_RATE = 330.0;
    public const int CONNECT_TIMEOUT_SECONDS = 10;

    /// <summary>The longest user name the chat service gives out.</summary>
    public const int MAX_USER_NAME_LENGTH = 25;

    /// <summary>More voters than any channel brings to one poll; each costs a name in the voter set.</summary>
    public const int MAX_VOTERS = 100_000;

    private readonly IClock? _clock;
    private readonly object _pollLock = new();
    private readonly HashSet<string> _votedUser = new(StringComparer.Ordinal);
    private TwitchChatSettings _settings = new();
    private ChatConnection? _connection;
    private string _channel = string.Empty;
    private TwitchManager.Poll? _poll;
    private TwitchManager.Status _status;
    private bool _connecting;
    private bool _waitForJoinMsg;
    private float _joinMsgTime;
    private float _onlineCheckTimer;
    private Task<bool>? _onlineCheckTask;

    /// <summary>A client reading the engine's clock for the silence limit.</summary>
    public TwitchChat()
    {
    }

    /// <summary>A client reading <paramref name="clock"/> for the silence limit (tests).</summary>
    public TwitchChat(IClock clock) => _clock = clock;

    public event Action<TwitchManager.DisconnectionType>? OnDisconnected;

    public event Action? OnConnected;

    public event Action? OnConnectionFailed;

    public event Action<TwitchManager.Status>? OnStatusChanged;

    public event Action<TwitchManager.Poll>? OnPollTick;

    public event Action<TwitchManager.Poll>? OnPollFinished;

    /// <summary>Raised when a poll ends without a result: stopped by a window, replaced by nothing, or dropped with the connection.</summary>
    public event Action<TwitchManager.Poll?>? OnPollStopped;

    /// <summary>A socket is open; also while the join is still being confirmed.</summary>
    public bool IsConnected => _connection != null;

    public TwitchManager.Status Status => _status;

    public bool HavePollActive => ActivePoll != null;

    public TwitchManager.Poll? ActivePoll
    {
        get
        {
            lock (_pollLock)
            {
                return _poll;
            }
        }
    }

    public TwitchChatSettings Settings => _settings;

    /// <summary>The reader of the open connection, for tests that wait for it to end.</summary>
    internal Task? ReaderTask { get; private set; }

    private double Now => (_clock ?? Time.Clock).RealtimeSeconds;

    /// <summary>The channel as it goes into the join line (trimmed, lower case) when it is a valid channel name; otherwise null.</summary>
    public static string? NormalizeChannel(string? channel)
    {
        if (channel == null)
        {
            return null;
        }

        string name = channel.Trim().ToLowerInvariant();
        return ChannelPattern().IsMatch(name) ? name : null;
    }

    /// <summary>Takes new connection settings; they apply from the next connection.</summary>
    public void Configure(TwitchChatSettings settings) => _settings = settings ?? throw new ArgumentNullException(nameof(settings));

    /// <summary>Connects to <paramref name="channel"/>; the outcome arrives as status changes and events. Ignored while a socket is open or another attempt runs.</summary>
    public async Task Connect(string channel)
    {
        if (IsConnected || _connecting)
        {
            return;
        }

        _connecting = true;
        try
        {
            _waitForJoinMsg = false;
            _joinMsgTime = 0f;
            if (!await LeaderboardManager.IsOnline(true))
            {
                Fail(TwitchManager.Status.NoNetwork);
                return;
            }

            SetStatus(TwitchManager.Status.TryingToConnect);
            string? name = NormalizeChannel(channel);
            if (name == null || !await Platform.IsTwitchAllowed())
            {
                Fail(TwitchManager.Status.ConnectionFailed);
                return;
            }

            TwitchChatSettings settings = _settings;
            string login = "PASS " + settings.Password + "\nNICK " + settings.Nick + "\nJOIN #" + name + "\n";
            // The socket, the TLS handshake and the login run off the main loop; only the outcome comes back to it.
            ChatConnection? connection = await Task.Run(() => ChatConnection.TryOpen(settings, login, TimeSpan.FromSeconds(CONNECT_TIMEOUT_SECONDS)));
            if (connection == null)
            {
                Fail(TwitchManager.Status.ConnectionFailed);
                return;
            }

            connection.LastLineSeconds = Now;
            _connection = connection;
            _channel = "#" + name;
            _onlineCheckTimer = 0f;
            _onlineCheckTask = null;
            _waitForJoinMsg = true;
            string nick = settings.Nick;
            string serverName = settings.ServerName;
            string joined = _channel;
            ReaderTask = Task.Run(() => ReadMessages(connection, joined, nick, serverName));
        }
        finally
        {
            _connecting = false;
        }
    }

    /// <summary>Closes the connection and drops any poll; raises the poll-stopped event for a held poll, then the disconnect event (also when nothing was open).</summary>
    public void Disconnect(bool playerCalled)
    {
        Disconnect();
        SetStatus(TwitchManager.Status.Disconnected);
        if (HavePollActive)
        {
            StopPoll();
        }

        OnDisconnected?.Invoke(playerCalled ? TwitchManager.DisconnectionType.PlayerDisconnected : TwitchManager.DisconnectionType.LostConnection);
    }

    /// <summary>The main loop's step: the join wait, the connectivity and silence checks, the end of the reader, and the poll timer.</summary>
    public void Tick(float deltaTime)
    {
        if (_waitForJoinMsg)
        {
            WaitForJoinMessage(deltaTime);
        }

        if (_connection == null)
        {
            return;
        }

        if (_connection.ReaderEnded)
        {
            Disconnect(false);
            return;
        }

        DoOnlineCheck(deltaTime);
        CheckDisconnect();
        UpdatePoll(deltaTime);
    }

    /// <summary>Starts a poll, replacing any running one without an event; only while the join is confirmed.</summary>
    public void StartPoll(string optionA, string optionB, float duration)
    {
        if (_connection == null || _status != TwitchManager.Status.Connected)
        {
            return;
        }

        lock (_pollLock)
        {
            _votedUser.Clear();
            _poll = new TwitchManager.Poll(optionA, optionB, duration);
        }
    }

    /// <summary>Drops the running poll; the stopped event is raised with it, or with none when no poll ran.</summary>
    public void StopPoll()
    {
        TwitchManager.Poll? stopped;
        lock (_pollLock)
        {
            stopped = _poll;
            _poll = null;
        }

        OnPollStopped?.Invoke(stopped);
    }

    /// <summary>Sets the status; the event is raised only on a change.</summary>
    public void SetStatus(TwitchManager.Status status)
    {
        if (_status == status)
        {
            return;
        }

        _status = status;
        OnStatusChanged?.Invoke(status);
    }

    /// <summary>The sender's whole-word vote in <paramref name="text"/>: both options may count, once each.</summary>
    internal static bool CountsAsVote(string text, string option)
    {
        int p = text.IndexOf(option, StringComparison.Ordinal);
        if (p < 0 || option.Length == 0)
        {
            return false;
        }

        int end = p + option.Length;
        return (p == 0 || text[p - 1] == ' ') && (end == text.Length || text[end] == ' ');
    }

    [GeneratedRegex("^[a-z0-9_]{1,25}$", RegexOptions.CultureInvariant)]
    private static partial Regex ChannelPattern();

    private void Fail(TwitchManager.Status status)
    {
        SetStatus(status);
        OnConnectionFailed?.Invoke();
    }

    /// <summary>Closes the socket without a status change or an event.</summary>
    private void Disconnect()
    {
        _waitForJoinMsg = false;
        ChatConnection? connection = _connection;
        _connection = null;
        ReaderTask = null;
        connection?.Dispose();
    }

    private void ReadMessages(ChatConnection connection, string channel, string nick, string serverName)
    {
        try
        {
            while (!connection.IsClosed && connection.Reader.TryReadLine(out string? line))
            {
                connection.LastLineSeconds = Now;
                if (line == null)
                {
                    continue;
                }

                try
                {
                    HandleLine(connection, line, channel, nick, serverName);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // A line the reader cannot handle is dropped; the next one is read as usual.
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            // The socket failed or was closed under the read.
        }
        finally
        {
            connection.ReaderEnded = true;
        }
    }

    private void HandleLine(ChatConnection connection, string line, string channel, string nick, string serverName)
    {
        if (!IrcMessage.TryParse(line, out IrcMessage? message))
        {
            return;
        }

        if (message!.Prefix == null && string.Equals(message.Command, HEARTBEAT, StringComparison.Ordinal))
        {
            if (!connection.TryWriteLine(HEARTBEAT_RESPOND + serverName))
            {
                throw new IOException("The keep-alive answer could not be sent.");
            }

            return;
        }

        if (!message.TryGetNick(out string sender))
        {
            return;
        }

        if (!connection.JoinSeen)
        {
            if (message.IsForChannel(JOIN_KEY, channel) && string.Equals(sender, nick, StringComparison.OrdinalIgnoreCase))
            {
                connection.JoinSeen = true;
            }

            return;
        }

        if (message.Trailing != null && message.IsForChannel(MESSAGE_KEY, channel))
        {
            CountVote(connection, sender, message.Trailing);
        }
    }

    private void CountVote(ChatConnection connection, string user, string text)
    {
        if (!connection.IsClosed)
        {
            CountVote(user, text);
        }
    }

    /// <summary>
    /// Counts one viewer's line for the running poll. A name longer than the service allows is no viewer, and past
    /// <see cref="MAX_VOTERS"/> voters the poll takes no new ones, so a flood cannot grow the voter set without end.
    /// </summary>
    internal void CountVote(string user, string text)
    {
        lock (_pollLock)
        {
            TwitchManager.Poll? poll = _poll;
            if (poll == null || user.Length > MAX_USER_NAME_LENGTH || _votedUser.Count >= MAX_VOTERS || _votedUser.Contains(user))
            {
                return;
            }

            if (CountsAsVote(text, poll.OptionA))
            {
                poll.AddVoteA();
                _votedUser.Add(user);
            }

            if (CountsAsVote(text, poll.OptionB))
            {
                poll.AddVoteB();
                _votedUser.Add(user);
            }
        }
    }

    private void WaitForJoinMessage(float deltaTime)
    {
        if (_connection is { JoinSeen: true })
        {
            _waitForJoinMsg = false;
            SetStatus(TwitchManager.Status.Connected);
            OnConnected?.Invoke();
            return;
        }

        _joinMsgTime += deltaTime;
        if (_joinMsgTime >= JOIN_MESSAGE_WAIT || _connection == null || _connection.ReaderEnded)
        {
            Disconnect();
            Fail(TwitchManager.Status.ConnectionFailed);
        }
    }

    private void DoOnlineCheck(float deltaTime)
    {
        _onlineCheckTimer += deltaTime;
        if (_onlineCheckTimer < ONLINE_CHECK_INTERVAL)
        {
            return;
        }

        _onlineCheckTask ??= LeaderboardManager.IsOnline(false);
        if (!_onlineCheckTask.IsCompleted)
        {
            return;
        }

        bool online = _onlineCheckTask.IsCompletedSuccessfully && _onlineCheckTask.Result;
        _onlineCheckTask = null;
        _onlineCheckTimer = 0f;
        if (!online)
        {
            Disconnect(false);
        }
    }

    private void CheckDisconnect()
    {
        if (_connection != null && Now - _connection.LastLineSeconds >= HEARTBEAT_MESSAGE_RATE)
        {
            Disconnect(false);
        }
    }

    private void UpdatePoll(float deltaTime)
    {
        if (_connection == null)
        {
            return;
        }

        TwitchManager.Poll? poll;
        bool finished;
        lock (_pollLock)
        {
            poll = _poll;
            if (poll == null)
            {
                return;
            }

            poll.Timer -= deltaTime;
            finished = poll.Timer <= 0f;
            if (finished)
            {
                _poll = null;
            }
        }

        if (finished)
        {
            OnPollFinished?.Invoke(poll);
        }
        else
        {
            OnPollTick?.Invoke(poll);
        }
    }
}
