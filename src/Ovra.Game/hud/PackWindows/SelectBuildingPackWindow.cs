using System.Globalization;
using System.Numerics;
using Ovra.Audio;
using Ovra.BuildingRewards;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Engine;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.Photobooth;
using Ovra.Streaming;
using Ovra.UI.AutoSaving;
using Ovra.UI.General;

namespace Ovra.UI.PackWindows;

/// <summary>
/// The choice of one of up to two building packs, each with its name and a rendered preview. A reroll replaces the
/// offer, a bargain locks the second pack, and connected viewers may vote for the pack.
/// </summary>
public sealed class SelectBuildingPackWindow : SingletonWindow
{
    public const string REROLL_STATE = "Reroll";
    public const string OPTION_A = "#1";
    public const string OPTION_B = "#2";

    private readonly List<BuildingPack> _newOffer = new();
    private BuildingPackButton[] _buildingPackButtons = [];
    private List<BuildingPack>? _buildingPacks;
    private List<BuildingPack> _packsToRestore = new();
    private string _normalStyle = "Normal";
    private string _hoverStyle = "Normal";
    private bool _hasAborted;
    private bool _havePicked;
    private bool _haveVoted = true;
    private bool _twitchActive;
    private TwitchManager? _subscribedTwitch;
    private TwitchManager.Poll? _poll;

    public BuildingPackButton[] PackButtons { get => _buildingPackButtons; set => _buildingPackButtons = value ?? []; }

    public TwitchUI Twitch { get; set; } = new();

    public RerollButton? RerollButton { get; set; }

    public UiAnimator? RerollAnimator { get; set; }

    public BargainedInfoBox? BargainedInfoBox { get; set; }

    /// <summary>The offer shown; none after a pick.</summary>
    public IReadOnlyList<BuildingPack>? ShownPacks => _buildingPacks;

    public IReadOnlyList<BuildingPack> PacksToRestore => _packsToRestore;

    /// <summary>No viewer vote of this window is pending.</summary>
    public bool HaveVoted => _haveVoted;

    public override void Open()
    {
        base.Open();
        _hasAborted = false;
        _havePicked = false;
        int rerolls = Rewards.NumRerolls;
        if (RerollButton != null)
        {
            RerollButton.SceneObject.SetActive(rerolls > 0);
            RerollButton.SetNumRerollsText(rerolls);
        }

        if (RerollAnimator != null)
        {
            RerollAnimator.Enabled = false;
            RerollAnimator.Transform.LocalScale = Vector3.One;
        }

        _twitchActive = false;
    }

    public void ShowPacks(IReadOnlyList<BuildingPack> buildingPacks, bool setupTwitch, bool setHover, bool setArt, bool fromReroll)
    {
        ArgumentNullException.ThrowIfNull(buildingPacks);
        _buildingPacks = new List<BuildingPack>(buildingPacks);
        int bargains = Rewards.NumBargains;
        TwitchManager? twitch = RootManager.FindManager<TwitchManager>();
        bool voteWanted = twitch != null && twitch.IsConnected && twitch.BuildingPackVotingEnabled && twitch.IsReadyToTriggerPoll
            && _buildingPacks.Count > 1 && _buildingPackButtons.Length == 2 && bargains <= 0;
        if (_buildingPacks.Count == 1)
        {
            RerollButton?.SceneObject.SetActive(false);
        }

        if (fromReroll && voteWanted && !_twitchActive)
        {
            setupTwitch = true;
        }

        int shown = Math.Min(_buildingPacks.Count, _buildingPackButtons.Length);
        for (int i = 0; i < shown; i++)
        {
            BuildingPackButton slot = _buildingPackButtons[i];
            slot.Parent?.SetActive(true);
            if (setArt)
            {
                ShowArt(i);
            }

            if (setupTwitch)
            {
                slot.TwitchPercentContainer?.SetActive(voteWanted);
                if (voteWanted && slot.TwitchPercentText != null)
                {
                    slot.TwitchPercentText.Text = FormatPercent(0);
                }
            }
        }

        if (setupTwitch)
        {
            if (voteWanted)
            {
                StartVote(twitch!);
            }
            else
            {
                _haveVoted = true;
                Twitch.VoteHeader?.SetActive(false);
                Twitch.TimerBanner?.SetActive(false);
            }
        }

        for (int i = shown; i < _buildingPackButtons.Length; i++)
        {
            _buildingPackButtons[i].Parent?.SetActive(false);
        }

        if (setHover && _buildingPackButtons.Length > 0 && _buildingPackButtons[0].Button is { } first)
        {
            RootManager.GetManager<UIManager>().SetCurrentHovered(first, true);
        }

        if (_buildingPackButtons.Length > 1 && _buildingPackButtons[1].Button is { } second)
        {
            second.Interactable = bargains <= 0;
            if (!fromReroll)
            {
                BargainedInfoBox?.SceneObject.SetActive(_buildingPacks.Count > 1 && !second.Interactable);
            }
        }

        BargainedInfoBox?.UpdateDescription();
        if (voteWanted)
        {
            _twitchActive = true;
        }
    }

    public void UpdateWindow()
    {
        if (!IsOpen || AnimationsRunning())
        {
            return;
        }

        if (!_hasAborted && !_havePicked && _haveVoted && ShouldCancelOut())
        {
            Abort();
        }

        CheckKeyboardShortcuts();
    }

    public void CheckKeyboardShortcuts()
    {
        if (InputManager.UsingController() || _buildingPackButtons.Length == 0)
        {
            return;
        }

        InputManager input = RootManager.GetManager<InputManager>();
        if (input.GetButtonDown(GameInputActions.KEYBOARD_SHORTCUT_1))
        {
            _buildingPackButtons[0].Button?.OnPointerClick(null);
        }
        else if (_buildingPackButtons.Length > 1 && _buildingPackButtons[1].Parent is { ActiveSelf: true } && input.GetButtonDown(GameInputActions.KEYBOARD_SHORTCUT_2))
        {
            _buildingPackButtons[1].Button?.OnPointerClick(null);
        }
    }

    /// <summary>Leaves the window without a pick; the offer stays remembered for the next opening.</summary>
    public async void Abort()
    {
        AudioManager.PlayUI(UIAudio.PageExit);
        _hasAborted = true;
        await Task.Delay(1);
        Close(true);
    }

    public override void Close(bool selectPreviousHover)
    {
        if (_packsToRestore.Count > 0)
        {
            BuildingRewardManager rewards = Rewards;
            foreach (BuildingPack pack in _packsToRestore)
            {
                rewards.ReAddAvailablePack(pack);
            }

            _packsToRestore.Clear();
            AutoSaveManager.TrySave();
        }

        // A vote of this window that can no longer pick is dropped with the window.
        if (!_haveVoted && _subscribedTwitch != null && ReferenceEquals(TwitchManager.Chat.ActivePoll, _poll))
        {
            _subscribedTwitch.StopPoll();
        }

        _haveVoted = true;
        Unsubscribe();
        if (BargainedInfoBox != null && BargainedInfoBox.SceneObject.ActiveSelf && Rewards.NumBargains == 0)
        {
            BargainedInfoBox.SceneObject.SetActive(false);
        }

        BargainedInfoBox?.OnPickWindowClosed();
        AnyHovered = false;
        base.Close(selectPreviousHover);
    }

    /// <summary>Takes the pack of slot <paramref name="index"/>; ignored once this opening has ended.</summary>
    public void OnPackSelected(int index)
    {
        if (_hasAborted || _havePicked || _buildingPacks == null || index < 0 || index >= _buildingPacks.Count)
        {
            return;
        }

        List<BuildingPack> offer = _buildingPacks;
        Close(false);
        BuildingRewardManager rewards = Rewards;
        rewards.RewardBuildingsFromPack(offer[index]);
        rewards.ModifyBargains(-1);
        rewards.SetLastPackNotChoosen(offer.Count == 2 ? offer[1 - index] : null);
        rewards.ClearCurrentPacksToDisplay();
        rewards.FinishedPickingBuildingPack();
        _buildingPacks = null;
        _havePicked = true;
    }

    public void OnRerollPressed()
    {
        if (_buildingPacks == null || _hasAborted || _havePicked)
        {
            return;
        }

        BuildingRewardManager rewards = Rewards;
        rewards.ClearCurrentPacksToDisplay();
        rewards.SetLastPackNotChoosen(null);
        foreach (BuildingPack pack in _buildingPacks)
        {
            rewards.RemoveAvailablePack(pack);
            _packsToRestore.Add(pack);
        }

        _newOffer.Clear();
        rewards.GetBuildingPacks(2, _newOffer);
        bool rerolled = _newOffer.Count > 0;
        if (rerolled)
        {
            int bargains = rewards.NumBargains;
            rewards.ModifyBargains(-1);
            BargainedInfoBox?.OnRerolled(bargains == 1);
            ShowPacks(_newOffer, false, false, false, true);
            rewards.ModifyRerolls(-1);
            RerollButton?.PlayRerollingAudio();
            if (RerollAnimator != null)
            {
                RerollAnimator.Enabled = true;
                RerollAnimator.Play(REROLL_STATE);
            }
        }

        int rerolls = rewards.NumRerolls;
        if (RerollButton != null)
        {
            bool showReroll = rerolls > 0 && _buildingPacks.Count > 1 && rerolled;
            RerollButton.SceneObject.SetActive(showReroll);
            RerollButton.SetNumRerollsText(rerolls);
            if (showReroll)
            {
                AutoSaveManager.TrySave();
                return;
            }
        }

        if (_buildingPackButtons.Length > 0 && _buildingPackButtons[0].Button is { } first)
        {
            RootManager.GetManager<UIManager>().SetCurrentHovered(first, true);
        }

        AutoSaveManager.TrySave();
    }

    /// <summary>The reroll animation's switch frame: the new names and previews appear.</summary>
    public void UpdateArtFromReroll()
    {
        if (_buildingPacks == null)
        {
            return;
        }

        int shown = Math.Min(_buildingPacks.Count, _buildingPackButtons.Length);
        for (int i = 0; i < shown; i++)
        {
            _buildingPackButtons[i].Parent?.SetActive(true);
            ShowArt(i);
        }
    }

    public void OnHover(BuildingPackButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        AnyHovered = true;
        if (button.NameText != null)
        {
            button.NameText.TextStyle = _hoverStyle;
        }
    }

    public void OnExit(BuildingPackButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        AnyHovered = false;
        if (button.NameText != null)
        {
            button.NameText.TextStyle = _normalStyle;
        }
    }

    public void OnHover() => AnyHovered = true;

    public void OnExit() => AnyHovered = false;

    /// <summary>Each frame of this window's poll: the shares of the two packs and the time left.</summary>
    public void OnTwitchPollTick(TwitchManager.Poll poll)
    {
        ArgumentNullException.ThrowIfNull(poll);
        if (!ReferenceEquals(poll, _poll) || _buildingPackButtons.Length != 2)
        {
            return;
        }

        int total = poll.VotesA + poll.VotesB;
        SetPercent(_buildingPackButtons[0], poll.VotesA, total);
        SetPercent(_buildingPackButtons[1], poll.VotesB, total);
        if (Twitch.Timer != null)
        {
            Twitch.Timer.Text = poll.Timer.ToString("0", CultureInfo.InvariantCulture);
        }

        if (Twitch.TimerBackground != null)
        {
            Twitch.TimerBackground.LocalScale = new Vector3(TimeLeftShare(poll.Timer, TwitchManager.PollDuration), 1f, 1f);
        }
    }

    /// <summary>This window's poll ended: the pack with more votes is clicked, a tie drawn at random.</summary>
    public void OnTwitchPollFinished(TwitchManager.Poll poll)
    {
        ArgumentNullException.ThrowIfNull(poll);
        if (!ReferenceEquals(poll, _poll))
        {
            return;
        }

        _haveVoted = true;
        _poll = null;
        Unsubscribe();
        if (_buildingPacks == null)
        {
            return;
        }

        int winner = PickWinner(poll.VotesA, poll.VotesB, _buildingPacks.Count, _buildingPackButtons.Length);
        if (winner < _buildingPacks.Count && winner < _buildingPackButtons.Length && _buildingPackButtons[winner].Button is { } button)
        {
            button.OnClick.Invoke();
        }
    }

    /// <summary>This window's poll ended without a result (the chat connection dropped): the player picks.</summary>
    public void OnTwitchPollStopped(TwitchManager.Poll? poll)
    {
        if (poll == null || !ReferenceEquals(poll, _poll))
        {
            return;
        }

        _haveVoted = true;
        _poll = null;
        Unsubscribe();
        Twitch.VoteHeader?.SetActive(false);
        Twitch.TimerBanner?.SetActive(false);
        foreach (BuildingPackButton slot in _buildingPackButtons)
        {
            slot.TwitchPercentContainer?.SetActive(false);
        }
    }

    /// <summary>The share shown for an option: 0 without votes, else its votes over all votes in percent, truncated toward zero.</summary>
    public static int VotePercent(int votes, int total) => votes == 0 || total <= 0 ? 0 : (int)(votes / (float)total * 100f);

    /// <summary>The first option for a single pack or more votes, the second for more votes, otherwise a random one.</summary>
    public static int PickWinner(int votesA, int votesB, int packCount, int buttonCount)
    {
        if (packCount == 1 || votesA > votesB)
        {
            return 0;
        }

        return votesB > votesA ? 1 : GlobalRandom.Range(0, buttonCount);
    }

    /// <summary>The timer bar's length: the share of the poll's time left, full when the duration is 0.</summary>
    public static float TimeLeftShare(float timer, float duration) =>
        duration == 0f ? 1f : 1f - Math.Clamp((timer - duration) / (0f - duration), 0f, 1f);

    protected override void OnCreated()
    {
        _normalStyle = TextStyleSheet.Get("Bold").Name;
        _hoverStyle = TextStyleSheet.Get("Black").Name;
        if (RerollButton?._button is { } reroll)
        {
            reroll.OnHover.AddListener(OnHover);
            reroll.OnExit.AddListener(OnExit);
            reroll.OnClick.AddListener(OnRerollPressed);
        }

        for (int i = 0; i < _buildingPackButtons.Length; i++)
        {
            BuildingPackButton slot = _buildingPackButtons[i];
            int index = i;
            if (slot.Button != null)
            {
                slot.Button.OnHover.AddListener(() => OnHover(slot));
                slot.Button.OnExit.AddListener(() => OnExit(slot));
                slot.Button.OnClick.AddListener(() => OnPackSelected(index));
            }
        }
    }

    private static BuildingRewardManager Rewards => RootManager.GetManager<BuildingRewardManager>();

    private static string FormatPercent(int percent) =>
        LocalizationHandler.LoadedLanguageCode == "TR"
            ? "%" + percent.ToString(CultureInfo.InvariantCulture)
            : percent.ToString(CultureInfo.InvariantCulture) + "%";

    private static void SetPercent(BuildingPackButton slot, int votes, int total)
    {
        if (slot.TwitchPercentText != null)
        {
            slot.TwitchPercentText.Text = FormatPercent(VotePercent(votes, total));
        }
    }

    private void StartVote(TwitchManager twitch)
    {
        if (Twitch.TimerBackground != null)
        {
            Twitch.TimerBackground.LocalScale = Vector3.One;
        }

        Unsubscribe();
        twitch.StartPoll(OPTION_A, OPTION_B);
        _poll = TwitchManager.Chat.ActivePoll;
        if (_poll == null)
        {
            _haveVoted = true;
            return;
        }

        _haveVoted = false;
        Twitch.VoteHeader?.SetActive(true);
        Twitch.TimerBanner?.SetActive(true);
        if (Twitch.Timer != null)
        {
            Twitch.Timer.Text = TwitchManager.PollDuration.ToString("0", CultureInfo.InvariantCulture);
        }

        twitch.OnPollTick += OnTwitchPollTick;
        twitch.OnPollFinished += OnTwitchPollFinished;
        twitch.OnPollStopped += OnTwitchPollStopped;
        _subscribedTwitch = twitch;
    }

    private void Unsubscribe()
    {
        if (_subscribedTwitch == null)
        {
            return;
        }

        _subscribedTwitch.OnPollTick -= OnTwitchPollTick;
        _subscribedTwitch.OnPollFinished -= OnTwitchPollFinished;
        _subscribedTwitch.OnPollStopped -= OnTwitchPollStopped;
        _subscribedTwitch = null;
    }

    private void ShowArt(int index)
    {
        BuildingPack pack = _buildingPacks![index];
        if (_buildingPackButtons[index].NameText is { } name)
        {
            name.Text = pack.PackName.Value;
        }

        MainPhotobooth.SetupBooth(index, pack.PhotoboothAsset);
    }

    private bool AnimationsRunning() => AppearGroup is { IsRunning: true } || HideGroup is { IsRunning: true };

    /// <summary>One offer slot of the window.</summary>
    public sealed class BuildingPackButton
    {
        public SceneObject? Parent { get; set; }

        public Label? NameText { get; set; }

        public StationButton? Button { get; set; }

        public SceneObject? TwitchPercentContainer { get; set; }

        public Label? TwitchPercentText { get; set; }
    }

    /// <summary>The vote header, the timer banner, the seconds left and the bar that shows the share of time left.</summary>
    public sealed class TwitchUI
    {
        public SceneObject? VoteHeader { get; set; }

        public SceneObject? TimerBanner { get; set; }

        public Label? Timer { get; set; }

        public Transform? TimerBackground { get; set; }
    }
}
