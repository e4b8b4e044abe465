using Ovra.Core.ManagerSystem;
using Ovra.Engine.Timing;
using Ovra.Core.SaveLoad;
using Ovra.UI.MainMenus;

namespace Ovra.Streaming;

/// <summary>
/// The game's side of viewer polls: how long a poll runs, the cooldown between polls, which choices viewers vote on,
/// and the relay of the vote source's poll events to the windows of the current game.
/// </summary>
public sealed class TwitchManager : IManager
{
    private static readonly float[] PollDurations = [20f, 30f, 40f];
    private static readonly float[] VotingCooldowns = [0f, 300f, 600f];

    private float _cooldown;

    public event Action<Poll>? OnPollTick;

    public event Action<Poll>? OnPollFinished;

    /// <summary>The one vote source of the process; it outlives every game.</summary>
    public static ScriptedVoteSource Chat { get; } = new();

    public bool IsConnected => Chat.IsConnected;

    public bool HavePollActive => Chat.HavePollActive;

    public bool IsReadyToTriggerPoll => IsConnected && _cooldown <= 0f;

    public bool IslandVotingEnabled => PlayerPreferences.GetInt(PlayerSettings.TWITCH_VOTE_ISLANDS, 0) == 0;

    public bool BuildingPackVotingEnabled => PlayerPreferences.GetInt(PlayerSettings.TWITCH_VOTE_BUILDING_PACKS, 0) == 0;

    public bool BurnCardPackVotingEnabled => PlayerPreferences.GetInt(PlayerSettings.TWITCH_VOTE_BURN_CARD_PACKS, 0) == 0;

    public static float PollDuration => PollDurations[Index(PlayerSettings.TWITCH_VOTE_DURATION, 1, PollDurations.Length)];

    public float Cooldown => _cooldown;

    public IEnumerator<string?>? Initialize()
    {
        Chat.OnPollTick += OnChatPollTicked;
        Chat.OnPollFinished += OnChatPollFinished;
        Chat.OnPollStopped += OnChatPollStopped;
        return null;
    }

    public IEnumerator<string?>? Destroy()
    {
        Chat.OnPollTick -= OnChatPollTicked;
        Chat.OnPollFinished -= OnChatPollFinished;
        Chat.OnPollStopped -= OnChatPollStopped;
        Chat.StopPoll();
        return null;
    }

    public void Update()
    {
        Chat.Tick(Time.UnscaledDeltaTime);
        if (Chat.IsConnected)
        {
            _cooldown -= Time.DeltaTime;
        }
    }

    public void StartPoll(string optionA, string optionB) => Chat.StartPoll(optionA, optionB, PollDuration);

    /// <summary>Ends the running poll without a result and starts the cooldown.</summary>
    public void StopPoll()
    {
        Chat.StopPoll();
        _cooldown = VotingCooldown;
    }

    public void ChangeCooldown(int index) => _cooldown = VotingCooldowns[Math.Clamp(index, 0, VotingCooldowns.Length - 1)];

    private static float VotingCooldown => VotingCooldowns[Index(PlayerSettings.TWITCH_VOTE_COOLDOWN, 0, VotingCooldowns.Length)];

    private static int Index(string key, int fallback, int count)
    {
        int index = PlayerPreferences.GetInt(key, fallback);
        return index >= 0 && index < count ? index : fallback;
    }

    private void OnChatPollTicked(Poll poll) => OnPollTick?.Invoke(poll);

    private void OnChatPollFinished(Poll poll)
    {
        OnPollFinished?.Invoke(poll);
        _cooldown = VotingCooldown;
    }

    private void OnChatPollStopped(Poll poll) => _cooldown = VotingCooldown;

    /// <summary>One two-option viewer poll: its option words, the votes for each and the seconds left.</summary>
    public sealed class Poll(string optionA, string optionB, float duration)
    {
        public string OptionA { get; } = optionA;

        public string OptionB { get; } = optionB;

        public int VotesA { get; set; }

        public int VotesB { get; set; }

        public float Timer { get; set; } = duration;
    }
}
