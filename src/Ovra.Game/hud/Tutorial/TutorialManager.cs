/*
 * Runs the tutorial as a small state machine driven by Update. Initialize loads the completed
 * entries from the save, queues the current mode's remaining ones in authored order and starts
 * tracking their spawn requirements. Update then takes the first ready entry out of the queue,
 * waits out its delay, opens the window, and watches it until Complete records it and starts the
 * cooldown before the next pick. Switching the tutorial off, leaving the island or, for entries
 * that ask for it, losing the spawn requirements hides the entry but keeps it active, so that it
 * can return.
 */
using Google.FlatBuffers;
using Ovra.Core;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Engine.Platform;
using Ovra.Engine.Timing;
using Ovra.UI.Animations;
using Ovra.UI.General;
using Ovra.UI.LoadingScreens;
using Ovra.UI.MainMenus;

namespace Ovra.UI.Tutorial;

/// <summary>
/// Guides a first game through the authored entries, one at a time: an entry becomes active when its dependencies
/// are done and its spawn requirements hold, shows after its delay, and completes when its close requirements
/// hold. It also holds the gameplay interface back at the start of a guided game until an entry lets it in.
/// </summary>
public sealed class TutorialManager : IManager, ISerializedManager
{
    private readonly TutorialManagerSettings _settings;
    /// <summary>
    /// The queue, in authored order. An entry leaves it when it is picked, so the active entry is
    /// not in here and has to be handled separately, as Destroy does.
    /// </summary>
    private readonly List<TutorialEntry> _availableEntries = new();
    /// <summary>
    /// Holds guids because dependencies are tested against them and the save stores them. A shown
    /// entry joins only in Complete, so one still open when the game is saved is queued again after
    /// loading.
    /// </summary>
    private readonly HashSet<AssetGuid> _completedEntries = new();
    private TutorialEntry? _activeEntry;
    /// <summary>
    /// Unscaled seconds until the next pick, counted down only while no entry is active.
    /// </summary>
    private float _nextEntryCooldownTimer;
    private float _spawnActiveEntryDelayTimer;
    /// <summary>
    /// Unscaled seconds the active entry has been on show. Hiding pauses the count without
    /// resetting it, so CloseAfterTime measures the visible stretches added together.
    /// </summary>
    private float _activeEntryVisibleDurationTimer;
    private bool _haveSpawnedActiveEntry;
    private bool _activeEntryIsTempHidden;
    private bool _cameraTutorialComplete;
    private bool _blockPlacingBuildings;

    public TutorialManager(TutorialManagerSettings settings)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    public static bool HaveSaveData => GameState.SaveData?.TutorialManager is not null;

    /// <summary>
    /// May be null, so calls go through ?. and the entries still advance when there is no window to
    /// show them.
    /// </summary>
    public TutorialWindow? Window => _settings.WindowLink?.LinkComponent<TutorialWindow>();

    public TutorialHighlighter? Highlighter => _settings.HighlighterLink?.LinkComponent<TutorialHighlighter>();

    public SaveTableSlot SaveTableSlot => SaveTableSlot.TutorialManager;

    /// <summary>While set, the building tool refuses to confirm a placement.</summary>
    public bool BlockPlacingBuildings => _blockPlacingBuildings;

    public TutorialEntry? ActiveEntry => _activeEntry;

    public bool HaveSpawnedActiveEntry => _haveSpawnedActiveEntry;

    public bool ActiveEntryIsTempHidden => _activeEntryIsTempHidden;

    public bool CameraTutorialComplete => _cameraTutorialComplete;

    public IReadOnlyCollection<AssetGuid> CompletedEntries => _completedEntries;

    public IReadOnlyList<TutorialEntry> AvailableEntries => _availableEntries;

    private static bool IsSandbox => GameState.GameMode == GameMode.Sandbox;

    /// <summary>
    /// Sandbox has its own on/off preference; any other mode shares the TUTORIAL one. Complete
    /// writes to the same key, so finishing one kind of game leaves the other's tutorial on.
    /// </summary>
    private static string ModeKey => IsSandbox ? PlayerSettings.SANDBOX_TUTORIAL_ON : PlayerSettings.TUTORIAL;

    private static bool TutorialOn => PlayerPreferences.GetInt(ModeKey, 1) != 0;

    public IEnumerator<string?>? Initialize()
    {
        // Deserialize looks saved guids up through GuidManager, so that manager has to be ready
        // before the save is read.
        foreach (string step in RootManager.WaitFor<GuidManager>())
        {
            yield return step;
        }

        if (HaveSaveData)
        {
            Deserialize();
        }

        // Comes after Deserialize so that it overrides a saved false: in sandbox, or once a first
        // tutorial has been played, the interface is not held back.
        if (IsSandbox || PlayerPreferences.GetInt(PlayerSettings.FIRST_TUTORIAL_PLAYED, 0) == 1)
        {
            _cameraTutorialComplete = true;
        }

        // The requirement objects are shared assets: what a previous game left in them is forgotten first.
        ResetAllRequirements(_settings.HighscoreEntries);
        ResetAllRequirements(_settings.SandboxEntries);
        foreach (TutorialEntry entry in IsSandbox ? _settings.SandboxEntries : _settings.HighscoreEntries)
        {
            if (!_completedEntries.Contains(entry.Guid))
            {
                _availableEntries.Add(entry);
            }
        }

        // Tracking starts only after both modes' entries have been reset. Since requirements can
        // be shared, a reset that came later would wipe out tracking already begun for another
        // entry.
        foreach (TutorialEntry entry in _availableEntries)
        {
            foreach (ScriptableRequirement requirement in entry.SpawnRequirements)
            {
                requirement.BeginTracking();
            }
        }
    }

    public IEnumerator<string?>? Destroy()
    {
        // The active entry has left the queue and may be tracking its close requirements too, so
        // both its sets are reset. Queued entries have only had their spawn requirements started.
        if (_activeEntry != null)
        {
            ResetRequirements(_activeEntry, true, true);
        }

        foreach (TutorialEntry entry in _availableEntries)
        {
            ResetRequirements(entry, true, false);
        }

        _blockPlacingBuildings = false;
        Window?.Cleanup();
        yield break;
    }

    public void Update()
    {
        // The entry delay, the visible time and the cooldown all stand still behind a loading
        // screen or the main menu.
        if (LoadingScreen.LoadingScreenActive || MainMenu.IsOpen)
        {
            return;
        }

        if (!TutorialOn)
        {
            // The first update that finds the tutorial off hides the active entry; later ones see
            // it hidden and go on to set the flag below.
            if (_activeEntry != null && !_activeEntryIsTempHidden)
            {
                TempHide();
                return;
            }

            _cameraTutorialComplete = true;
            return;
        }

        if (_activeEntry != null)
        {
            CheckShouldSpawnActiveEntry();
            if (_haveSpawnedActiveEntry)
            {
                Window?.SetPosition();
                CheckIsActiveTutorialComplete();
            }

            return;
        }

        if (_nextEntryCooldownTimer > 0f)
        {
            _nextEntryCooldownTimer -= Time.UnscaledDeltaTime;
            return;
        }

        bool firstTutorialPlayed = PlayerPreferences.GetInt(PlayerSettings.FIRST_TUTORIAL_PLAYED, 0) == 1;
        int i = 0;
        // The index moves on only past entries that stay queued, because RemoveAt slides the next
        // one into the same slot. With A not ready, B skipped as first-run only and C behind them,
        // B is removed at index 1 and C is then tested at index 1.
        while (i < _availableEntries.Count)
        {
            TutorialEntry entry = _availableEntries[i];
            if (!IsSpawnRequirementsFullfilled(entry))
            {
                i++;
                continue;
            }

            _availableEntries.RemoveAt(i);
            // A first-run entry is recorded as completed without being shown, so entries that
            // depend on it are not held up; one further down the queue can even be picked in this
            // same pass.
            if (firstTutorialPlayed && entry.OnlySpawnOnFirstRun)
            {
                _completedEntries.Add(entry.Guid);
                continue;
            }

            _activeEntry = entry;
            _haveSpawnedActiveEntry = false;
            _activeEntryIsTempHidden = false;
            _spawnActiveEntryDelayTimer = entry.DelayBeforeShown;
            // The highlight appears as soon as the entry is picked, while the window still waits
            // for DelayBeforeShown.
            if (entry.IsUsingHighlight())
            {
                Highlighter?.Show(entry);
            }

            break;
        }
    }

    /// <summary>True when the gameplay interface is to be held back for the camera tutorial.</summary>
    public bool WillPlayCameraTutorial() => PlayerPreferences.GetInt(PlayerSettings.TUTORIAL, 1) != 0 && !_cameraTutorialComplete;

    /// <summary>Called when the main menu closes: with the tutorial switched off, a held-back interface comes in.</summary>
    public void CheckEnableGameplay()
    {
        if (PlayerPreferences.GetInt(PlayerSettings.TUTORIAL, 1) == 0 && !_cameraTutorialComplete)
        {
            // The task is not awaited: the reveal plays on by itself and the caller goes on at
            // once.
            _ = TransitionToGameplay(0f);
        }
    }

    /// <summary>Called when the main menu closes.</summary>
    public void SetCanvasState()
    {
        if ((PlayerPreferences.GetInt(PlayerSettings.TUTORIAL, 1) == 0 || _activeEntry == null) && Window?.Canvas is { } canvas)
        {
            canvas.Enabled = false;
        }
    }

    /// <summary>Plays the heads-up reveal of the current mode once, then gives gamepad navigation back.</summary>
    public async Task TransitionToGameplay(float delay)
    {
        if (_cameraTutorialComplete)
        {
            return;
        }

        // Set before the first await, so a second call during the reveal returns at once and does
        // not play it again.
        _cameraTutorialComplete = true;
        AnimationGroup? group = IsSandbox ? Window?.GameplaySandboxUIAnimationGroup : Window?.GameplayHighscoreUIAnimationGroup;
        if (group != null)
        {
            group.Play(delay);
            // Also ends when the group is no longer alive, so the line after the loop is still
            // reached if the interface goes away in the middle of the reveal.
            while (group.IsAlive && group.IsRunning)
            {
                await Task.Delay(1);
            }
        }

        // Runs even when there was no group to play; otherwise navigation would stay frozen.
        UIManager.FreezeGamepadNavigation = false;
    }

    /// <summary>A refused placement draws the eye to the window that explains why.</summary>
    public void PlayAttentionAnimation()
    {
        if (_activeEntry != null)
        {
            Window?.PlayAttentionAnimation();
        }
    }

    /// <summary>The island is being left: the shown entry hides until the next island brings it back.</summary>
    public void OnTravelToNextIsland()
    {
        if (_activeEntry == null || _activeEntryIsTempHidden)
        {
            return;
        }

        // Progress towards closing is dropped here. CheckIsActiveTutorialComplete begins tracking
        // afresh when the spawn requirements hold again.
        foreach (ScriptableRequirement requirement in _activeEntry.CloseRequirements)
        {
            requirement.ResetTracking();
        }

        _activeEntryIsTempHidden = true;
        Window?.TempHide();
        // The block goes with the window, or placements would be refused with nothing on screen to
        // explain why.
        if (_activeEntry.BlockPlacingBuildings)
        {
            _blockPlacingBuildings = false;
        }
    }

    /// <summary>
    /// Looks only at the queue, so an entry that is currently active does not count as outstanding.
    /// Complete asks after finishing the active one, when the queue is all that is left.
    /// </summary>
    public bool IsTutorialComplete()
    {
        foreach (TutorialEntry entry in _availableEntries)
        {
            if (!entry.IgnoreForCompletion)
            {
                return false;
            }
        }

        return true;
    }

    public Offset<SerializedTutorialManager> Serialize(FlatBufferBuilder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        // The vector has to be finished before the table is started, since FlatBuffers does not
        // allow one to be built inside the other. The count given here must match the ids written.
        // They read back in reverse order, which does not matter for a set.
        SerializedTutorialManager.StartCompletedEntriesVector(builder, _completedEntries.Count);
        foreach (AssetGuid id in _completedEntries)
        {
            id.Serialize(builder);
        }

        VectorOffset completed = builder.EndVector();
        return SerializedTutorialManager.CreateSerializedTutorialManager(builder, completed, _cameraTutorialComplete);
    }

    int ISerializedManager.SerializeTable(FlatBufferBuilder builder) => Serialize(builder).Value;

    public void Deserialize()
    {
        if (GameState.SaveData?.TutorialManager is not { } table)
        {
            return;
        }

        GuidManager guids = RootManager.GetManager<GuidManager>();
        for (int i = 0; i < table.CompletedEntriesLength; i++)
        {
            // A saved guid that no longer leads to a tutorial entry is skipped, and the rest still
            // load.
            if (table.CompletedEntries(i) is { } saved && guids.GetScriptableObjectFromGuid<TutorialEntry>(saved.Deserialize()) is { } entry)
            {
                _completedEntries.Add(entry.Guid);
            }
        }

        _cameraTutorialComplete = table.CameraTutorialComplete;
    }

    public bool DependenciesFullfilled(TutorialEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (entry.Dependencies.Length == 0)
        {
            return true;
        }

        // Stops at the first dependency that settles the answer. With A undone and B done, the all
        // mode returns false at A and the any mode returns true at B. Reaching the end means
        // nothing was missing in all mode, or nothing was done in any mode, so the flag itself is
        // the answer.
        foreach (TutorialEntry dependency in entry.Dependencies)
        {
            bool done = _completedEntries.Contains(dependency.Guid);
            if (entry.AllDependenciesMustBeFullfilled && !done)
            {
                return false;
            }

            if (!entry.AllDependenciesMustBeFullfilled && done)
            {
                return true;
            }
        }

        return entry.AllDependenciesMustBeFullfilled;
    }

    /// <summary>Tests in order and stops at the first answer that decides, since some requirements count inside their test.</summary>
    public static bool RequirementsFullfilled(ScriptableRequirement[] requirements, bool allMustBeFullfilled)
    {
        ArgumentNullException.ThrowIfNull(requirements);
        // No requirements counts as fulfilled in both modes; without this, the any mode would fall
        // through to false and such an entry could not spawn.
        if (requirements.Length == 0)
        {
            return true;
        }

        foreach (ScriptableRequirement requirement in requirements)
        {
            bool fulfilled = requirement.IsFullfilled();
            if (allMustBeFullfilled && !fulfilled)
            {
                return false;
            }

            if (!allMustBeFullfilled && fulfilled)
            {
                return true;
            }
        }

        return allMustBeFullfilled;
    }

    /// <summary>
    /// Dependencies come first, so requirements that count inside their test are not run until the
    /// entry's turn has come.
    /// </summary>
    public bool IsSpawnRequirementsFullfilled(TutorialEntry entry) =>
        DependenciesFullfilled(entry) && RequirementsFullfilled(entry.SpawnRequirements, entry.AllSpawnRequirementsMustBeFullfilled);

    public bool IsCloseRequirementsFullfilled(TutorialEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        // An empty list counts as fulfilled in RequirementsFullfilled, so without the length check
        // an entry that closes only by time would complete on its first visible frame.
        if (entry.CloseRequirements.Length > 0 && RequirementsFullfilled(entry.CloseRequirements, entry.AllCloseRequirementsMustBeFullfilled))
        {
            return true;
        }

        // Zero or less means no time limit. The timer belongs to the active entry, so the answer
        // holds only for that one.
        return entry.CloseAfterTime > 0f && _activeEntryVisibleDurationTimer > entry.CloseAfterTime;
    }

    public static void ResetRequirements(TutorialEntry entry, bool spawn, bool close)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (spawn)
        {
            foreach (ScriptableRequirement requirement in entry.SpawnRequirements)
            {
                requirement.ResetTracking();
            }
        }

        if (close)
        {
            foreach (ScriptableRequirement requirement in entry.CloseRequirements)
            {
                requirement.ResetTracking();
            }
        }
    }

    private static void ResetAllRequirements(TutorialEntry[] entries)
    {
        foreach (TutorialEntry entry in entries)
        {
            ResetRequirements(entry, true, true);
        }
    }

    private void CheckShouldSpawnActiveEntry()
    {
        TutorialEntry entry = _activeEntry!;
        // The window opens on the first call that finds the timer at zero or below. With a delay
        // of 0.5 and frames of 0.2 seconds, three calls take it to 0.3, 0.1 and -0.1, and the
        // fourth opens the window.
        if (_haveSpawnedActiveEntry || _spawnActiveEntryDelayTimer > 0f)
        {
            _spawnActiveEntryDelayTimer -= Time.UnscaledDeltaTime;
            return;
        }

        _activeEntryVisibleDurationTimer = 0f;
        _haveSpawnedActiveEntry = true;
        // Tracking begins before the spawn actions run, so that what they set off already falls
        // within it.
        foreach (ScriptableRequirement requirement in entry.CloseRequirements)
        {
            requirement.BeginTracking();
        }

        foreach (ScriptableAction action in entry.SpawnActions)
        {
            action.Invoke();
        }

        Window?.Open(entry);
        if (entry.BlockPlacingBuildings)
        {
            _blockPlacingBuildings = true;
        }

        Log.Message("Tutorial: showing '" + entry.Name + "'.");
    }

    private void CheckIsActiveTutorialComplete()
    {
        TutorialEntry entry = _activeEntry!;
        if (_activeEntryIsTempHidden)
        {
            // Brings a hidden entry back on the same test that first let it in. Until then neither
            // the visible time nor the close requirements are looked at.
            if (IsSpawnRequirementsFullfilled(entry))
            {
                foreach (ScriptableRequirement requirement in entry.CloseRequirements)
                {
                    requirement.BeginTracking();
                }

                if (entry.BlockPlacingBuildings)
                {
                    _blockPlacingBuildings = true;
                }

                _activeEntryIsTempHidden = false;
                Window?.ShowFromTempHide();
            }

            return;
        }

        _activeEntryVisibleDurationTimer += Time.UnscaledDeltaTime;
        // Closing is tested before hiding, so an entry whose close requirements are met in the
        // frame its spawn requirements lapse is completed, not hidden.
        if (IsCloseRequirementsFullfilled(entry))
        {
            Complete(entry);
        }
        else if (entry.TempHideIfSpawnRequirementsAreNoLongerFullfilled && !IsSpawnRequirementsFullfilled(entry))
        {
            TempHide();
        }
    }

    private void Complete(TutorialEntry entry)
    {
        if (entry.BlockPlacingBuildings)
        {
            _blockPlacingBuildings = false;
        }

        if (entry.IsUsingHighlight() && Highlighter is { IsShowing: true } highlighter)
        {
            highlighter.Hide();
        }

        _completedEntries.Add(entry.Guid);
        // Tracking stops before the close actions run, so their effects do not count towards this
        // entry's requirements.
        ResetRequirements(entry, true, true);
        foreach (ScriptableAction action in entry.CloseActions)
        {
            action.Invoke();
        }

        // Keeps a quickly solved entry readable. With MinDisplayTime 4 and 1.5 seconds shown, the
        // window stays 2.5 seconds more, and a cooldown of 1 makes the next pick wait 3.5. An
        // entry shown for longer than its minimum closes without delay.
        float remaining = MathF.Max(0f, entry.MinDisplayTime - _activeEntryVisibleDurationTimer);
        _activeEntry = null;
        _nextEntryCooldownTimer = remaining + _settings.BetweenEntriesCooldown;
        Window?.Close(remaining);
        // Once only entries with IgnoreForCompletion are left, the mode's preference is switched
        // off. Update then returns before the pick, so those entries do not appear unless the
        // tutorial is turned on again.
        if (IsTutorialComplete())
        {
            PlayerPreferences.SetInt(ModeKey, 0);
            _ = PlayerPreferences.Save();
        }
    }

    private void TempHide()
    {
        // Needs an active entry; both callers check for one. The entry stays in _activeEntry,
        // which is what lets it come back.
        TutorialEntry entry = _activeEntry!;
        foreach (ScriptableRequirement requirement in entry.CloseRequirements)
        {
            requirement.ResetTracking();
        }

        _activeEntryIsTempHidden = true;
        Window?.TempHide();
        if (entry.IsUsingHighlight() && Highlighter is { IsShowing: true } highlighter)
        {
            highlighter.Hide();
        }

        if (entry.BlockPlacingBuildings)
        {
            _blockPlacingBuildings = false;
        }
    }
}
