/*
 * Shows the island score as a ring and turns it into the travel button once travel opens. Two
 * values decide its state: the button's HoverableOnly flag and Bypassed, which IsFilling combines
 * to tell whether the fill still follows the score. SetNewTarget closes the ring for an island,
 * UpdateProgress and UpdatePreviewScore move the fill, and EnableMoveIsland opens it, with the
 * finished morph calling MorphDone or Island21MorphDone. Pips, event animations and the travel
 * hint run as separate step sequences whose handles are kept so that they can be stopped. UpdateUI
 * handles the gamepad press and the hint, and relies on being called each frame.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Ovra.Audio;
using Ovra.BuildingRewards;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.Island;
using Ovra.Island.Generation;
using Ovra.Localization;
using Ovra.Scores;
using Ovra.Tools;
using Ovra.UI.Animations;
using Ovra.UI.BuildingBar;
using Ovra.UI.ButtonPrompts;
using Ovra.UI.General;
using Ovra.UI.IslandTransitions;
using Ovra.UI.LoadingScreens;
using Ovra.UI.Prompts;

namespace Ovra.UI.Scoring;

/// <summary>
/// The high-score mode's circular island score, which is also the button that travels on. Closed, it fills with
/// the island score and only explains on hover; opened by the target (or a Bypass card) it morphs into a compass
/// whose pointer follows the overscore loop. Pips around it mark the boon packs still to earn, and a queue of small
/// event animations tells of bans, rerolls, bargains and bypasses.
/// </summary>
public sealed class IslandScoringUI : Component, IIslandScoreRing
{
    /// <summary>
    /// Preference that picks the final island's texts; a missing value reads as 0, which gives the
    /// "not claimed" wording.
    /// </summary>
    public const string GAME_COMPLETED_KEY = "CompletedGame";
    /// <summary>
    /// Preference counting how often the travel hint was started; ShowHint raises it and
    /// TravelHintWanted reads it.
    /// </summary>
    public const string NEXT_ISLAND_TIP_COUNT_KEY = "next_island_tip_count";
    public const int BURN_CARD_POOL_START_SIZE = 10;
    /// <summary>
    /// Added on top of the shortage when the pool grows, so that a slightly larger count next time
    /// needs no further growth.
    /// </summary>
    public const int BURN_CARD_POOL_EXTRA_REFIL = 5;

    /// <summary>
    /// Compared with "greater than": a stored count of 4 still lets the hint start, which makes it
    /// 5, and from 5 on the hint is not wanted.
    /// </summary>
    private const int MAX_TIP_SHOWINGS = 4;
    private const float HINT_FADE_IN_TIME = 0.2f;

    /// <summary>
    /// Pips stay in this list while they are shown; the index in the pool is the index of the pack
    /// on the ring.
    /// </summary>
    private readonly List<BurnCardMarker> _burnCardMarkersPool = new();
    /// <summary>
    /// The pips still to be earned, in ring order, so the first entry is the next one to be
    /// collected.
    /// </summary>
    private readonly List<BurnCardMarker> _activeBurnCardMarkers = new();
    private readonly Queue<EventAnimation> _banPacksQueue = new();
    private int _targetScore;
    /// <summary>
    /// Kept so that UpdateProgress can draw the same preview again when the score changes.
    /// </summary>
    private int _previewScore;
    /// <summary>
    /// Not null while pips are waiting to appear or appearing; OnBurnCardRewarded uses this to know
    /// that it must finish them early.
    /// </summary>
    private StepSequence? _burnCardMarkersSpawnAnimationRoutine;
    /// <summary>
    /// Handle of the event animation sequence, PlayEventAnimations; it has no part in the score
    /// fill.
    /// </summary>
    private StepSequence? _scoreChunkRoutine;
    /// <summary>
    /// Covers just the fade-in of the hint. After that the active label itself keeps UpdateUI from
    /// starting another.
    /// </summary>
    private StepSequence? _hintRoutine;
    private float _attentionTimer;
    /// <summary>
    /// True from the first queued record until the sequence has emptied the queue or was aborted,
    /// so that a second sequence never runs beside the first.
    /// </summary>
    private bool _isAnimatingBanPack;

    public StationButton? Button { get; set; }

    public SceneObject? Parent { get; set; }

    public ButtonPrompt? ChangeIslandButtonPrompt { get; set; }

    public AnimationGroup? MorphAnimation { get; set; }

    public AnimationGroup? ResetAnimation { get; set; }

    public AnimationGroup? Island21MorphAnimation { get; set; }

    public AnimationGroup? Island21ResetAnimation { get; set; }

    public Image? Fill { get; set; }

    public Image? PreviewFill { get; set; }

    public Image? PreviewFillNegative { get; set; }

    public SceneObject? IslandIconsParent { get; set; }

    public SceneObject? CompassIcon { get; set; }

    public SceneObject? StandardIslandIcon { get; set; }

    public SceneObject? PropertyIslandIcon { get; set; }

    public Image? PropertyIcon { get; set; }

    public SceneObject? CompassPointer { get; set; }

    public SceneObject? CompassMarker { get; set; }

    public Image? CompassMarkerImage { get; set; }

    public SceneObject? Island21 { get; set; }

    public GameCompleteWindow? GameCompleteWindow { get; set; }

    public AnimationGroup? PipEffectNormal { get; set; }

    public AnimationGroup? PipEffectStellar { get; set; }

    /// <summary>Makes one pip with its spawn effect under the given parent.</summary>
    public Func<Transform, BurnCardMarker>? PipTemplate { get; set; }

    public Transform? BurnCardMarkersParent { get; set; }

    public float DelayBeforeSpawningPipAnimationsOnIslandEnter { get; set; } = 0.5f;

    public float DelayBetweenEachPipEntrySpawn { get; set; } = 0.1f;

    public LocalizedString CantTravelTooltipText { get; set; } = new("island_ring_cant_travel");

    public LocalizedString CanTravelTooltipText { get; set; } = new("island_ring_can_travel");

    public LocalizedString NextIslandTooltipHeader { get; set; } = new("island_ring_header");

    public LocalizedString Island21TooltipHeader { get; set; } = new("island_ring_final_header");

    public LocalizedString PromptTextPC { get; set; } = new("island_ring_travel_prompt");

    public LocalizedString PromptTextConsole { get; set; } = new("island_ring_travel_prompt_console");

    public LocalizedString Island21TooltipRewardNotClaimed { get; set; } = new("island_ring_final_reward_not_claimed");

    public LocalizedString Island21TooltipRewardAlreadyClaimed { get; set; } = new("island_ring_final_reward_claimed");

    public LocalizedString Island21EndJourneyPC { get; set; } = new("island_ring_end_journey");

    public LocalizedString Island21EndJourneyConsoleRewardNotClaimed { get; set; } = new("island_ring_end_journey_console_not_claimed");

    public LocalizedString Island21EndJourneyConsoleRewardAlreadyClaimed { get; set; } = new("island_ring_end_journey_console_claimed");

    public LocalizedString TravelAttentionPCText { get; set; } = new("island_ring_travel_hint");

    public LocalizedString TravelAttentionConsoleText { get; set; } = new("island_ring_travel_hint_console");

    public IslandTooltip IslandTooltip { get; } = new();

    public AnimationGroup[] HudHideAnimationGroups { get; set; } = [];

    public AnimationGroup[] HudShowAnimationGroups { get; set; } = [];

    public Label? TravelAttentionText { get; set; }

    public CanvasGroup? TravelAttentionCanvasGroup { get; set; }

    public AnimationGroup? TravelAttentionAnimation { get; set; }

    public float TravelAttentionAnimationInterval { get; set; } = 3f;

    public AnimationGroup? EventAnimationShowAnimationGroup { get; set; }

    public AnimationGroup? EventAnimationHideAnimationGroup { get; set; }

    public Curve EventAnimationCheckLineCurve { get; set; } = Curve.Linear(0f, 0f, 1f, 1f);

    public Label? EventAnimationText { get; set; }

    public Image? EventAnimationIcon { get; set; }

    public SceneObject? EventAnimationObject { get; set; }

    public AudioReference? EventAnimationCheckLineAudio { get; set; }

    public Image? EventAnimationCheckLineFill { get; set; }

    /// <summary>
    /// Zero or less completes the line in one pass.
    /// </summary>
    public float EventAnimationCheckLineAnimationTime { get; set; } = 0.3f;

    public float DelayBeforeEventAnimationCheckLine { get; set; } = 0.3f;

    public float DelayBeforeEventAnimationHiding { get; set; } = 0.6f;

    public float DelayBetweenEventAnimationQueueEntries { get; set; } = 0.2f;

    /// <summary>Travel was opened by a Bypass card before the target was reached.</summary>
    public bool Bypassed { get; set; }

    /// <summary>The button is pressable: travel (or, on the final island, the end of the run) can be asked for.</summary>
    public bool CanTravelToNextIsland => Button != null && !Button.HoverableOnly;

    public int TargetScore => _targetScore;

    public IReadOnlyList<BurnCardMarker> ActiveBurnCardMarkers => _activeBurnCardMarkers;

    public int BurnCardMarkerPoolSize => _burnCardMarkersPool.Count;

    public bool IsAnimatingBanPack => _isAnimatingBanPack;

    public int QueuedEventAnimations => _banPacksQueue.Count;

    /// <summary>The record the event sequence is showing now, or none.</summary>
    public EventAnimation? ShowingEventAnimation { get; private set; }

    public void Activate(bool active)
    {
        PipEffectNormal?.SetDefaultScales();
        Parent?.SetActive(active);
    }

    /// <summary>
    /// Bypassed, the target and the hover flag are set before UpdateProgress, because the fill is
    /// worked out from them. With the old flags still in place an opened ring would be drawn full.
    /// </summary>
    public void SetNewTarget(int targetScore)
    {
        Bypassed = false;
        _targetScore = targetScore;
        SetHoverOnly(true);
        UpdateProgress(0);
        CompassIcon?.SetActive(false);
        IslandIconsParent?.SetActive(true);
        CompassPointer?.SetActive(false);
        CompassMarker?.SetActive(false);
        // Forced, since the compass icon has just been hidden and the unforced check looks at that
        // icon.
        ResetMorph(true);
        UpdateIslandPropertyIcon();
    }

    /// <summary>
    /// The standard icon and the property icon are switched in opposition. Without a manager, an
    /// active property or data for it, the standard one shows.
    /// </summary>
    public void UpdateIslandPropertyIcon()
    {
        IslandPropertiesManager? properties = RootManager.FindManager<IslandPropertiesManager>();
        IslandPropertiesData? data = properties is { Active: not IslandProperties.None } ? properties.GetPropertiesData(properties.Active) : null;
        StandardIslandIcon?.SetActive(data == null);
        PropertyIslandIcon?.SetActive(data != null);
        if (data != null && PropertyIcon != null)
        {
            PropertyIcon.Sprite = SpriteAtlas.Default.Get(data.Icon);
        }
    }

    /// <summary>
    /// While the ring is filling, the call at the end writes Fill again from the ScoreManager's
    /// island score, so currentScore decides the result just when there is no ScoreManager. Once
    /// travel is open Fill stays at 1.
    /// </summary>
    public void UpdateProgress(int currentScore)
    {
        SetFill(Fill, IsFilling ? Ratio(currentScore, _targetScore) : 1f);
        int island = RootManager.FindManager<ScoreManager>()?.CurrentIslandScore ?? currentScore;
        UpdatePreviewScore(island, _previewScore);
    }

    /// <summary>
    /// Splits the ring between the present score and the previewed change. With target 200 and
    /// score 100, a preview of +40 sets Fill to 0.5 and PreviewFill to 0.7. A preview of -40 sets
    /// Fill to 0.3 and PreviewFillNegative to 0.5, so the stretch between them is the loss.
    /// </summary>
    public void UpdatePreviewScore(int currentScore, int previewScore)
    {
        _previewScore = previewScore;
        if (!IsFilling)
        {
            SetFill(PreviewFill, 0f);
            return;
        }

        float before = Ratio(currentScore, _targetScore);
        float after = Ratio(currentScore + previewScore, _targetScore);
        if (previewScore < 0)
        {
            SetFill(PreviewFill, 0f);
            SetFill(PreviewFillNegative, before);
            SetFill(Fill, after);
        }
        else
        {
            SetFill(PreviewFillNegative, 0f);
            SetFill(Fill, before);
            SetFill(PreviewFill, after);
        }
    }

    /// <summary>Opens travel: a bypass leaves the ring filling toward the real target; reaching the target after a bypass only shows the marker.</summary>
    public void EnableMoveIsland(bool animate, bool isBypass)
    {
        // Setting Bypassed keeps IsFilling true although the button becomes pressable, so the ring
        // goes on tracking the target.
        if (isBypass)
        {
            SetHoverOnly(false);
            Bypassed = true;
            if (CompassMarker != null)
            {
                CompassMarker.Transform.LocalRotation = Quaternion.Identity;
                CompassMarker.SetActive(false);
            }
        }
        else if (Bypassed)
        {
            // The bypass has already opened the compass, so the method returns before the morph
            // can play again. Clearing Bypassed ends the filling state of the pressable button,
            // and later progress updates draw the ring full.
            CompassMarker?.SetActive(true);
            Bypassed = false;
            return;
        }
        else
        {
            // Must come before UpdateProgress: with the button pressable IsFilling is false, so
            // the zero passed below leaves the ring full. The last call also forgets the
            // remembered preview.
            SetHoverOnly(false);
            SetFill(Fill, 1f);
            UpdateProgress(0);
            UpdatePreviewScore(0, 0);
        }

        bool final = IsFinalIsland;
        AnimationGroup? morph = final ? Island21MorphAnimation : MorphAnimation;
        // An animated morph reaches its end state through the OnAnimationFinished handlers
        // attached in OnCreated. Without animation the same end state is applied directly.
        if (animate && morph != null)
        {
            // A reset still running could finish during the morph, and ResetDone would then put
            // the morph's scales back to their defaults.
            ResetAnimation?.Stop();
            morph.Play();
        }
        else if (final)
        {
            Island21MorphDone();
        }
        else
        {
            MorphDone();
        }
    }

    /// <summary>
    /// Turns the pointer and the marker by the share of the current overscore loop that is done.
    /// From 100 to 300, a score of 150 is a quarter and gives -90 degrees. A score at or below the
    /// start, or a loop of no length, gives 0, which also avoids dividing by zero. During a bypass
    /// both stay at the zero position.
    /// </summary>
    public void UpdateOverscorePointers(int startScore, int endScore, int currentScore)
    {
        float fraction = currentScore <= startScore || startScore == endScore ? 0f : Mathf.Clamp01((currentScore - startScore) / (float)(endScore - startScore));
        Quaternion rotation = Bypassed ? Quaternion.Identity : Rotations.Euler(0f, 0f, -360f * fraction);
        if (CompassPointer != null)
        {
            CompassPointer.Transform.LocalRotation = rotation;
        }

        if (CompassMarker != null)
        {
            CompassMarker.Transform.LocalRotation = rotation;
        }
    }

    /// <summary>
    /// Rebuilds the pips from scratch. Of count packs, those before nextIndex are left hidden and
    /// the rest are shown; fraction matters just when count is 1, where it places the single pip.
    /// </summary>
    public void CreateBurnCardPackRewardUI(int count, int nextIndex, float fraction, bool animate, bool overscore)
    {
        // Stopped before the list is cleared, because the running sequence walks that list.
        StopSteps(_burnCardMarkersSpawnAnimationRoutine);
        _burnCardMarkersSpawnAnimationRoutine = null;
        foreach (BurnCardMarker marker in _activeBurnCardMarkers)
        {
            marker.Parent?.SetActive(false);
            // A spawn cut short can leave an icon at scale 0, and the pooled pip will be used
            // again.
            SetIconScale(marker, 1f);
            marker.PipSpawnAnimation?.Stop();
            marker.SmallIconSpawnAnimation?.Stop();
            marker.PipSpawnAnimation?.SceneObject.SetActive(false);
        }

        _activeBurnCardMarkers.Clear();
        // No packs, or a negative next index, leaves the ring without pips.
        if (count <= 0 || nextIndex < 0)
        {
            return;
        }

        // Four packs give steps of 90 degrees, so the pips stand at -90, -180, -270 and -360. A
        // single pack with fraction 0.25 stands at -90.
        float step = count == 1 ? Mathf.Clamp01(fraction) * 360f : 360 / count;
        // The loop below reads the pool up to index count - 1, so it has to be large enough first.
        // With 10 pips in the pool and a count of 12, seven are made: two missing and five extra.
        if (_burnCardMarkersPool.Count < count)
        {
            FillPool(count - _burnCardMarkersPool.Count + BURN_CARD_POOL_EXTRA_REFIL);
        }

        int stellarPacks = StellarBonusPacks;
        bool stellarIsland = !overscore && ActiveProperty == IslandProperties.Stellar;
        for (int i = nextIndex; i < count; i++)
        {
            BurnCardMarker marker = _burnCardMarkersPool[i];
            // The bonus packs of a stellar island are the last ones on the ring: with 6 packs and
            // 2 bonus packs, indices 4 and 5 get the stellar icon. Overscore pips get the normal
            // one.
            marker.SetMarkerIcon(stellarIsland && i >= count - stellarPacks);
            if (marker.Parent != null)
            {
                marker.Parent.Transform.LocalRotation = Rotations.Euler(0f, 0f, -step * (i + 1));
                marker.Parent.SetActive(true);
            }

            if (animate)
            {
                // Shrunk to nothing so that the pip can pop in; SpawnPips and FinishSpawn set the
                // scale back to 1.
                SetIconScale(marker, 0f);
            }

            _activeBurnCardMarkers.Add(marker);
        }

        if (animate && Core.GameState.GameMode != GameMode.Sandbox)
        {
            // Removing the handler before adding it keeps a single subscription when pips are
            // rebuilt several times during one loading screen.
            LoadingScreen.OnLoadingScreenDone -= StartPipSpawn;
            LoadingScreen.OnLoadingScreenDone += StartPipSpawn;
            // With no loading screen up there is no reason to wait for its event, so the spawn
            // starts now and StartPipSpawn removes the subscription again.
            if (!LoadingScreen.LoadingScreenActive)
            {
                StartPipSpawn();
            }
        }
    }

    /// <summary>
    /// Takes the first active pip off the ring and, with feedback, plays an effect where it stood.
    /// Does nothing when no pip is left.
    /// </summary>
    public void OnBurnCardRewarded(bool playFeedback, bool overscore)
    {
        if (_activeBurnCardMarkers.Count == 0)
        {
            return;
        }

        // Removing an entry would shift the list under the running spawn sequence and make it skip
        // a pip, so the sequence is stopped and the pips jump to their finished look.
        if (_burnCardMarkersSpawnAnimationRoutine != null)
        {
            StopSteps(_burnCardMarkersSpawnAnimationRoutine);
            _burnCardMarkersSpawnAnimationRoutine = null;
            foreach (BurnCardMarker active in _activeBurnCardMarkers)
            {
                FinishSpawn(active);
            }
        }

        BurnCardMarker marker = _activeBurnCardMarkers[0];
        _activeBurnCardMarkers.RemoveAt(0);
        marker.Parent?.SetActive(false);
        if (!playFeedback)
        {
            return;
        }

        // Both effects are shared by the pips, so one may still be playing for the pip collected
        // before.
        PipEffectNormal?.Stop();
        PipEffectStellar?.Stop();
        // The pip is already off the list here, so the count is what remains behind it. With 2
        // bonus packs, a pip with 1 or 0 left behind is stellar, which matches the icons chosen
        // when the ring was built.
        bool stellar = !overscore && ActiveProperty == IslandProperties.Stellar && _activeBurnCardMarkers.Count < StellarBonusPacks;
        AnimationGroup? effect = stellar ? PipEffectStellar : PipEffectNormal;
        if (effect != null)
        {
            if (marker.IconObject != null)
            {
                effect.Transform.Position = marker.IconObject.Transform.Position;
            }

            effect.SceneObject.SetActive(true);
            effect.SetDefaultScales();
            effect.Play();
            LastPipEffect = effect;
        }

        RootManager.FindManager<BuildingRewardManager>()?.BuildingBarHighscore?._toggleButton?.PlayBurnCardPipAnimation();
    }

    /// <summary>The pip effect played by the last collected pip with feedback.</summary>
    public AnimationGroup? LastPipEffect { get; private set; }

    /// <summary>
    /// The timing rests on one call per frame: the hotkey test looks at this frame's press and the
    /// timer adds this frame's duration.
    /// </summary>
    public void UpdateUI()
    {
        IslandTooltip.Update();
        UIManager? ui = UIManager.Active;
        // The blocker test comes first because HotkeyPressed plays a click when it succeeds, which
        // must not happen behind an open window.
        if (ui is not { AnyGameplayBlockerOpen: true } && ChangeIslandButtonPrompt != null && ChangeIslandButtonPrompt.HotkeyPressed())
        {
            // A gamepad has no hover here, so pressing the button of a closed ring shows the
            // explanation instead of travelling.
            if (Button is { HoverableOnly: true })
            {
                ShowHoverTooltip(true);
            }
            else
            {
                TravelToNextIsland();
            }
        }

        if (TravelHintWanted())
        {
            // The label being inactive and no fade running together mean that the hint is not up
            // yet. Once up it is taken down by EndHint, not by the conditions turning false.
            if (TravelAttentionText != null && !TravelAttentionText.SceneObject.ActiveSelf && _hintRoutine == null)
            {
                _hintRoutine = StartSteps(ShowHint());
            }

            // Real time since the last attention animation, which repeats each
            // TravelAttentionAnimationInterval seconds while the hint is wanted.
            _attentionTimer += Time.UnscaledDeltaTime;
            if (_attentionTimer >= TravelAttentionAnimationInterval)
            {
                TravelAttentionAnimation?.Play();
                _attentionTimer = 0f;
            }
        }
    }

    /// <summary>The button's click: asks before travelling on, or on the final island before ending the run.</summary>
    public void TravelToNextIsland()
    {
        RootManager.FindManager<ToolManager>()?.DeactivateCurrentTool();
        OptionsPrompt? prompt = UIManager.Active?.OptionsPrompt;
        if (IsFinalIsland)
        {
            // Keyboard players get one text; with a controller the wording depends on whether the
            // completion preference is exactly 1.
            string text = !InputManager.UsingController() ? Island21EndJourneyPC.Value
                : PlayerPreferences.GetInt(GAME_COMPLETED_KEY, 0) == 1 ? Island21EndJourneyConsoleRewardAlreadyClaimed.Value
                : Island21EndJourneyConsoleRewardNotClaimed.Value;
            Ask(prompt, text, () => GameCompleteWindow?.Open());
        }
        else
        {
            // The console text is a format string that takes the number of buildings from rest
            // packs; the keyboard text is used as it stands.
            string text = !InputManager.UsingController() ? PromptTextPC.Value : Format(PromptTextConsole.Value, RestPackBuildings());
            Ask(prompt, text, () =>
            {
                RootManager.GetManager<LevelGenerationManager>().TravelToNextIsland();
                EndHint();
            });
        }

        // The HUD is hidden after the question is put. The show groups are stopped first so that
        // the two sets do not animate the HUD against each other; RestoreHud does the reverse.
        foreach (AnimationGroup group in HudShowAnimationGroups)
        {
            group.Stop();
        }

        foreach (AnimationGroup group in HudHideAnimationGroups)
        {
            group.Play();
        }
    }

    /// <summary>
    /// The gamepad press asks for a fixed duration, while the mouse hover passes false and relies
    /// on the button's OnExit to hide the tooltip.
    /// </summary>
    public void ShowHoverTooltip(bool fixedDuration)
    {
        // A missing button counts as closed, in line with CanTravelToNextIsland.
        bool closed = Button is not { HoverableOnly: false };
        IslandPropertiesData? property = ActivePropertyData;
        // An active island property brings its own texts, which replace the standard ones.
        string cantTravel = property != null ? new LocalizedString(property.LocalizedIslandButtonHoverTooltip).Value : CantTravelTooltipText.Value;
        string text;
        string header;
        if (IsFinalIsland)
        {
            // A closed final island reads like an ordinary one, header included. Once it is open,
            // a nonzero completion preference selects the "already claimed" text.
            text = closed ? cantTravel
                : PlayerPreferences.GetInt(GAME_COMPLETED_KEY, 0) != 0 ? Island21TooltipRewardAlreadyClaimed.Value : Island21TooltipRewardNotClaimed.Value;
            header = closed ? NextIslandTooltipHeader.Value : Island21TooltipHeader.Value;
        }
        else
        {
            string canTravel = property != null ? new LocalizedString(property.LocalizedIslandButtonCanTravelHoverTooltip).Value : CanTravelTooltipText.Value;
            // Just the open text carries the building count, so the closed text does not go
            // through Format.
            text = closed ? cantTravel : Format(canTravel, RestPackBuildings());
            header = NextIslandTooltipHeader.Value;
        }

        IslandTooltip.Show(fixedDuration, text, header);
    }

    /// <summary>
    /// Queues the record and starts the sequence if none is running. A running sequence picks up
    /// the new record by itself.
    /// </summary>
    public void AddBanPackAnimation(string text, Sprite? icon, bool crossOverText, AudioReference? spawnAudio, float spawnDelay)
    {
        _banPacksQueue.Enqueue(new EventAnimation(text, icon, crossOverText, spawnAudio, spawnDelay));
        if (!_isAnimatingBanPack)
        {
            _isAnimatingBanPack = true;
            _scoreChunkRoutine = StartSteps(PlayEventAnimations());
        }
    }

    /// <summary>
    /// Stops the record being shown and drops those waiting. The flag must be cleared along with
    /// the handle, or the next AddBanPackAnimation would queue its record and start nothing.
    /// </summary>
    public void AbortBanPackAnimation()
    {
        if (EventAnimationShowAnimationGroup != null)
        {
            EventAnimationShowAnimationGroup.Stop();
            EventAnimationShowAnimationGroup.SetDefaultScales();
        }

        EventAnimationHideAnimationGroup?.Stop();
        StopSteps(_scoreChunkRoutine);
        _scoreChunkRoutine = null;
        _isAnimatingBanPack = false;
        ShowingEventAnimation = null;
        EventAnimationObject?.SetActive(false);
        _banPacksQueue.Clear();
    }

    /// <summary>
    /// Returns the ring to the closed, empty state. A target of 0 makes Ratio return 0, so the ring
    /// stays empty until SetNewTarget supplies a real one. The event queue is not touched;
    /// AbortBanPackAnimation clears that.
    /// </summary>
    public void Cleanup()
    {
        SetHoverOnly(true);
        SetFill(Fill, 0f);
        _targetScore = 0;
        CompassIcon?.SetActive(false);
        IslandIconsParent?.SetActive(true);
        foreach (AnimationGroup? effect in new[] { PipEffectNormal, PipEffectStellar })
        {
            effect?.Stop();
            effect?.SetDefaultScales();
        }

        CompassPointer?.SetActive(false);
        CompassMarker?.SetActive(false);
        ResetMorph(false);
        ResetIsland21Morph();
        EndHint();
        foreach (BurnCardMarker marker in _activeBurnCardMarkers)
        {
            marker.Parent?.SetActive(false);
        }

        _activeBurnCardMarkers.Clear();
    }

    /// <summary>
    /// Wires the button and the animations, so those properties must be assigned beforehand, as
    /// must PipTemplate and BurnCardMarkersParent for the pool to be filled here.
    /// </summary>
    protected override void OnCreated()
    {
        if (Button != null)
        {
            Button.OnHover.AddListener(() => ShowHoverTooltip(false));
            Button.OnExit.AddListener(IslandTooltip.Hide);
            Button.OnClick.AddListener(TravelToNextIsland);
        }

        if (MorphAnimation != null)
        {
            MorphAnimation.OnAnimationFinished += MorphDone;
        }

        if (ResetAnimation != null)
        {
            ResetAnimation.OnAnimationFinished += ResetDone;
        }

        if (Island21MorphAnimation != null)
        {
            Island21MorphAnimation.OnAnimationFinished += Island21MorphDone;
        }

        FillPool(BURN_CARD_POOL_START_SIZE);
        LocalizationHandler.OnLanguageChanged += RetextHint;
        InputManager.OnInputSourceChanged += OnInputSourceChanged;
    }

    /// <summary>
    /// These events are static and outlive the component; a handler left on them would keep it in
    /// memory and go on calling it. The loading screen handler is attached when pips are built, and
    /// removing it is harmless if it is not there.
    /// </summary>
    protected override void OnDestroyed()
    {
        LoadingScreen.OnLoadingScreenDone -= StartPipSpawn;
        LocalizationHandler.OnLanguageChanged -= RetextHint;
        InputManager.OnInputSourceChanged -= OnInputSourceChanged;
    }

    /// <summary>
    /// True while the fill shows progress toward the target: the ring is closed, has no button, or
    /// was opened by a bypass before the target was reached.
    /// </summary>
    private bool IsFilling => Button is not { HoverableOnly: false } || Bypassed;

    /// <summary>
    /// Without a level generation manager no island counts as final.
    /// </summary>
    private static bool IsFinalIsland => RootManager.FindManager<LevelGenerationManager>() is { IsFinalIsland: true };

    private static IslandProperties ActiveProperty => RootManager.FindManager<IslandPropertiesManager>()?.Active ?? IslandProperties.None;

    private static int StellarBonusPacks => RootManager.FindManager<IslandPropertiesManager>()?.GetStellarBonusBurnCardPacks() ?? 0;

    private static IslandPropertiesData? ActivePropertyData =>
        RootManager.FindManager<IslandPropertiesManager>() is { Active: not IslandProperties.None } properties ? properties.GetPropertiesData(properties.Active) : null;

    /// <summary>
    /// Sets the end state of the normal morph, whether it was animated or not. The overscore
    /// display is refreshed last, when the pointer and marker are already switched on.
    /// </summary>
    private void MorphDone()
    {
        Island21?.SetActive(false);
        CompassIcon?.SetActive(true);
        IslandIconsParent?.SetActive(false);
        CompassPointer?.SetActive(true);
        CompassMarker?.SetActive(true);
        RootManager.FindManager<ScoreManager>()?.UpdateOverscoreUI();
    }

    /// <summary>
    /// The final island shows its own object and the marker, and leaves the compass icon and
    /// pointer as they are.
    /// </summary>
    private void Island21MorphDone()
    {
        IslandIconsParent?.SetActive(false);
        CompassMarker?.SetActive(true);
        Island21?.SetActive(true);
        if (CompassMarkerImage != null)
        {
            // The colour is replaced as a whole, so red, green and blue are copied and just the
            // alpha is set to 1.
            Color color = CompassMarkerImage.Color;
            CompassMarkerImage.Color = new Color(color.R, color.G, color.B, 1f);
        }
    }

    /// <summary>
    /// Puts the morph's scales back once the reset has played, ready for the next opening.
    /// </summary>
    private void ResetDone() => MorphAnimation?.SetDefaultScales();

    /// <summary>
    /// Without force, the reset plays just when the compass icon is active, which is how an opened
    /// ring is recognised.
    /// </summary>
    private void ResetMorph(bool force)
    {
        if (force || CompassIcon is { ActiveSelf: true })
        {
            MorphAnimation?.Stop();
            ResetAnimation?.Play();
        }
    }

    private void ResetIsland21Morph()
    {
        // The active final-island object shows that its morph has finished; otherwise there is
        // nothing to take back.
        if (Island21 is { ActiveSelf: true })
        {
            Island21MorphAnimation?.Stop();
            Island21ResetAnimation?.Play();
            Island21.SetActive(false);
        }
    }

    private void SetHoverOnly(bool hoverOnly)
    {
        if (Button != null)
        {
            Button.HoverableOnly = hoverOnly;
        }
    }

    /// <summary>
    /// Adds new pips in a hidden state. Without a template or a parent it adds none.
    /// </summary>
    private void FillPool(int count)
    {
        if (PipTemplate == null || BurnCardMarkersParent == null)
        {
            return;
        }

        for (int i = 0; i < count; i++)
        {
            BurnCardMarker marker = PipTemplate(BurnCardMarkersParent);
            marker.Parent?.SetActive(false);
            marker.PipSpawnAnimation?.SceneObject.SetActive(false);
            _burnCardMarkersPool.Add(marker);
        }
    }

    /// <summary>
    /// Called either directly or by the loading screen event, and unsubscribes first so that a
    /// later loading screen does not replay the spawn.
    /// </summary>
    private void StartPipSpawn()
    {
        LoadingScreen.OnLoadingScreenDone -= StartPipSpawn;
        StopSteps(_burnCardMarkersSpawnAnimationRoutine);
        _burnCardMarkersSpawnAnimationRoutine = IsActiveAndEnabled ? StartSteps(SpawnPips()) : null;
        // With no sequence to reveal them the pips would stay at scale 0, so they go straight to
        // their finished look.
        if (_burnCardMarkersSpawnAnimationRoutine == null)
        {
            foreach (BurnCardMarker marker in _activeBurnCardMarkers)
            {
                FinishSpawn(marker);
            }
        }
    }

    private IEnumerator SpawnPips()
    {
        yield return new WaitForSeconds(DelayBeforeSpawningPipAnimationsOnIslandEnter);
        // Count is read again on each pass because Cleanup can clear the list during a wait; a
        // foreach would throw in that case.
        for (int i = 0; i < _activeBurnCardMarkers.Count; i++)
        {
            BurnCardMarker marker = _activeBurnCardMarkers[i];
            marker.SpawnAudio?.Play();
            SetIconScale(marker, 1f);
            marker.SmallIconSpawnAnimation?.Play();
            if (marker.PipSpawnAnimation is { } spawn)
            {
                if (marker.IconObject != null)
                {
                    // The effect is a separate object, so it is moved to where the turned pip's
                    // icon now stands before it plays.
                    spawn.Transform.Position = marker.IconObject.Transform.Position;
                }

                spawn.SceneObject.SetActive(true);
                spawn.Play();
            }

            yield return new WaitForSeconds(DelayBetweenEachPipEntrySpawn);
        }

        // Tells OnBurnCardRewarded that no pip is left half spawned.
        _burnCardMarkersSpawnAnimationRoutine = null;
    }

    /// <summary>
    /// Brings a pip to the look it has after its spawn, with the effect object switched off.
    /// </summary>
    private static void FinishSpawn(BurnCardMarker marker)
    {
        SetIconScale(marker, 1f);
        marker.PipSpawnAnimation?.Stop();
        marker.SmallIconSpawnAnimation?.Stop();
        marker.PipSpawnAnimation?.SceneObject.SetActive(false);
    }

    private static void SetIconScale(BurnCardMarker marker, float scale)
    {
        if (marker.IconObject != null)
        {
            marker.IconObject.Transform.LocalScale = new Vector3(scale, scale, scale);
        }
    }

    private IEnumerator PlayEventAnimations()
    {
        // Records queued in the same frame as the first count as waiting behind it.
        yield return null;
        while (_banPacksQueue.Count > 0)
        {
            EventAnimation record = _banPacksQueue.Dequeue();
            // The delay applies just to a record with nothing waiting behind it. Of two records
            // queued in the same frame, the first skips its delay and the second keeps it.
            if (_banPacksQueue.Count == 0 && record.SpawnDelay > 0f)
            {
                yield return new WaitForSeconds(record.SpawnDelay);
            }

            ShowingEventAnimation = record;
            record.SpawnAudio?.Play();
            if (EventAnimationIcon != null)
            {
                EventAnimationIcon.Sprite = record.Icon;
            }

            if (EventAnimationText != null)
            {
                EventAnimationText.Text = record.Text;
            }

            // Clears the line that an earlier crossed-out record may have left.
            SetFill(EventAnimationCheckLineFill, 0f);
            EventAnimationObject?.SetActive(true);
            EventAnimationShowAnimationGroup?.Play();
            // Waits for the show animation to end; with no group assigned the test fails at once
            // and the sequence goes on.
            while (EventAnimationShowAnimationGroup is { IsRunning: true })
            {
                yield return null;
            }

            yield return new WaitForSeconds(DelayBeforeEventAnimationCheckLine);
            if (record.CrossOverText)
            {
                EventAnimationCheckLineAudio?.Play();
            }

            float f = 0f;
            // Runs for records without a crossed-out text too, so both kinds stay on screen for
            // the same time.
            while (f < 1f)
            {
                f += EventAnimationCheckLineAnimationTime <= 0f ? 1f : Time.UnscaledDeltaTime / EventAnimationCheckLineAnimationTime;
                if (record.CrossOverText)
                {
                    // The running value can pass 1 on the last frame, so it is capped and the
                    // curve ends exactly at its value for 1.
                    SetFill(EventAnimationCheckLineFill, EventAnimationCheckLineCurve.Evaluate(Math.Min(1f, f)));
                }

                yield return null;
            }

            yield return new WaitForSeconds(DelayBeforeEventAnimationHiding);
            EventAnimationHideAnimationGroup?.Play();
            while (EventAnimationHideAnimationGroup is { IsRunning: true })
            {
                yield return null;
            }

            EventAnimationObject?.SetActive(false);
            ShowingEventAnimation = null;
            // The queue is tested again after this pause, so a record added during it is still
            // played by this sequence.
            yield return new WaitForSeconds(DelayBetweenEventAnimationQueueEntries);
        }

        // There is no yield between finding the queue empty and clearing the flag, so no record
        // can be queued in between and be left waiting.
        _isAnimatingBanPack = false;
        _scoreChunkRoutine = null;
    }

    /// <summary>
    /// Wants the hint when travel is open, the island is not the final one, no loading screen is up
    /// and the showings are not used up. The toolbar must also hold no buttons or packs, and no
    /// score may be waiting in the buffer. A missing manager gives false.
    /// </summary>
    private bool TravelHintWanted()
    {
        if (PlayerPreferences.GetInt(NEXT_ISLAND_TIP_COUNT_KEY, 0) > MAX_TIP_SHOWINGS || !CanTravelToNextIsland || LoadingScreen.LoadingScreenActive || IsFinalIsland)
        {
            return false;
        }

        BuildingBarHighscore? toolbar = RootManager.FindManager<BuildingRewardManager>()?.BuildingBarHighscore;
        ScoreManager? scores = RootManager.FindManager<ScoreManager>();
        return toolbar is { BuildingButtons.Count: 0, BuildingPackCount: <= 0 } && scores is { ScoreBufferAdd: 0 };
    }

    private IEnumerator ShowHint()
    {
        // Counted at the start, so a hint that is ended during its fade still uses up one showing.
        PlayerPreferences.SetInt(NEXT_ISLAND_TIP_COUNT_KEY, PlayerPreferences.GetInt(NEXT_ISLAND_TIP_COUNT_KEY, 0) + 1);
        SetHintText(InputManager.UsingController());
        TravelAttentionText?.SceneObject.SetActive(true);
        float alpha = 0f;
        while (alpha < 1f)
        {
            // Real time over 0.2 seconds: a frame of 0.05 seconds adds 0.25, so the fade takes
            // four such frames.
            alpha = Math.Min(1f, alpha + (Time.UnscaledDeltaTime / HINT_FADE_IN_TIME));
            if (TravelAttentionCanvasGroup != null)
            {
                TravelAttentionCanvasGroup.Alpha = alpha;
            }

            yield return null;
        }

        _hintRoutine = null;
    }

    /// <summary>
    /// Stops the fade before hiding the label, as a running fade would go on raising the alpha. Can
    /// be called when no hint is up.
    /// </summary>
    private void EndHint()
    {
        StopSteps(_hintRoutine);
        _hintRoutine = null;
        _attentionTimer = 0f;
        TravelAttentionAnimation?.Stop();
        if (TravelAttentionCanvasGroup != null)
        {
            TravelAttentionCanvasGroup.Alpha = 0f;
        }

        TravelAttentionText?.SceneObject.SetActive(false);
    }

    /// <summary>
    /// A hidden label needs no new text, because ShowHint sets it when the hint starts.
    /// </summary>
    private void RetextHint()
    {
        if (TravelAttentionText is { } label && label.SceneObject.ActiveSelf)
        {
            SetHintText(InputManager.UsingController());
        }
    }

    private void OnInputSourceChanged(InputSourceChanged change)
    {
        if (TravelAttentionText is { } label && label.SceneObject.ActiveSelf)
        {
            // Takes the new source from the event itself, so the text does not depend on when
            // InputManager updates its own state.
            SetHintText(change.Gamepad);
        }
    }

    private void SetHintText(bool controller)
    {
        if (TravelAttentionText != null)
        {
            TravelAttentionText.Text = controller ? TravelAttentionConsoleText.Value : TravelAttentionPCText.Value;
        }
    }

    /// <summary>
    /// Without a prompt to show, the action runs at once as if the player had agreed. Otherwise
    /// RestoreHud goes along as the prompt's other callback.
    /// </summary>
    private void Ask(OptionsPrompt? prompt, string text, Action onYes)
    {
        if (prompt == null)
        {
            onYes();
            return;
        }

        prompt.SetAndShow(text, onYes, RestoreHud);
    }

    private void RestoreHud()
    {
        foreach (AnimationGroup group in HudHideAnimationGroups)
        {
            group.Stop();
        }

        foreach (AnimationGroup group in HudShowAnimationGroups)
        {
            group.Play();
        }
    }

    /// <summary>
    /// Each overscore level takes one building off the rest pack number, down to 1: a setting of 5
    /// gives 3 at level 2 and 1 at level 6. With both managers missing the result is 1 as well.
    /// </summary>
    private static int RestPackBuildings()
    {
        int rest = RootManager.FindManager<BuildingRewardManager>()?.Settings.NumBuildingsFromRestPacks ?? 0;
        int loop = RootManager.FindManager<ScoreManager>()?.OverscoreLevel ?? 0;
        return Math.Max(1, rest - loop);
    }

    /// <summary>
    /// The localized text must be a valid format string whose one argument is {0}; string.Format
    /// throws on stray braces or a higher index.
    /// </summary>
    private static string Format(string text, int value) => string.Format(CultureInfo.InvariantCulture, text, value);

    /// <summary>
    /// The cast avoids integer division, and the result is held between 0 and 1: for a target of
    /// 200, a score of 50 gives 0.25 and 250 gives 1. A target of 0 gives an empty ring.
    /// </summary>
    private static float Ratio(int score, int target) => target == 0 ? 0f : Mathf.Clamp01(score / (float)target);

    private static void SetFill(Image? image, float amount)
    {
        if (image != null)
        {
            image.FillAmount = amount;
        }
    }
}
