/*
 * Runs one visit to the next-island choice, from drawing the candidates to handing the picked one
 * to the managers. Open resets the choice and calls SetupUI, which fills the biome, level,
 * property and reward lists and then builds the art, the viewer vote and the bargain lock from
 * them. A reroll passes through SetupUI again with another seed. OnRewardSelected takes the pick
 * and moves State on, and Close starts the fade that ends in Exited. FillLevelInformation has to
 * run before FillExpansionPacks and SetRewardArt, as both work on the lists it fills.
 */
using System.Collections;
using System.Globalization;
using Ovra.BuildingRewards;
using Ovra.BurnCards;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.Utility;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.Island;
using Ovra.Island.Generation;
using Ovra.Localization;
using Ovra.Photobooth;
using Ovra.Streaming;
using Ovra.UI.General;
using Ovra.UI.PackWindows;

namespace Ovra.UI.IslandTransitions;

/// <summary>
/// The choice of the next island: two candidates, each with a biome, a level, at most one island property and a
/// reward, drawn reproducibly from the island seed (or the reroll seed). The player selects one and confirms it;
/// the window cannot be cancelled.
/// </summary>
public sealed class NextIslandWindow : SingletonWindow
{
    /// <summary>
    /// Default of an exclusive bound: a leyline can still come at island index 19, but not at 20.
    /// </summary>
    public const int MAX_LEYLINE_LEVEL_INDEX = 20;

    /// <summary>Preview slots: 0 and 1 show the islands, 2 and 3 the rewards.</summary>
    public const int REWARD_BOOTH_OFFSET = 2;

    /// <summary>
    /// Extra wait after the fade-out, counted in unscaled time, before the window really closes.
    /// </summary>
    private const float EXIT_PAUSE_SECONDS = 0.5f;

    /// <summary>
    /// Parallel to the next three lists: index 0 is the first candidate, index 1 the second.
    /// Clearing or reordering one of them alone would pair an island with the other's biome,
    /// property or reward.
    /// </summary>
    private readonly List<BiomeType> _biomType = new();
    private readonly List<LevelGeneration> _pickedIsland = new();
    private readonly List<IslandProperties> _islandProperties = new();
    private readonly List<PackReward> _packRewards = new();
    /// <summary>
    /// Scratch list for a single boon draw; it is cleared before each use and its content means
    /// nothing between draws.
    /// </summary>
    private readonly List<BurnCardPack> _burnCardPacksTempList = new();
    private readonly ViewerVote _vote = new();
    private WindowState _state = WindowState.Exited;
    /// <summary>
    /// Set by the pick and reset by Open, so a late click or vote result cannot grant a second
    /// reward.
    /// </summary>
    private bool _picked;
    /// <summary>
    /// Index of the highlighted candidate, -1 when none is. It is what tells a first click from a
    /// confirming one.
    /// </summary>
    private int _currentSelectedIndex = -1;
    /// <summary>
    /// Turns true when a vote is wanted and stays so until the next Open, even if the vote has
    /// ended. It makes one click enough to pick, and keeps a reroll from setting up the vote again.
    /// </summary>
    private bool _twitchActive;
    private RewardButton[] _rewardButtons = [];

    public NextIslandWindow() => _vote.OnWinner = OnVoteWon;

    public enum WindowState
    {
        PickingRewards = 0,
        PickedRewards = 1,
        Exited = 2,
    }

    /// <summary>
    /// Setting the buttons also hands their percent containers and labels to the vote, so replace
    /// the whole array rather than single entries. Null becomes an empty array.
    /// </summary>
    public RewardButton[] RewardButtons
    {
        get => _rewardButtons;
        set
        {
            _rewardButtons = value ?? [];
            _vote.SetShares(_rewardButtons, static b => b.TwitchPercentContainer, static b => b.TwitchPercentText);
        }
    }

    public CanvasGroup? CanvasGroup { get; set; }

    public float FadeInTime { get; set; } = 0.3f;

    public float FadeOutTime { get; set; } = 0.3f;

    public List<IslandBoothData> BoothIslands { get; set; } = new();

    /// <summary>From this island index on, the Leyline property is no longer offered.</summary>
    public int MaxLeylineLeveIndex { get; set; } = MAX_LEYLINE_LEVEL_INDEX;

    public StationButton? RerollButton { get; set; }

    /// <summary>Squeezes the candidates away and back on a reroll; its switch frame shows the new rewards.</summary>
    public UiAnimator? RerollAnimator { get; set; }

    /// <summary>The note that a bargain locks the second candidate.</summary>
    public BargainedInfoBox? BargainedInfoBox { get; set; }

    public TwitchUI Twitch { get => _vote.Ui; set => _vote.Ui = value ?? new(); }

    /// <summary>No viewer vote of this window is pending.</summary>
    public bool HaveVoted => !_vote.IsPending;

    public Label? RerollCountText { get; set; }

    public LocalizedString NoRewardName { get; set; } = new("next_island_no_reward");

    public LocalizedString NoRewardDesc { get; set; } = new("next_island_no_reward_desc");

    public Ovra.Audio.AudioReference? RerollAudio { get; set; }

    /// <summary>
    /// Keeps its value during the fade-out; ExitRoutine sets Exited just before the base close.
    /// </summary>
    public WindowState State => _state;

    /// <summary>The add-building boon pack picked with the island, whose buildings come on the new island; none otherwise.</summary>
    public BurnCardPack? PendingBuildingBoonPack { get; private set; }

    public IReadOnlyList<BiomeType> Biomes => _biomType;

    public IReadOnlyList<LevelGeneration> Levels => _pickedIsland;

    public IReadOnlyList<IslandProperties> Properties => _islandProperties;

    public IReadOnlyList<PackReward> Rewards => _packRewards;

    public int CurrentSelectedIndex => _currentSelectedIndex;


    public void ClearPendingBuildingBoonPack() => PendingBuildingBoonPack = null;

    public override void Open()
    {
        base.Open();
        _state = WindowState.PickingRewards;
        _picked = false;
        _currentSelectedIndex = -1;
        ShowRerollButton();
        if (RerollAnimator != null)
        {
            // The reroll animation squeezes this transform, so an earlier opening may have left it
            // at another scale. The animator is switched off before the scale is put back to one.
            RerollAnimator.Enabled = false;
            RerollAnimator.Transform.LocalScale = System.Numerics.Vector3.One;
        }

        // Must be cleared before SetupUI, which sets it again if this opening wants a vote.
        _twitchActive = false;
        SetupUI(true, true, true, false);
        StartSteps(EnterRoutine());
    }

    /// <summary>Fades out; the window gives no focus back, as the travel goes on behind the loading screen.</summary>
    public override void Close(bool selectPreviousHover)
    {
        // With no bargain left the note goes at once; otherwise it stays visible during the fade.
        if (BargainedInfoBox != null && BargainedInfoBox.SceneObject.ActiveSelf && (RootManager.FindManager<BuildingRewardManager>()?.NumBargains ?? 0) == 0)
        {
            BargainedInfoBox.SceneObject.SetActive(false);
        }

        BargainedInfoBox?.OnPickWindowClosed();
        _vote.Stop();
        // The base close is left to the end of ExitRoutine, which passes false whatever
        // selectPreviousHover says.
        StartSteps(ExitRoutine());
    }

    /// <summary>
    /// Redraws the candidates and rewards on each call; the flags choose what else is refreshed. A
    /// reroll passes setArt as false so that the old art stays up until the animation reaches its
    /// switch frame, and isReRoll selects the seed.
    /// </summary>
    public void SetupUI(bool setupTwitch, bool setHover, bool setArt, bool isReRoll)
    {
        FillLevelInformation(isReRoll);
        FillExpansionPacks(_pickedIsland, _biomType);
        if (setArt)
        {
            UpdateArtFromReroll();
        }

        int bargains = RootManager.FindManager<BuildingRewardManager>()?.NumBargains ?? 0;

        // Unlike the pack windows, the vote cooldown does not hold an island vote back.
        TwitchManager? twitch = RootManager.FindManager<TwitchManager>();
        // An open bargain locks the second candidate, which would leave viewers nothing to choose
        // between, so it holds the vote back.
        bool voteWanted = twitch != null && twitch.IsConnected && twitch.IslandVotingEnabled && bargains <= 0;
        // A vote can become possible in the middle of an opening, for example when the reroll
        // spends the last bargain. It is then started here, while a vote set up earlier is left as
        // it is.
        if (isReRoll && voteWanted && !_twitchActive)
        {
            setupTwitch = true;
        }

        if (setupTwitch)
        {
            _vote.ShowPercents(voteWanted, _pickedIsland.Count);
            if (voteWanted)
            {
                // The vote offers no more options than there are both candidates and buttons: two
                // islands with one button give one option.
                _vote.Start(twitch!, Math.Min(_pickedIsland.Count, RewardButtons.Length));
            }
            else
            {
                _vote.Stop();
                _vote.Hide();
            }
        }

        if (setHover && RewardButtons.Length > 0)
        {
            RootManager.GetManager<UIManager>().SetCurrentHovered(RewardButtons[0].Button, true);
        }

        if (RewardButtons.Length > 1 && RewardButtons[1].Button is { } second)
        {
            // Also runs on a reroll, so the second candidate unlocks once the bargains are used
            // up. The note's visibility is set on opening alone.
            second.Interactable = bargains <= 0;
            if (!isReRoll)
            {
                BargainedInfoBox?.SceneObject.SetActive(!second.Interactable);
            }
        }

        BargainedInfoBox?.UpdateDescription();

        if (voteWanted)
        {
            _twitchActive = true;
        }
    }

    /// <summary>Draws the two candidates from the island seed (or the reroll seed), in the fixed order of the global generator.</summary>
    public void FillLevelInformation(bool isReRoll)
    {
        LevelGenerationManager levels = RootManager.GetManager<LevelGenerationManager>();
        _pickedIsland.Clear();
        _islandProperties.Clear();
        int seed = levels.GeneratedSeed;
        if (isReRoll)
        {
            // Makes the reroll seed the generated one before it is read, so the candidates now
            // shown belong to the manager's current seed.
            levels.SetReRollSeedAsGenerated();
            seed = levels.IslandReRollSeed;
        }

        // Everything drawn below depends on this seed and on the order of the draws. Adding,
        // removing or moving a random call changes which islands a given seed produces.
        GlobalRandom.InitState(seed);
        using PooledList<BiomeType> available = PooledList<BiomeType>.Get();
        levels.FillBiomesAvailable(available);
        _biomType.Clear();
        BiomeType current = LevelGenerationManager.CurrentBiome;
        for (int i = 0; i < 2 && available.Count > 0; i++)
        {
            // The upper bound is exclusive, as the result is used as an index. Removing the drawn
            // entry keeps it from being drawn again; with one biome available the loop ends after
            // one candidate.
            int pick = GlobalRandom.Range(0, available.Count);
            _biomType.Add(available[pick]);
            available.RemoveAt(pick);
        }

        levels.FillLevelBasedOnBiome(_biomType, _pickedIsland);
        for (int i = 0; i < _pickedIsland.Count; i++)
        {
            // The booth takes its biome from the manager, so it is switched before each preview is
            // set up and put back to the current biome after the loop.
            levels.ChangeBoothBiome(_biomType[i]);
            MainPhotobooth.SetupBooth(i, IslandBoothData.GetAsset(BoothIslands, _pickedIsland[i].IslandSettings.IslandProperties, _biomType[i]));
        }

        levels.ChangeBoothBiome(current);
        // Both entries start as None, so SetRewardArt and the pick can index this list even when
        // the property roll fails.
        _islandProperties.Add(IslandProperties.None);
        _islandProperties.Add(IslandProperties.None);
        // The roll gives 0 to 99, so a chance of 30 succeeds on 0 to 29, a chance of 0 on nothing
        // and a chance of 100 on every roll. The branch reads both candidates and therefore needs
        // two levels and two biomes.
        if (GlobalRandom.Range(0, 100) < levels.Settings.IslandPropertiesChance)
        {
            IslandProperties active = RootManager.FindManager<IslandPropertiesManager>()?.Active ?? IslandProperties.None;
            // Both properties are drawn before the rule discards any, so the second draw takes
            // place whatever the first one gave.
            IslandProperties p1 = _pickedIsland[0].GetRandomProperties(active);
            IslandProperties p2 = _pickedIsland[1].GetRandomProperties(active);
            (_islandProperties[0], _islandProperties[1]) = PropertyRule(levels.IslandIndex, p1, p2, _biomType[1], MaxLeylineLeveIndex);
        }

        if (isReRoll)
        {
            // Prepares the seed for the next reroll. It comes last, after the draws that use the
            // present one.
            levels.GenerateReRollSeed();
        }
    }

    /// <summary>
    /// Which candidate carries a property, from the two draws: none on island 1; a sacred rock or (below the limit) a
    /// leyline on the first; otherwise an aurora or stellar on the second, never on lava, and no late leyline.
    /// </summary>
    public static (IslandProperties First, IslandProperties Second) PropertyRule(int islandIndex, IslandProperties p1, IslandProperties p2, BiomeType secondBiome, int maxLeylineIndex)
    {
        if (islandIndex == 1)
        {
            return (IslandProperties.None, IslandProperties.None);
        }

        // The first candidate's rock or leyline wins over whatever the second drew, so the two
        // never both carry a property. Any other p1 is dropped and p2 decides: Aurora with None
        // gives None for both.
        if (p1 == IslandProperties.SacredRock)
        {
            return (IslandProperties.SacredRock, IslandProperties.None);
        }

        if (p1 == IslandProperties.Leyline)
        {
            // A leyline that comes too late leaves both without a property; p2 does not step in.
            // With a limit of 20, index 19 gives Leyline and None, index 20 gives None twice.
            return islandIndex < maxLeylineIndex ? (IslandProperties.Leyline, IslandProperties.None) : (IslandProperties.None, IslandProperties.None);
        }

        // The pattern groups as (Aurora or Stellar) and then the biome test, so both are kept off
        // lava and both are allowed elsewhere.
        if (p2 is IslandProperties.Aurora or IslandProperties.Stellar && secondBiome == BiomeType.Lava)
        {
            return (IslandProperties.None, IslandProperties.None);
        }

        if (p2 == IslandProperties.Leyline && islandIndex >= maxLeylineIndex)
        {
            return (IslandProperties.None, IslandProperties.None);
        }

        // Whatever is left of p2 goes through unchanged, None and a sacred rock included.
        return (IslandProperties.None, p2);
    }

    /// <summary>An expansion pack for each candidate, else a boon pack, else a "no reward" entry, so every candidate has one.</summary>
    public void FillExpansionPacks(IReadOnlyList<LevelGeneration> levelsPicked, IReadOnlyList<BiomeType> biomType)
    {
        ArgumentNullException.ThrowIfNull(levelsPicked);
        ArgumentNullException.ThrowIfNull(biomType);
        _packRewards.Clear();
        int index = RootManager.GetManager<LevelGenerationManager>().IslandIndex;
        BuildingRewardManager? rewards = RootManager.FindManager<BuildingRewardManager>();
        BurnCardManager? cards = RootManager.FindManager<BurnCardManager>();
        BuildingPack? previousPack = null;
        BurnCardPack? previousBoon = null;
        for (int i = 0; i < levelsPicked.Count; i++)
        {
            // The previous candidate's pack is passed along so that the draw can avoid it. It is
            // null for the first candidate, and again after one that got no pack.
            BuildingPack? pack = rewards?.GetExpansionPack(levelsPicked[i], previousPack, biomType[i], index);
            previousPack = pack;
            if (pack != null)
            {
                // Marks the pack as offered, so later rerolls can leave it out; the marks are
                // cleared when an island is picked.
                rewards!.AddRerolledExpansionPack(pack);
                _packRewards.Add(new PackReward(pack, null));
                continue;
            }

            _burnCardPacksTempList.Clear();
            // Asks for one pack at most and reads the result from the list, which stays empty when
            // there is no manager or no fitting pack.
            cards?.GetBurnCardPacks(1, _burnCardPacksTempList, false, previousBoon, levelsPicked[i]);
            if (_burnCardPacksTempList.Count == 0)
            {
                _packRewards.Add(PackReward.None);
                continue;
            }

            previousBoon = _burnCardPacksTempList[0];
            cards!.AddRerolledBurnCardPack(previousBoon);
            _packRewards.Add(new PackReward(null, previousBoon));
        }
    }

    /// <summary>
    /// Writes one candidate's reward preview and texts from the lists at the same index. The reward
    /// goes to booth index + 2, so candidate 1 uses slot 3 and the island previews in 0 and 1 stay
    /// untouched.
    /// </summary>
    public void SetRewardArt(int index, PackReward pack, RewardButton rewardButton)
    {
        ArgumentNullException.ThrowIfNull(pack);
        ArgumentNullException.ThrowIfNull(rewardButton);
        LevelGenerationManager levels = RootManager.GetManager<LevelGenerationManager>();
        BiomeType biome = _biomType[index];
        BiomeSettings? row = LevelGenerationManager.GetBiomeSettings(biome.ToString());
        levels.ChangeBoothBiome(biome);
        // The card count is shown for boon packs alone. Since buttons are reused on rerolls, this
        // has to be set in both directions.
        rewardButton.BurnCardAmountParent?.SetActive(pack.BurnCardPack != null);
        if (pack.BuildingPack is { } buildingPack)
        {
            MainPhotobooth.SetupBooth(index + REWARD_BOOTH_OFFSET, buildingPack.PhotoboothAsset);
            SetText(rewardButton.PackHeaderText, buildingPack.PackName.Value);
            SetText(rewardButton.PackDescText, buildingPack.PackDesc.Value);
        }
        else if (pack.BurnCardPack is { } boonPack)
        {
            MainPhotobooth.SetupBooth(index + REWARD_BOOTH_OFFSET, boonPack.PhotoboothAsset);
            SetText(rewardButton.PackHeaderText, boonPack.DisplayName.Value);
            SetText(rewardButton.PackDescText, boonPack.FirstCard?.GetPackDescription() ?? string.Empty);
            SetText(rewardButton.BurnCardAmountText, boonPack.BurnCards.Length.ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            MainPhotobooth.SetupBooth(index + REWARD_BOOTH_OFFSET, null);
            SetText(rewardButton.PackHeaderText, NoRewardName.Value);
            SetText(rewardButton.PackDescText, NoRewardDesc.Value);
        }

        // Without a settings row the enum name stands in for the localized name, and the
        // description stays empty.
        string biomeName = row == null ? biome.ToString() : new LocalizedString(row.LocalizedName).Value;
        string biomeDesc = row == null || string.IsNullOrEmpty(row.LocalizedDesc) ? string.Empty : new LocalizedString(row.LocalizedDesc).Value;
        IslandProperties property = _islandProperties[index];
        IslandPropertiesData? data = property == IslandProperties.None ? null : RootManager.FindManager<IslandPropertiesManager>()?.GetPropertiesData(property);
        // Reached for None, but also when the property manager or its data is missing; the biome's
        // own name and description are shown then.
        if (data == null)
        {
            rewardButton.IslandPropertyIconContainer?.SetActive(false);
            SetText(rewardButton.IslandHeaderText, biomeName);
            SetText(rewardButton.IslandDescText, biomeDesc);
            return;
        }

        rewardButton.IslandPropertyIconContainer?.SetActive(true);
        if (rewardButton.IslandPropertyIcon != null)
        {
            rewardButton.IslandPropertyIcon.Sprite = SpriteAtlas.Default.Get(data.Icon);
        }

        SetText(rewardButton.IslandHeaderText, LanguageFormats.JoinHeader(biomeName, new LocalizedString(data.LocalizedName).Value));
        // The property's description replaces that of the biome, while the header joins both
        // names.
        SetText(rewardButton.IslandDescText, new LocalizedString(data.LocalizedDesc).Value);
    }

    /// <summary>A click selects a candidate and a click on the selected one picks it; once a vote was set up in this opening, every click (and the vote's result) picks.</summary>
    public void OnRewardSelected(int index)
    {
        // Stops clicks after the pick, and on buttons that have no candidate behind them.
        if (_picked || index < 0 || index >= _pickedIsland.Count)
        {
            return;
        }

        // Without a vote, clicking 0, 1, 1 selects 0, moves the selection to 1 and then picks 1.
        if (!_twitchActive && index != _currentSelectedIndex)
        {
            if (_currentSelectedIndex >= 0)
            {
                RewardButtons[_currentSelectedIndex].Button?.SetSelectedState(false);
            }

            _currentSelectedIndex = index;
            if (index < RewardButtons.Length)
            {
                RewardButtons[index].Button?.SetSelectedState(true);
            }

            return;
        }

        _picked = true;
        RootManager.FindManager<BuildingRewardManager>()?.ModifyBargains(-1);
        // From here the chosen index is read from all four lists, so nothing may refill them
        // before the pick is done.
        Grant(_packRewards[index]);
        LevelGenerationManager levels = RootManager.GetManager<LevelGenerationManager>();
        levels.NextIslandBiome((int)_biomType[index]);
        levels.NextIsland(_pickedIsland[index]);
        RootManager.FindManager<IslandPropertiesManager>()?.SetActiveProperty(_islandProperties[index]);
        RootManager.FindManager<BurnCardManager>()?.ClearRerolledBurnCards();
        RootManager.FindManager<BuildingRewardManager>()?.ClearRerolledExpansionPacks();
        // The window does not close itself here; the changed State shows that the choice is made,
        // and it also turns off the keyboard shortcuts.
        _state = WindowState.PickedRewards;
        _vote.Stop();
    }

    public void OnTwitchPollTick(TwitchManager.Poll poll) => _vote.OnPollTick(poll);

    public void OnTwitchPollFinished(TwitchManager.Poll poll) => _vote.OnPollFinished(poll);

    public void OnTwitchPollStopped(TwitchManager.Poll? poll) => _vote.OnPollStopped(poll);


    public void OnRerollPressed()
    {
        BuildingRewardManager? rewards = RootManager.FindManager<BuildingRewardManager>();
        // Read before the bargain is spent, as a count of 1 means that this reroll uses the last
        // one. Spending it before SetupUI lets that call unlock the second candidate.
        int bargains = rewards?.NumBargains ?? 0;
        rewards?.ModifyBargains(-1);
        BargainedInfoBox?.OnRerolled(bargains == 1);
        SetupUI(false, false, false, true);
        rewards?.ModifyRerolls(-1);
        // Has to follow ModifyRerolls, so that the label shows the new count and the button
        // disappears at zero.
        ShowRerollButton();
        RerollAudio?.Play();

        // With the animation the new rewards show at its switch frame; without it at once.
        if (RerollAnimator != null)
        {
            RerollAnimator.Enabled = true;
            RerollAnimator.Play(SelectBuildingPackWindow.REROLL_STATE);
        }
        else
        {
            UpdateArtFromReroll();
        }
        // The reroll button has just been hidden, so the hover moves to the first candidate
        // instead of staying on it.
        if (Rerolls <= 0 && RewardButtons.Length > 0)
        {
            RootManager.GetManager<UIManager>().SetCurrentHovered(RewardButtons[0].Button, true);
        }
    }

    /// <summary>
    /// Copies the current rewards to the buttons. It stops at the shorter of the two lists, so
    /// spare buttons keep their old content.
    /// </summary>
    public void UpdateArtFromReroll()
    {
        for (int i = 0; i < _packRewards.Count && i < RewardButtons.Length; i++)
        {
            SetRewardArt(i, _packRewards[i], RewardButtons[i]);
        }
    }

    /// <summary>Keys 1 and 2 click the candidates; pressing the same key twice selects and then confirms.</summary>
    public void CheckKeyboardShortcuts()
    {
        if (!IsOpen || _state != WindowState.PickingRewards || InputManager.UsingController() || RootManager.FindManager<InputManager>() is not { } input)
        {
            return;
        }

        // If both keys go down in the same frame, the first candidate wins.
        if (input.GetButtonDown(GameInputActions.KEYBOARD_SHORTCUT_1))
        {
            ClickCandidate(0);
        }
        else if (input.GetButtonDown(GameInputActions.KEYBOARD_SHORTCUT_2))
        {
            ClickCandidate(1);
        }
    }

    /// <summary>
    /// Drops the selection, so the next click on the same candidate selects it again rather than
    /// confirming it.
    /// </summary>
    public void OnScreenBackdropClicked()
    {
        if (_currentSelectedIndex >= 0 && _currentSelectedIndex < RewardButtons.Length)
        {
            RewardButtons[_currentSelectedIndex].Button?.SetSelectedState(false);
        }

        _currentSelectedIndex = -1;
    }

    public IEnumerator EnterRoutine()
    {
        if (Canvas != null)
        {
            Canvas.Enabled = true;
        }

        float fraction = 0f;
        SetAlpha(0f);
        while (fraction < 1f)
        {
            // Adds the frame's share of the fade time: 0.06 s of a 0.3 s fade is 0.2, about five
            // steps. A time of zero or less finishes in the first step and avoids the division.
            fraction = Math.Min(1f, fraction + (FadeInTime <= 0f ? 1f : Time.DeltaTime / FadeInTime));
            SetAlpha(fraction);
            yield return null;
        }
    }

    public IEnumerator ExitRoutine()
    {
        // With nothing visible to fade, the window closes in this first step, without the pause
        // and without resetting the buttons.
        if (CanvasGroup == null || CanvasGroup.Alpha <= 0f)
        {
            _state = WindowState.Exited;
            base.Close(false);
            yield break;
        }

        float fraction = 0f;
        SetAlpha(1f);
        while (fraction < 1f)
        {
            fraction = Math.Min(1f, fraction + (FadeOutTime <= 0f ? 1f : Time.DeltaTime / FadeOutTime));
            SetAlpha(1f - fraction);
            yield return null;
        }

        float pause = 0f;
        while (pause < EXIT_PAUSE_SECONDS)
        {
            pause += Time.UnscaledDeltaTime;
            yield return null;
        }

        // The highlights are removed once the window has faded, so the player does not see the
        // selection vanish and the next opening starts without one.
        foreach (RewardButton button in RewardButtons)
        {
            button.Button?.SetSelectedState(false);
        }

        _state = WindowState.Exited;
        base.Close(false);
    }

    /// <summary>The viewers' pick is clicked as the player's would be; an index without a candidate is ignored.</summary>
    private void OnVoteWon(int winner)
    {
        if (winner < _pickedIsland.Count && winner < RewardButtons.Length && RewardButtons[winner].Button is { } button)
        {
            // Goes through the button's click event rather than straight to OnRewardSelected, so
            // all of its click listeners run.
            button.OnClick.Invoke();
        }
    }

    private static int Rerolls => RootManager.FindManager<BuildingRewardManager>()?.NumRerolls ?? 0;

    /// <summary>
    /// An expansion pack is unlocked for the coming islands; an add-building boon pack waits for the new island, where
    /// its buildings are given; any other boon pack's cards go onto the emptied toolbar at once.
    /// </summary>
    private void Grant(PackReward reward)
    {
        // Clears a pack left from an earlier pick, so that its buildings cannot come with this
        // island.
        PendingBuildingBoonPack = null;
        if (reward.BuildingPack is { } pack)
        {
            RootManager.FindManager<BuildingRewardManager>()?.UnlockExpansionPack(pack);
        }
        else if (reward.BurnCardPack is { } boons)
        {
            // The first card's type decides for the whole pack; a pack without a first card takes
            // the other branch.
            if (boons.FirstCard is { Type: BurnCardType.AddBuilding })
            {
                PendingBuildingBoonPack = boons;
            }
            else
            {
                RootManager.FindManager<BurnCardManager>()?.RewardBurnCardsFromPack(boons, false, false);
            }
        }
    }

    private void ClickCandidate(int index)
    {
        // Keys bypass the button's own click handling, so the interactable test is repeated here;
        // otherwise key 2 could pick a candidate that a bargain has locked.
        if (index < RewardButtons.Length && RewardButtons[index].Button is { Interactable: true })
        {
            OnRewardSelected(index);
        }
    }

    private void ShowRerollButton()
    {
        int rerolls = Rerolls;
        RerollButton?.SceneObject.SetActive(rerolls > 0);
        if (RerollCountText != null)
        {
            RerollCountText.Text = rerolls.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void SetAlpha(float alpha)
    {
        if (CanvasGroup != null)
        {
            CanvasGroup.Alpha = alpha;
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
