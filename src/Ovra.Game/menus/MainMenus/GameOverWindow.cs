/*
 * Runs two things side by side for an ended game: a score count-up and a rank download. Show sets
 * both up when _isDirty is set and otherwise reopens the window where it left off. UpdateWindow
 * has to be called each frame after that, since UpdateFinalScore and UpdateRankView do the
 * counting, page turning and refresh timing. DownloadRanks is a step sequence that moves from the
 * retrieving view to either the ranks or a failure message. It shares _rankRefreshTimer with
 * UpdateRankView: one parks the timer, the other restarts it. ForceDirty makes the next Show begin
 * afresh.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Ovra.Audio;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.Island.Generation;
using Ovra.Leaderboard;
using Ovra.Localization;
using Ovra.Scores;
using Ovra.UI.Animations;
using Ovra.UI.General;

namespace Ovra.UI.MainMenus;

/// <summary>
/// The journey-over view the root page shows once a high-score game has ended: it counts the final score up,
/// headlines a record run, submits the score and shows the player's rank, refreshing it while it shows. The root
/// page drives it every frame while it shows.
/// </summary>
public sealed class GameOverWindow : Component
{
    private const float RANK_REFRESH_SECONDS = 5f;

    // Keeps the refresh timer from firing again while a refresh is on its way.
    private const float REFRESH_PENDING = -100f;
    private const float SCORE_LOOP_FADE_SPEED = 10f;

    internal SceneObject? _content;
    internal SceneObject? _logo;
    internal Label? _scoreHeaderText;
    internal Label? _scoreText;
    internal float _scoreAnimationTime = 2f;

    /// <summary>Seconds of real time before the count-up starts.</summary>
    internal float _delayBeforeScoreAnimation = 0.5f;

    internal LocalizedString _newHighscoreLocalizedString = new("game_over_new_high_score");
    internal LocalizedString _scoreLocalizedString = new("game_over_score");
    internal AnimationGroup? _openAnimationGroup;
    internal LeaderboardView _retrievingLeaderboardContainer = new();
    internal LeaderboardView _noLeaderboardContainer = new();
    internal LeaderboardView _leaderboardContainer = new();
    internal JourneyOverRankUILayout[] _rankLayouts = [];
    internal float _rankDisplayTime = 4f;
    internal float _leaderboardFadeTime = 0.3f;
    internal Label? _failedMessageText;
    internal LocalizedString _failedStandardString = new("leaderboard_failed");
    internal LocalizedString _failedNetworkString = new("leaderboard_failed_network");
    internal LocalizedString _userNotAuthenticatedString = new("leaderboard_not_signed_in");
    internal AudioReference? _scoreLoop;
    internal AudioReference? _stopAudio;
    internal AudioReference? _stopAudioNewHighScore;

    private float _scoreAnimationFraction;
    private float _scoreDelayTimer;
    /// <summary>
    /// Starts true so that the first Show sets up the score and the download. While it is false,
    /// Show keeps the count, headline and ranks already there.
    /// </summary>
    private bool _isDirty = true;
    /// <summary>
    /// Null until SetupScore has run; kept as a key, not as text, so LanguageChanged can look the
    /// headline up again.
    /// </summary>
    private LocalizedString? _scoreHeaderLocalizedString;
    private float _rankSwitchTimer;
    private float _rankRefreshTimer;
    private JourneyOverRankUILayout? _currentRankUI;
    private int _currentRankIndex;
    /// <summary>
    /// Non-null only while the counting sound loops. UpdateFinalScore also reads it to decide
    /// whether a stop sound is due.
    /// </summary>
    private LoopSourceHandler? _scoreLoopHandler;
    private bool _wasNewHighScore;
    private bool _finished;
    private StepSequence? _download;

    public bool Showing => _content != null && _content.ActiveSelf;

    public bool WasNewHighScore => _wasNewHighScore;

    public bool Finished => _finished;

    public string ShownScore => _scoreText?.Text ?? string.Empty;

    public void Show()
    {
        if (_isDirty)
        {
            _rankRefreshTimer = 0f;
            SetupScore();
            StartDownload(false);
            _isDirty = false;
            if (AudioManager.Instance != null)
            {
                AudioManager.PlayGameOver();
            }
        }

        if (!_finished)
        {
            // Show can be called again without a Hide between; ending the old loop first keeps its
            // handler from being overwritten while it still plays.
            EndScoreLoop();
            if (_scoreLoop != null && AudioManager.Instance != null)
            {
                _scoreLoopHandler = AudioManager.BeginLoop(_scoreLoop, SCORE_LOOP_FADE_SPEED);
            }
        }

        _content?.SetActive(true);
        _logo?.SetActive(false);
        _openAnimationGroup?.Play();
    }

    /// <summary>
    /// Leaves the count-up fields and _isDirty alone, so a window hidden in mid-count goes on from
    /// the same fraction when it is shown and updated again.
    /// </summary>
    public void Hide()
    {
        _content?.SetActive(false);
        _logo?.SetActive(true);
        StopAnimationGroup();
    }

    public void StopAnimationGroup()
    {
        _openAnimationGroup?.Stop();
        EndScoreLoop();
    }

    public void PlayOpenAnimationGroup() => _openAnimationGroup?.Play();

    public void ForceDirty() => _isDirty = true;

    public void UpdateWindow()
    {
        UpdateFinalScore();
        UpdateRankView();
    }

    public void UpdateFinalScore()
    {
        // The frame that uses up the delay returns as well, so counting starts one frame later.
        if (_scoreDelayTimer > 0f)
        {
            _scoreDelayTimer -= Time.UnscaledDeltaTime;
            return;
        }

        if (_scoreAnimationFraction >= 1f)
        {
            return;
        }

        _scoreAnimationFraction += Time.UnscaledDeltaTime / _scoreAnimationTime;
        int score = CurrentScore();
        // Rounding up lets the full score appear before the fraction reaches 1: a score of 3 shows
        // 1 at 0.2, 2 at 0.5 and 3 at 0.7. A score of 0 matches on the first counted frame. The
        // double product keeps large scores exact, which a float could not.
        int shown = (int)Math.Ceiling(Math.Clamp(_scoreAnimationFraction, 0f, 1f) * (double)score);
        if (_scoreText != null)
        {
            _scoreText.Text = shown.ToString(CultureInfo.InvariantCulture);
        }

        if (shown != score)
        {
            return;
        }

        // Later frames reach this point again until the fraction passes 1, but the handler is null
        // by then, so the stop sound plays once.
        if (_scoreLoopHandler != null)
        {
            EndScoreLoop();
            (_wasNewHighScore ? _stopAudioNewHighScore : _stopAudio)?.Play();
        }

        _finished = true;
    }

    public void UpdateRankView()
    {
        if (_leaderboardContainer.Container is not { ActiveSelf: true })
        {
            return;
        }

        _rankRefreshTimer += Time.UnscaledDeltaTime;
        if (_rankRefreshTimer > RANK_REFRESH_SECONDS)
        {
            // DownloadRanks sets the timer back to 0 when it finishes, so the 5 seconds run from
            // the end of one refresh to the start of the next.
            _rankRefreshTimer = REFRESH_PENDING;
            StartDownload(true);
        }

        _rankSwitchTimer += Time.UnscaledDeltaTime;
        if (_rankSwitchTimer >= _rankDisplayTime && _rankLayouts.Length > 0)
        {
            // The remainder wraps the last page to the first: with 3 layouts, index 2 is followed
            // by 0.
            DisplayRankAtIndex((_currentRankIndex + 1) % _rankLayouts.Length);
        }
    }

    /// <summary>
    /// The index must lie within _rankLayouts, as it is not checked here. Resetting the switch
    /// timer gives the chosen page its full display time.
    /// </summary>
    public void DisplayRankAtIndex(int index)
    {
        _rankSwitchTimer = 0f;
        if (_currentRankUI != null)
        {
            _currentRankUI.DotButton?.SetSelectedState(false);
            // The old page is hidden before the new one is shown because both can be the same:
            // with a single layout, the reverse order would leave it hidden.
            _currentRankUI.Container?.SetActive(false);
        }

        _currentRankIndex = index;
        _currentRankUI = _rankLayouts[index];
        _currentRankUI.Container?.SetActive(true);
        _currentRankUI.DotButton?.SetSelectedState(true);
    }

    protected override void OnCreated()
    {
        LocalizationHandler.OnLanguageChanged += LanguageChanged;
        LeaderboardManager.OnNewSignInCompleted += OnNewSignInCompleted;
    }

    /// <summary>
    /// The events are static, so without these removals they would keep a destroyed window
    /// reachable and go on calling it.
    /// </summary>
    protected override void OnDestroyed()
    {
        LocalizationHandler.OnLanguageChanged -= LanguageChanged;
        LeaderboardManager.OnNewSignInCompleted -= OnNewSignInCompleted;
        EndScoreLoop();
    }

    private static int CurrentScore() => RootManager.FindManager<ScoreManager>()?.CurrentGlobalScore ?? 0;

    /// <summary>
    /// The index counts from zero and the submitted number from one; without a manager the result
    /// is 1.
    /// </summary>
    private static int IslandNumber() => (RootManager.FindManager<LevelGenerationManager>()?.IslandIndex ?? 0) + 1;

    private void SetupScore()
    {
        _finished = false;
        _scoreAnimationFraction = 0f;
        _scoreDelayTimer = _delayBeforeScoreAnimation;
        if (_scoreText != null)
        {
            _scoreText.Text = "0";
        }

        // The best of finished games: the running game's score has already been submitted as the best while it ran.
        int score = CurrentScore();
        // Read before the store below, so the run is compared with earlier ones and not with
        // itself. Only a higher score is a record: against a best of 500, 500 is not and 501 is.
        int best = PlayerPreferences.GetInt(LeaderboardManager.FINISHED_HIGH_SCORE, 0);
        _wasNewHighScore = best < score;
        if (_wasNewHighScore && GameState.GameMode == GameMode.Highscore)
        {
            PlayerPreferences.SetInt(LeaderboardManager.FINISHED_HIGH_SCORE, score);
        }

        LocalizedString header = _wasNewHighScore ? _newHighscoreLocalizedString : _scoreLocalizedString;
        _scoreHeaderLocalizedString = header;
        if (_scoreHeaderText != null)
        {
            _scoreHeaderText.Text = header.Value;
        }
    }

    private void StartDownload(bool isRefresh)
    {
        // Stopping the earlier sequence leaves one download at a time to change the views and the
        // refresh timer.
        StopSteps(_download);
        _download = IsActiveAndEnabled ? StartSteps(DownloadRanks(isRefresh)) : null;
    }

    private IEnumerator DownloadRanks(bool isRefresh)
    {
        // A refresh skips this block, so the ranks stay on screen while it fetches and the score
        // is not submitted again.
        if (!isRefresh)
        {
            _leaderboardContainer.Container?.SetActive(false);
            _noLeaderboardContainer.Container?.SetActive(false);
            _retrievingLeaderboardContainer.SetShown(1f);
            if (GameState.GameMode == GameMode.Highscore)
            {
                Task<bool> submission = LeaderboardManager.SubmitHighScore(CurrentScore(), IslandNumber());
                // The fetch waits for the submission so that the ranks can take the new score into
                // account. The submission's result is not read, so a failed one still leads on to
                // the fetch.
                while (!submission.IsCompleted)
                {
                    yield return null;
                }
            }
        }

        Task<LeaderboardInfo> fetch = LeaderboardManager.GetLeaderboard(1, LeaderboardType.GlobalAroundPlayer, true);
        while (!fetch.IsCompleted)
        {
            yield return null;
        }

        if (LeaderboardInfo.IsShowable(fetch))
        {
            // The lines are filled before the view fades in. A refresh stops at this call, because
            // its view and page are already up.
            ShowRanks(fetch.Result.LeaderboardEntries!);
            if (!isRefresh)
            {
                StartSteps(FadeLeaderboardView(false, _retrievingLeaderboardContainer));
                StartSteps(FadeLeaderboardView(true, _leaderboardContainer));
                if (_rankLayouts.Length > 0)
                {
                    DisplayRankAtIndex(0);
                }
            }

            _rankRefreshTimer = 0f;
            yield break;
        }

        // A failed refresh keeps the ranks last shown and restarts the wait, so the next try
        // follows about 5 seconds later.
        if (isRefresh)
        {
            _rankRefreshTimer = 0f;
            yield break;
        }

        Task<bool> online = LeaderboardManager.IsOnline(true);
        while (!online.IsCompleted)
        {
            yield return null;
        }

        // Result is read only after success, since reading it on a faulted task throws; a check
        // that fails counts as no network. A missing sign-in overrides either message below.
        LocalizedString reason = online.IsCompletedSuccessfully && online.Result ? _failedStandardString : _failedNetworkString;
        if (LeaderboardInfo.SaysNotAuthenticated(fetch))
        {
            reason = _userNotAuthenticatedString;
        }

        if (_failedMessageText != null)
        {
            _failedMessageText.Text = reason.Value;
        }

        StartSteps(FadeLeaderboardView(false, _retrievingLeaderboardContainer));
        StartSteps(FadeLeaderboardView(true, _noLeaderboardContainer));
        _rankRefreshTimer = 0f;
    }

    /// <summary>
    /// Everything is hidden first, so a shorter list leaves no lines behind from a longer one.
    /// </summary>
    private void ShowRanks(IReadOnlyList<LeaderboardEntry> entries)
    {
        foreach (JourneyOverRankUILayout layout in _rankLayouts)
        {
            foreach (JourneyOverRankUIEntry line in layout.RankEntries)
            {
                line.Container?.SetActive(false);
            }

            foreach (SceneObject spacer in layout.Spacers)
            {
                spacer.SetActive(false);
            }
        }

        if (_rankLayouts.Length == 0)
        {
            return;
        }

        JourneyOverRankUIEntry[] lines = _rankLayouts[0].RankEntries;
        // Bounded by both lengths: 3 entries on 5 lines leave the last two hidden, and entries
        // beyond the last line are dropped.
        for (int i = 0; i < entries.Count && i < lines.Length; i++)
        {
            SetupEntryUI(entries[i], lines[i]);
        }
    }

    private static void SetupEntryUI(LeaderboardEntry entry, JourneyOverRankUIEntry line)
    {
        line.Container?.SetActive(true);
        if (line.ScoreText != null)
        {
            line.ScoreText.Text = entry.Score.ToString(CultureInfo.InvariantCulture);
        }

        if (line.RankText != null)
        {
            line.RankText.Text = "#" + (entry.Position + LeaderboardManager.RankDisplayOffset).ToString(CultureInfo.InvariantCulture);
        }

        if (line.Avatar != null)
        {
            line.Avatar.Texture = entry.AvatarTexture;
            // A negative Y scale turns the picture over. The scale is written for unflipped
            // avatars too, because a line is reused for other entries.
            line.Avatar.Transform.LocalScale = new Vector3(1f, entry.FlipAvatarVertically ? -1f : 1f, 1f);
        }
    }

    private IEnumerator FadeLeaderboardView(bool fadeIn, LeaderboardView view)
    {
        view.Container?.SetActive(fadeIn);
        float fraction = 0f;
        while (fraction < 1f)
        {
            // Capping at 1 makes the last step land exactly on its final alpha, however long the
            // frame was.
            fraction = Math.Min(1f, fraction + (Time.UnscaledDeltaTime / _leaderboardFadeTime));
            if (view.CanvasGroup != null)
            {
                view.CanvasGroup.Alpha = fadeIn ? fraction : 1f - fraction;
            }

            yield return null;
        }
    }

    /// <summary>
    /// Does nothing when no loop is running, so callers need not check first.
    /// </summary>
    private void EndScoreLoop()
    {
        _scoreLoopHandler?.End();
        _scoreLoopHandler = null;
    }

    private void LanguageChanged()
    {
        if (Showing && _scoreHeaderLocalizedString is { } key && _scoreHeaderText != null)
        {
            _scoreHeaderText.Text = key.Value;
        }
    }

    /// <summary>
    /// Takes the first-download path again, so the score is submitted once more and a failure
    /// message gives way to the retrieving view.
    /// </summary>
    private void OnNewSignInCompleted()
    {
        if (Showing)
        {
            _isDirty = true;
            StartDownload(false);
        }
    }

    /// <summary>One of the three rank states: retrieving, failed, ranks.</summary>
    public sealed class LeaderboardView
    {
        public SceneObject? Container;
        public CanvasGroup? CanvasGroup;

        /// <summary>
        /// Sets the alpha as well as the active flag, because an earlier fade-out leaves it at 0
        /// and the view would come back invisible.
        /// </summary>
        internal void SetShown(float alpha)
        {
            Container?.SetActive(true);
            if (CanvasGroup != null)
            {
                CanvasGroup.Alpha = alpha;
            }
        }
    }

    /// <summary>One rank line.</summary>
    public sealed class JourneyOverRankUIEntry
    {
        public RawImage? Avatar;
        public Label? ScoreText;
        public Label? RankText;
        public SceneObject? Container;
    }

    /// <summary>One rank layout, shown one at a time with its page dot.</summary>
    public sealed class JourneyOverRankUILayout
    {
        public StationButton? DotButton;
        public SceneObject? Container;
        public JourneyOverRankUIEntry[] RankEntries = [];
        public SceneObject[] Spacers = [];
    }
}
