using System.Globalization;
using Ovra.BuildingRewards;
using Ovra.BurnCards;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Timing;
using Ovra.Island;
using Ovra.Island.Generation;
using Ovra.Photobooth;
using Ovra.Streaming;
using Ovra.UI.AutoSaving;
using Ovra.UI.BuildingBar;
using Ovra.UI.General;

namespace Ovra.UI.PackWindows;

/// <summary>
/// The choice of one of two boon packs: a first click selects a pack, a second click on it takes it. A pack of
/// add-building cards grants its buildings at once, a reroll pack adds rerolls at once, any other pack puts its
/// cards on the toolbar.
/// </summary>
public sealed class SelectBurnCardPackWindow : SingletonWindow
{
    private readonly List<BurnCardPack> _rerollScratch = new();
    private readonly ViewerVote _vote = new();
    private BurnCardPackButton[] _buildingPackButtons = [];
    private List<BurnCardPack>? _burnCardPacks;
    private int _currentlySelectedPackIndex = -1;
    private bool _hasAborted;
    private bool _havePicked;
    private int _openedFrame = -1;
    private bool _twitchActive;

    public SelectBurnCardPackWindow() => _vote.OnWinner = OnVoteWon;

    public BurnCardPackButton[] PackButtons
    {
        get => _buildingPackButtons;
        set
        {
            _buildingPackButtons = value ?? [];
            _vote.SetShares(_buildingPackButtons, static b => b.TwitchPercentContainer, static b => b.TwitchPercentText);
        }
    }

    public StationButton? RerollButton { get; set; }

    /// <summary>Squeezes the offer away and back on a reroll; its switch frame shows the new packs.</summary>
    public Engine.UI.UiAnimator? RerollAnimator { get; set; }

    /// <summary>The note that a bargain locks the second pack.</summary>
    public BargainedInfoBox? BargainedInfoBox { get; set; }

    public TwitchUI Twitch { get => _vote.Ui; set => _vote.Ui = value ?? new(); }

    /// <summary>No viewer vote of this window is pending.</summary>
    public bool HaveVoted => !_vote.IsPending;

    public Engine.UI.Label? RerollCountText { get; set; }

    /// <summary>The offer shown; none after a pick.</summary>
    public IReadOnlyList<BurnCardPack>? ShownPacks => _burnCardPacks;

    public int CurrentlySelectedPackIndex => _currentlySelectedPackIndex;

    public override void Open()
    {
        base.Open();
        _openedFrame = Time.FrameCount;
        _hasAborted = false;
        _havePicked = false;
        _currentlySelectedPackIndex = -1;
        foreach (BurnCardPackButton slot in _buildingPackButtons)
        {
            slot.Button?.SetSelectedState(false);
        }

        UpdateRerollButton();
        if (RerollAnimator != null)
        {
            RerollAnimator.Enabled = false;
            RerollAnimator.Transform.LocalScale = System.Numerics.Vector3.One;
        }

        _twitchActive = false;
    }

    /// <summary>Shows the offer; the window keeps its own copy, so the caller may reuse its list.</summary>
    public void ShowPacks(IReadOnlyList<BurnCardPack> burnCardPacks, bool setupTwitch, bool setHover, bool setArt, bool fromReroll)
    {
        ArgumentNullException.ThrowIfNull(burnCardPacks);
        _burnCardPacks = new List<BurnCardPack>(burnCardPacks);
        TwitchManager? twitch = RootManager.FindManager<TwitchManager>();
        bool voteWanted = twitch != null && IsDirectPick(twitch) && RootManager.GetManager<BuildingRewardManager>().NumBargains <= 0;
        if (fromReroll && voteWanted && !_twitchActive)
        {
            setupTwitch = true;
        }

        for (int i = 0; i < _buildingPackButtons.Length; i++)
        {
            BurnCardPackButton slot = _buildingPackButtons[i];
            bool shown = i < _burnCardPacks.Count;
            slot.Parent?.SetActive(shown);
            if (shown && setArt)
            {
                ShowSlot(i, _burnCardPacks[i]);
            }
        }

        if (setHover && _buildingPackButtons.Length > 0 && _buildingPackButtons[0].Button is { } first)
        {
            RootManager.GetManager<UIManager>().SetCurrentHovered(first, true);
        }

        // While bargains are stored only the first pack can be taken.
        if (_buildingPackButtons.Length > 1 && _buildingPackButtons[1].Button is { } second)
        {
            second.Interactable = RootManager.GetManager<BuildingRewardManager>().NumBargains <= 0;
            if (!fromReroll)
            {
                BargainedInfoBox?.SceneObject.SetActive(!second.Interactable);
            }
        }

        BargainedInfoBox?.UpdateDescription();

        // Viewers vote only between two packs.
        if (setupTwitch)
        {
            bool vote = voteWanted && _burnCardPacks.Count >= 2;
            _vote.ShowPercents(vote, _burnCardPacks.Count);
            if (vote)
            {
                _vote.Start(twitch!, _burnCardPacks.Count);
            }
            else
            {
                _vote.Stop();
                _vote.Hide();
            }
        }

        if (voteWanted)
        {
            _twitchActive = true;
        }
    }

    /// <summary>Called each frame by the main toolbar.</summary>
    public void UpdateWindow()
    {
        // The release of the press that opened the window is not a click on its backdrop.
        if (!IsOpen || _openedFrame == Time.FrameCount || AppearGroup is { IsRunning: true } || HideGroup is { IsRunning: true })
        {
            return;
        }

        if (!_hasAborted && !_havePicked && _currentlySelectedPackIndex < 0 && HaveVoted && ShouldCancelOut())
        {
            Abort();
            return;
        }

        CheckKeyboardShortcuts();
    }

    /// <summary>Closes without a pick: the offer is remembered and the credit kept.</summary>
    public void Abort()
    {
        _hasAborted = true;
        Close(true);
    }

    public override void Close(bool selectPreviousHover)
    {
        RootManager.GetManager<BurnCardManager>().ClearRerolledBurnCards();
        if (BargainedInfoBox != null && BargainedInfoBox.SceneObject.ActiveSelf && RootManager.GetManager<BuildingRewardManager>().NumBargains == 0)
        {
            BargainedInfoBox.SceneObject.SetActive(false);
        }

        BargainedInfoBox?.OnPickWindowClosed();
        _vote.Stop();
        AnyHovered = false;
        base.Close(selectPreviousHover);
    }

    public void CheckKeyboardShortcuts()
    {
        if (InputManager.UsingController())
        {
            return;
        }

        InputManager input = RootManager.GetManager<InputManager>();
        if (input.GetButtonDown(GameInputActions.KEYBOARD_SHORTCUT_1))
        {
            ClickSlot(0);
        }
        else if (input.GetButtonDown(GameInputActions.KEYBOARD_SHORTCUT_2))
        {
            ClickSlot(1);
        }
    }

    /// <summary>The pointer is over a slot: a release there is not a click on the backdrop.</summary>
    public void OnHover() => AnyHovered = true;

    public void OnExit() => AnyHovered = _currentlySelectedPackIndex >= 0;

    public void OnScreenBackdropClicked()
    {
        if (_currentlySelectedPackIndex >= 0 && _currentlySelectedPackIndex < _buildingPackButtons.Length)
        {
            _buildingPackButtons[_currentlySelectedPackIndex].Button?.SetSelectedState(false);
        }

        AnyHovered = false;
        _currentlySelectedPackIndex = -1;
    }

    /// <summary>
    /// The first click on a slot selects it, a second click on the same slot takes its pack; while viewers may vote
    /// on boon packs one click (or the vote's result) takes it.
    /// </summary>
    public void OnPackSelected(int index)
    {
        if (_burnCardPacks == null || index < 0 || index >= _burnCardPacks.Count || _hasAborted || _havePicked)
        {
            return;
        }

        if (RootManager.FindManager<TwitchManager>() is { } twitch && IsDirectPick(twitch))
        {
            Pick(_burnCardPacks[index]);
            return;
        }

        if (_currentlySelectedPackIndex != index)
        {
            if (_currentlySelectedPackIndex >= 0 && _currentlySelectedPackIndex < _buildingPackButtons.Length)
            {
                _buildingPackButtons[_currentlySelectedPackIndex].Button?.SetSelectedState(false);
            }

            _currentlySelectedPackIndex = index;
            _buildingPackButtons[index].Button?.SetSelectedState(true);
            AnyHovered = true;
            return;
        }

        Pick(_burnCardPacks[index]);
    }

    /// <summary>
    /// Throws the shown packs away and shows two new ones. A draw that finds no pack keeps the old offer and spends
    /// nothing, so a reroll never leaves an empty window.
    /// </summary>
    public void OnRerollPressed()
    {
        BuildingRewardManager rewards = RootManager.GetManager<BuildingRewardManager>();
        if (_burnCardPacks == null || rewards.NumRerolls <= 0 || _havePicked || _hasAborted)
        {
            return;
        }

        _rerollScratch.Clear();
        BurnCardPack? bypassPack = null;
        BurnCardManager.Toolbar?.GetBypassPackIfExists(out bypassPack);
        LevelGeneration? level = RootManager.FindManager<LevelGenerationManager>()?.TargetLevel;
        if (!RootManager.GetManager<BurnCardManager>().TryRerollOffer(2, _rerollScratch, bypassPack, level))
        {
            return;
        }

        rewards.ModifyRerolls(-1);
        int bargains = rewards.NumBargains;
        rewards.ModifyBargains(-1);
        BargainedInfoBox?.OnRerolled(bargains == 1);
        OnBackdropReset();

        // With the animation the new packs show at its switch frame; without it at once.
        ShowPacks(_rerollScratch, false, false, RerollAnimator == null, true);
        if (RerollAnimator != null)
        {
            RerollAnimator.Enabled = true;
            RerollAnimator.Play(SelectBuildingPackWindow.REROLL_STATE);
        }

        UpdateRerollButton();
        if (rewards.NumRerolls <= 0 && _buildingPackButtons.Length > 0 && _buildingPackButtons[0].Button is { } first)
        {
            RootManager.GetManager<UIManager>().SetCurrentHovered(first, true);
        }

        AutoSaveManager.TrySave();
    }

    private void Pick(BurnCardPack pack)
    {
        BuildingBarHighscore? toolbar = BurnCardManager.Toolbar;
        BurnCardManager cards = RootManager.GetManager<BurnCardManager>();
        Close(false);
        RootManager.GetManager<BuildingRewardManager>().ModifyBargains(-1);
        if (toolbar != null)
        {
            GrantPack(toolbar, cards, pack);
        }

        cards.RemovePickedBurnCardPackFromPool(pack);
        cards.ClearCurrentPacksToDisplay();
        _burnCardPacks = null;
        _havePicked = true;
    }

    public void OnTwitchPollTick(TwitchManager.Poll poll) => _vote.OnPollTick(poll);

    public void OnTwitchPollFinished(TwitchManager.Poll poll) => _vote.OnPollFinished(poll);

    public void OnTwitchPollStopped(TwitchManager.Poll? poll) => _vote.OnPollStopped(poll);

    private static bool IsDirectPick(TwitchManager twitch) => twitch.IsConnected && twitch.BurnCardPackVotingEnabled && twitch.IsReadyToTriggerPoll;

    /// <summary>The viewers' pick is clicked as the player's would be; a slot without a pack is ignored.</summary>
    private void OnVoteWon(int winner)
    {
        if (_burnCardPacks != null && winner < _burnCardPacks.Count && winner < _buildingPackButtons.Length && _buildingPackButtons[winner].Button is { } button)
        {
            button.OnClick.Invoke();
        }
    }

    private static void GrantPack(BuildingBarHighscore toolbar, BurnCardManager cards, BurnCardPack pack)
    {
        BurnCard? first = pack.FirstCard;
        if (first is { Type: BurnCardType.AddBuilding })
        {
            toolbar.UndoButton.ClearSlot();
            if (!toolbar.IsInBuildingMode)
            {
                toolbar.ToggleButton.Button.OnPointerClick(null);
            }

            // One credit per pack picked, however many cards it holds.
            toolbar.DecreaseBurnPackCounter();
            BuildingRewardManager rewards = RootManager.GetManager<BuildingRewardManager>();
            foreach (BurnCard? card in pack.BurnCards)
            {
                if (card is AddPack addPack)
                {
                    rewards.RewardBuildingsFromBurnCard(addPack, false, true);
                }
            }

            if (toolbar.BurnCardPackCount > 0 || toolbar.BurnCardButtons.Count > 0)
            {
                toolbar.ToggleButton.UpdatePackText(true);
            }
            else
            {
                toolbar.ToggleButton.Hide(false, false);
            }

            if (RootManager.FindManager<IslandPropertiesManager>() is { Active: IslandProperties.Aurora } properties)
            {
                properties.DoAuroraEffect();
            }

            return;
        }

        if (first is Reroll reroll)
        {
            reroll.InstaAddRerolls();
            toolbar.DecreaseBurnPackCounter();
            if (toolbar.BurnCardPackCount > 0 || toolbar.BurnCardButtons.Count > 0)
            {
                toolbar.BuildGamepadNavigationBurnCards();
                toolbar.SetBurnCardButtonSelection();
            }
            else
            {
                if (!toolbar.IsInBuildingMode)
                {
                    toolbar.ToggleButton.Button.OnPointerClick(null);
                }

                toolbar.ToggleButton.Hide(false, false);
                toolbar.SetBuildingsButtonSelection();
            }

            return;
        }

        cards.RewardBurnCardsFromPack(pack, true, true);
    }

    /// <summary>The reroll animation's switch frame: every shown slot takes its pack's name, description, count and picture.</summary>
    public void UpdateArtFromReroll()
    {
        if (_burnCardPacks == null)
        {
            return;
        }

        for (int i = 0; i < _burnCardPacks.Count && i < _buildingPackButtons.Length; i++)
        {
            ShowSlot(i, _burnCardPacks[i]);
        }
    }

    private void ShowSlot(int index, BurnCardPack pack)
    {
        BurnCardPackButton slot = _buildingPackButtons[index];
        slot.Parent?.SetActive(true);
        if (slot.NameText != null)
        {
            slot.NameText.Text = pack.DisplayName.Value;
        }

        if (slot.DescriptionText != null)
        {
            slot.DescriptionText.Text = pack.FirstCard?.GetPackDescription() ?? string.Empty;
        }

        if (slot.NumPacksText != null)
        {
            slot.NumPacksText.Text = pack.BurnCards.Length.ToString(CultureInfo.InvariantCulture);
        }

        slot.NumPacksContainer?.SetActive(pack.BurnCards.Length > 1);
        MainPhotobooth.SetupBooth(index, pack.PhotoboothAsset);
    }

    private void ClickSlot(int index)
    {
        if (index < _buildingPackButtons.Length && _buildingPackButtons[index].Button is { Interactable: true } button && _buildingPackButtons[index].Parent is { ActiveSelf: true })
        {
            button.OnPointerClick(null);
        }
    }

    private void OnBackdropReset() => OnScreenBackdropClicked();

    private void UpdateRerollButton()
    {
        int rerolls = RootManager.GetManager<BuildingRewardManager>().NumRerolls;
        RerollButton?.SceneObject.SetActive(rerolls > 0);
        if (RerollCountText != null)
        {
            RerollCountText.Text = rerolls.ToString(CultureInfo.InvariantCulture);
        }
    }
}
