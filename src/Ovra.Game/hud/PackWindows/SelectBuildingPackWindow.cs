/*
 * Runs the pick between building packs from opening to reward. Open resets the state of the last
 * opening, ShowPacks copies in the offer and lays it out, and UpdateWindow polls for cancelling
 * and shortcuts. Clicks, shortcuts and a won viewer vote end in OnPackSelected, which closes the
 * window before it grants the pack. OnRerollPressed withdraws the shown packs from the available
 * ones and draws again; the withdrawn packs wait in _packsToRestore until Close puts them back.
 * _hasAborted and _havePicked block further picks and rerolls once an opening has ended.
 */
using System.Numerics;
using Ovra.Audio;
using Ovra.BuildingRewards;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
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

    /// <summary>
    /// Scratch list for a reroll's draw; ShowPacks copies it, so clearing it for the next reroll
    /// leaves the shown offer intact.
    /// </summary>
    private readonly List<BuildingPack> _newOffer = new();
    private BuildingPackButton[] _buildingPackButtons = [];
    private List<BuildingPack>? _buildingPacks;
    private List<BuildingPack> _packsToRestore = new();
    private string _normalStyle = "Normal";
    private string _hoverStyle = "Normal";
    private bool _hasAborted;
    private bool _havePicked;
    private readonly ViewerVote _vote = new();
    /// <summary>
    /// Set once an offer of this opening qualified for a vote, so that a later reroll does not set
    /// up another.
    /// </summary>
    private bool _twitchActive;

    public SelectBuildingPackWindow() => _vote.OnWinner = OnVoteWon;

    public BuildingPackButton[] PackButtons
    {
        get => _buildingPackButtons;
        set
        {
            _buildingPackButtons = value ?? [];
            // The vote writes its percentages to the slots' own widgets, so it needs the new ones
            // whenever the array is replaced.
            _vote.SetShares(_buildingPackButtons, static b => b.TwitchPercentContainer, static b => b.TwitchPercentText);
        }
    }

    public TwitchUI Twitch { get => _vote.Ui; set => _vote.Ui = value ?? new(); }

    public RerollButton? RerollButton { get; set; }

    public UiAnimator? RerollAnimator { get; set; }

    public BargainedInfoBox? BargainedInfoBox { get; set; }

    /// <summary>The offer shown; none after a pick.</summary>
    public IReadOnlyList<BuildingPack>? ShownPacks => _buildingPacks;

    /// <summary>
    /// A live view, not a copy: it grows with each reroll and is emptied by Close.
    /// </summary>
    public IReadOnlyList<BuildingPack> PacksToRestore => _packsToRestore;

    /// <summary>No viewer vote of this window is pending.</summary>
    public bool HaveVoted => !_vote.IsPending;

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

        // Closing in the middle of a reroll can leave the animated scale at some in-between value,
        // so each opening starts at full size with the animator off.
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
        // A vote needs two packs to choose from and two slots to show them. Stored bargains rule
        // it out because they lock the second slot, which viewers could otherwise still pick.
        bool voteWanted = twitch != null && twitch.IsConnected && twitch.BuildingPackVotingEnabled && twitch.IsReadyToTriggerPoll
            && _buildingPacks.Count > 1 && _buildingPackButtons.Length == 2 && bargains <= 0;
        if (_buildingPacks.Count == 1)
        {
            RerollButton?.SceneObject.SetActive(false);
        }

        // A reroll can spend the last bargain and so make a vote possible for the first time. With
        // 1 bargain at opening no vote starts; the reroll brings it to 0, voteWanted turns true
        // while _twitchActive is still false, and the vote is set up here.
        if (fromReroll && voteWanted && !_twitchActive)
        {
            setupTwitch = true;
        }

        // Guards both lists: one pack on two slots gives 1, and the loop further down then hides
        // slot 1.
        int shown = Math.Min(_buildingPacks.Count, _buildingPackButtons.Length);
        for (int i = 0; i < shown; i++)
        {
            BuildingPackButton slot = _buildingPackButtons[i];
            slot.Parent?.SetActive(true);
            if (setArt)
            {
                ShowArt(i);
            }

        }

        if (setupTwitch)
        {
            _vote.ShowPercents(voteWanted, shown);
            if (voteWanted)
            {
                _vote.Start(twitch!, _buildingPacks.Count);
            }
            else
            {
                _vote.Stop();
                _vote.Hide();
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
            // After a reroll the note keeps its visibility, so that the animation started by
            // OnRerolled is not cut off when the last bargain has just unlocked the second pack.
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

        // A pending viewer vote keeps the window from being cancelled.
        if (!_hasAborted && !_havePicked && HaveVoted && ShouldCancelOut())
        {
            Abort();
        }

        // Also reached right after Abort; a shortcut then has no effect because OnPackSelected
        // checks _hasAborted.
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
        // Set before the wait, so that UpdateWindow does not abort again and no pack can be picked
        // while the close is pending.
        _hasAborted = true;
        await Task.Delay(1);
        Close(true);
    }

    public override void Close(bool selectPreviousHover)
    {
        // Packs rerolled away are only withheld for this opening. They become available again
        // however the window closes, and the save records that.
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
        _vote.Stop();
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
        // Closing first returns the rerolled packs and stops the vote before the reward is
        // granted.
        Close(false);
        BuildingRewardManager rewards = Rewards;
        rewards.RewardBuildingsFromPack(offer[index]);
        rewards.ModifyBargains(-1);
        // With two packs, 1 - index is the other one: picking 0 records offer[1], picking 1
        // records offer[0]. A single pack leaves nothing to record.
        rewards.SetLastPackNotChoosen(offer.Count == 2 ? offer[1 - index] : null);
        rewards.ClearCurrentPacksToDisplay();
        rewards.FinishedPickingBuildingPack();
        // From here on a late vote result or animation frame finds no offer and does nothing.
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
        // The shown packs are withdrawn before the draw, so that they are not among the available
        // packs it draws from.
        foreach (BuildingPack pack in _buildingPacks)
        {
            rewards.RemoveAvailablePack(pack);
            _packsToRestore.Add(pack);
        }

        _newOffer.Clear();
        rewards.GetBuildingPacks(2, _newOffer);
        // An empty draw spends neither reroll nor bargain; the old offer stays on show and the
        // reroll button is hidden below.
        bool rerolled = _newOffer.Count > 0;
        if (rerolled)
        {
            // Read before the spending: a count of 1 means this reroll uses up the last bargain.
            // The spending itself comes before OnRerolled and ShowPacks, as both read the new
            // count.
            int bargains = rewards.NumBargains;
            rewards.ModifyBargains(-1);
            BargainedInfoBox?.OnRerolled(bargains == 1);
            // Art is left out here because UpdateArtFromReroll swaps names and previews at the
            // animation's switch frame.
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
            // While the button stays visible the hover can remain on it; otherwise it moves to the
            // first pack below, so that it does not rest on a hidden button.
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

    public void OnTwitchPollTick(TwitchManager.Poll poll) => _vote.OnPollTick(poll);

    public void OnTwitchPollFinished(TwitchManager.Poll poll) => _vote.OnPollFinished(poll);

    public void OnTwitchPollStopped(TwitchManager.Poll? poll) => _vote.OnPollStopped(poll);

    protected override void OnCreated()
    {
        // Style names are looked up once here; until then both fields hold "Normal" and hovering
        // changes nothing visible.
        _normalStyle = TextStyleSheet.Get("Bold").Name;
        _hoverStyle = TextStyleSheet.Get("Black").Name;
        if (RerollButton?._button is { } reroll)
        {
            reroll.OnHover.AddListener(OnHover);
            reroll.OnExit.AddListener(OnExit);
            reroll.OnClick.AddListener(OnRerollPressed);
        }

        // Listeners are attached only to the slots present now, so PackButtons has to be set
        // before this runs.
        for (int i = 0; i < _buildingPackButtons.Length; i++)
        {
            BuildingPackButton slot = _buildingPackButtons[i];
            // The click handler needs its own copy, since handlers capturing i would share one
            // variable and all see its final value.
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

    /// <summary>The viewers' pick is clicked as the player's would be; a result that finds no offer any more, or no such pack, is ignored.</summary>
    private void OnVoteWon(int winner)
    {
        if (_buildingPacks == null)
        {
            return;
        }

        if (winner < _buildingPacks.Count && winner < _buildingPackButtons.Length && _buildingPackButtons[winner].Button is { } button)
        {
            // Runs the slot's click listeners, which lead to OnPackSelected with this index and
            // its checks.
            button.OnClick.Invoke();
        }
    }

    /// <summary>
    /// The index must be valid for both the offer and the slots, and an offer must be set. It also
    /// selects the photobooth, so slot and preview share one number.
    /// </summary>
    private void ShowArt(int index)
    {
        BuildingPack pack = _buildingPacks![index];
        if (_buildingPackButtons[index].NameText is { } name)
        {
            name.Text = pack.PackName.Value;
        }

        MainPhotobooth.SetupBooth(index, pack.PhotoboothAsset);
    }

    /// <summary>
    /// A missing animation group counts as not running, so a window without animations takes input
    /// at once.
    /// </summary>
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
}
