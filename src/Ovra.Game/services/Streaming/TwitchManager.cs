using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Timing;
using Ovra.UI.MainMenus;

namespace Ovra.Streaming;

/// <summary>
/// The game's side of viewer polls: how long a poll runs, the cooldown between polls, which choices viewers vote on,
/// and the relay of the chat client's connection and poll events to the windows of the current game.
/// </summary>
public sealed class TwitchManager : IManager
{
    private static readonly float[] PollDurations = [20f, 30f, 40f];
    private static readonly float[] VotingCooldowns = [0f, 300f, 600f];

    private float _cooldown;

    public enum Status
    {
        Disconnected = 0,
        Connected = 1,
        TryingToConnect = 2,
        ConnectionFailed = 3,
        NoNetwork = 4,
    }

    public enum DisconnectionType
    {
        PlayerDisconnected = 0,
        LostConnection = 1,
    }

    public event Action<DisconnectionType>? OnDisconnected;

    public event Action? OnConnected;

    public event Action? OnConnectionFailed;

    public event Action<Poll>? OnPollTick;

    public event Action<Poll>? OnPollFinished;

    /// <summary>A poll ended without a result (stopped, or dropped with the connection); the window that started it lets the player pick.</summary>
    public event Action<Poll?>? OnPollStopped;

    /// <summary>The one chat client of the process; it outlives every game.</summary>
    public static TwitchChat Chat { get; } = new();

    public static float PollDuration => PollDurations[Index(PlayerSettings.TWITCH_VOTE_DURATION, 1, PollDurations.Length)];

    public bool IsConnected => Chat.IsConnected;

    public Status ChatStatus => Chat.Status;

    public bool HavePollActive => Chat.HavePollActive;

    public bool IsReadyToTriggerPoll => IsConnected && _cooldown <= 0f;

    public bool IslandVotingEnabled => PlayerPreferences.GetInt(PlayerSettings.TWITCH_VOTE_ISLANDS, 0) == 0;

    public bool BuildingPackVotingEnabled => PlayerPreferences.GetInt(PlayerSettings.TWITCH_VOTE_BUILDING_PACKS, 0) == 0;

    public bool BurnCardPackVotingEnabled => PlayerPreferences.GetInt(PlayerSettings.TWITCH_VOTE_BURN_CARD_PACKS, 0) == 0;

    public float Cooldown => _cooldown;

    private static float VotingCooldown => VotingCooldowns[Index(PlayerSettings.TWITCH_VOTE_COOLDOWN, 0, VotingCooldowns.Length)];

    public IEnumerator<string?>? Initialize()
    {
        Chat.OnConnected += OnChatConnected;
        Chat.OnConnectionFailed += OnChatConnectionFailed;
        Chat.OnDisconnected += OnChatDisconnected;
        Chat.OnPollTick += OnChatPollTicked;
        Chat.OnPollFinished += OnChatPollFinished;
        Chat.OnPollStopped += OnChatPollStopped;
        return null;
    }

    public IEnumerator<string?>? Destroy()
    {
        Chat.OnConnected -= OnChatConnected;
        Chat.OnConnectionFailed -= OnChatConnectionFailed;
        Chat.OnDisconnected -= OnChatDisconnected;
        Chat.OnPollTick -= OnChatPollTicked;
        Chat.OnPollFinished -= OnChatPollFinished;
        Chat.OnPollStopped -= OnChatPollStopped;
        Chat.StopPoll();
        return null;
    }

    public void Update()
    {
        Chat.Tick(Time.DeltaTime);
        if (Chat.IsConnected)
        {
            _cooldown -= Time.DeltaTime;
        }
    }

    /// <summary>Starts connecting and returns at once; the outcome arrives as the chat's status and events.</summary>
    public void Connect(string channel) => _ = Chat.Connect(channel);

    public void Disconnect() => Chat.Disconnect(true);

    /// <summary>A poll of the two option words; the client ignores it unless the join is confirmed.</summary>
    public void StartPoll(string optionA, string optionB) => Chat.StartPoll(optionA, optionB, PollDuration);

    /// <summary>Ends the running poll without a result and starts the cooldown.</summary>
    public void StopPoll()
    {
        Chat.StopPoll();
        _cooldown = VotingCooldown;
    }

    public void ChangeCooldown(int index) => _cooldown = VotingCooldowns[Math.Clamp(index, 0, VotingCooldowns.Length - 1)];

    // A stored index the tables do not hold is clamped to the nearest entry.
    private static int Index(string key, int fallback, int count) => Math.Clamp(PlayerPreferences.GetInt(key, fallback), 0, count - 1);

    private void OnChatConnected()
    {
        OnConnected?.Invoke();
        _cooldown = 0f;
    }

    private void OnChatConnectionFailed() => OnConnectionFailed?.Invoke();

    private void OnChatDisconnected(DisconnectionType type) => OnDisconnected?.Invoke(type);

    private void OnChatPollTicked(Poll poll) => OnPollTick?.Invoke(poll);

    private void OnChatPollFinished(Poll poll)
    {
        OnPollFinished?.Invoke(poll);
        _cooldown = VotingCooldown;
    }

    private void OnChatPollStopped(Poll? poll)
    {
        _cooldown = VotingCooldown;
        OnPollStopped?.Invoke(poll);
    }

    /// <summary>One two-option viewer poll: its option words, the votes for each and the seconds left. The chat reader adds the votes.</summary>
    public sealed class Poll(string optionA, string optionB, float duration)
    {
        private int _votesA;
        private int _votesB;

        public string OptionA { get; } = optionA;

        public string OptionB { get; } = optionB;

        public int VotesA { get => Volatile.Read(ref _votesA); init => _votesA = value; }

        public int VotesB { get => Volatile.Read(ref _votesB); init => _votesB = value; }

        public float Timer { get; set; } = duration;

        internal void AddVoteA() => Interlocked.Increment(ref _votesA);

        internal void AddVoteB() => Interlocked.Increment(ref _votesB);
    }
}
