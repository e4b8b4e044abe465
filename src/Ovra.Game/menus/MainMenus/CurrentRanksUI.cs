using System.Collections;
using System.Globalization;
using Ovra.Audio;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.Island.Generation;
using Ovra.Leaderboard;
using Ovra.Scores;

namespace Ovra.UI.MainMenus;

/// <summary>
/// The ranks panel of the root page: the player's best score, counted up to the running game's score when that
/// beats it, and the player's rank on each board, shown in turn. Every menu opening outside a finished game
/// refreshes it, which submits the running high-score game's score (the submission stores the new best before
/// anything else) and then reads the ranks back. A board without the player's entry shows no rank.
/// </summary>
public sealed class CurrentRanksUI : Component
{
    internal SceneObject? _mainContainer;
    internal Label? _highscoreText;

    /// <summary>Seconds of real time before the count-up starts.</summary>
    internal float _highscoreAnimationStartDelay = 0.5f;

    internal float _highscoreAnimationCountDuration = 1.5f;
    internal SceneObject? _ranksContainer;
    internal CanvasGroup? _ranksCanvasGroup;
    internal List<RankEntryUI> _ranksUI = new();

    /// <summary>Seconds of real time each rank row shows before the next.</summary>
    internal float _rankDisplayTime = 3f;

    internal float _ranksFadeInTime = 0.3f;

    // The rank each board showed last, while the menu lives: a change since then plays the rank sound.
    private readonly Dictionary<LeaderboardType, int> _lastRanks = new();

    private StepSequence? _countUp;
    private StepSequence? _download;
    private bool _displayRanks;
    private bool _ranksShown;
    private float _fade;
    private float _rowTimer;
    private int _displayedRow = -1;

    public string ShownHighScore => _highscoreText?.Text ?? string.Empty;

    /// <summary>The rank rows have been read back and take turns on the panel.</summary>
    public bool DisplayRanks => _displayRanks;

    /// <summary>The row on show, or -1.</summary>
    public int DisplayedRow => _displayedRow;

    public void Refresh()
    {
        _mainContainer?.SetActive(true);
        int old = PlayerPreferences.GetInt(LeaderboardManager.HIGH_SCORE, 0);
        int current = RootManager.FindManager<ScoreManager>()?.CurrentGlobalScore ?? 0;
        OnExit();
        if (old < current)
        {
            _countUp = StartSteps(AnimateHighScore(old, current));
        }
        else
        {
            ShowScore(old);
        }

        _download = StartSteps(SubmitScore(current));
    }

    public void Hide() => _mainContainer?.SetActive(false);

    /// <summary>Stops the count-up and the submission wait.</summary>
    public void OnExit()
    {
        StopSteps(_countUp);
        StopSteps(_download);
        _countUp = null;
        _download = null;
    }

    /// <summary>Each frame while the root page shows: fades the ranks in once read back and shows one row after the other.</summary>
    public void UpdateRankings()
    {
        if (!_displayRanks)
        {
            return;
        }

        if (!_ranksShown)
        {
            _ranksShown = true;
            _fade = 0f;
            _rowTimer = 0f;
            _ranksContainer?.SetActive(true);
            DisplayRow(NextRankedRow(-1));
        }

        if (_fade < 1f)
        {
            _fade = Math.Min(1f, _fade + (Time.UnscaledDeltaTime / Math.Max(_ranksFadeInTime, 1e-4f)));
            if (_ranksCanvasGroup != null)
            {
                _ranksCanvasGroup.Alpha = _fade;
            }
        }

        _rowTimer += Time.UnscaledDeltaTime;
        if (_rowTimer >= _rankDisplayTime)
        {
            _rowTimer = 0f;
            DisplayRow(NextRankedRow(_displayedRow));
        }
    }

    /// <summary>Every rank row back at rest and hidden.</summary>
    public void ResetRankingTransforms()
    {
        foreach (RankEntryUI row in _ranksUI)
        {
            row.Container?.SetActive(false);
        }

        _displayedRow = -1;
    }

    private IEnumerator SubmitScore(int current)
    {
        _displayRanks = false;
        _ranksShown = false;
        ResetRankingTransforms();
        _ranksContainer?.SetActive(false);

        // A game that has not scored yet has nothing to rank; submitting it would put a 0 on the board.
        if (GameState.GameMode != GameMode.Highscore || current <= 0)
        {
            yield break;
        }

        int island = (RootManager.FindManager<LevelGenerationManager>()?.IslandIndex ?? 0) + 1;
        Task<bool> submission = LeaderboardManager.SubmitHighScore(current, island);
        while (!submission.IsCompleted)
        {
            yield return null;
        }

        bool anyRank = false;
        foreach (RankEntryUI row in _ranksUI)
        {
            Task<LeaderboardInfo> fetch = LeaderboardManager.GetLeaderboard(1, row.Board, false);
            while (!fetch.IsCompleted)
            {
                yield return null;
            }

            row.CurrentRank = MyRank(fetch);
            if (row.CurrentRank <= 0)
            {
                continue;
            }

            anyRank = true;
            row.LastRank = _lastRanks.GetValueOrDefault(row.Board, row.CurrentRank);
            row.PlayRankChangedAnimation = row.LastRank != row.CurrentRank;
            _lastRanks[row.Board] = row.CurrentRank;
            if (row.Text != null)
            {
                row.Text.Text = "#" + row.CurrentRank.ToString(CultureInfo.InvariantCulture);
            }
        }

        _displayRanks = anyRank;
    }

    /// <summary>The player's shown rank on a fetched board, or 0 when the board has no entry of the player.</summary>
    private static int MyRank(Task<LeaderboardInfo> fetch)
    {
        if (!fetch.IsCompletedSuccessfully || fetch.Result is not { Succeeded: true, LeaderboardEntries: { } entries })
        {
            return 0;
        }

        foreach (LeaderboardEntry entry in entries)
        {
            if (entry.IsMyScore)
            {
                return entry.Position + LeaderboardManager.RankDisplayOffset;
            }
        }

        return 0;
    }

    private int NextRankedRow(int after)
    {
        for (int step = 1; step <= _ranksUI.Count; step++)
        {
            int i = (after + step + _ranksUI.Count) % _ranksUI.Count;
            if (_ranksUI[i].CurrentRank > 0)
            {
                return i;
            }
        }

        return -1;
    }

    private void DisplayRow(int index)
    {
        if (index < 0 || index == _displayedRow)
        {
            return;
        }

        if (_displayedRow >= 0)
        {
            _ranksUI[_displayedRow].Container?.SetActive(false);
        }

        _displayedRow = index;
        RankEntryUI row = _ranksUI[index];
        row.Container?.SetActive(true);
        bool improved = row.CurrentRank < row.LastRank;
        row.Trophy?.SetActive(improved);
        if (row.PlayRankChangedAnimation)
        {
            row.PlayRankChangedAnimation = false;
            if (AudioManager.Instance != null)
            {
                AudioManager.PlayUI(improved ? UIAudio.RankUp : UIAudio.RankDown);
            }
        }
    }

    private IEnumerator AnimateHighScore(int old, int current)
    {
        ShowScore(old);
        float waited = 0f;
        while (waited < _highscoreAnimationStartDelay)
        {
            yield return null;
            waited += Time.UnscaledDeltaTime;
        }

        int shown = old;
        float fraction = 0f;
        while (fraction < 1f)
        {
            fraction += Time.UnscaledDeltaTime / _highscoreAnimationCountDuration;
            int next = old + (int)Math.Ceiling((current - old) * (double)Math.Clamp(fraction, 0f, 1f));
            ShowScore(next);
            if (next != shown && AudioManager.Instance != null)
            {
                AudioManager.PlayUI(UIAudio.NewHighScore);
            }

            shown = next;
            if (fraction < 1f)
            {
                yield return null;
            }
        }

        _countUp = null;
    }

    /// <summary>One board's rank on the panel: its row, its rank label and the trophy shown for an improved rank.</summary>
    public sealed class RankEntryUI
    {
        public SceneObject? Container;
        public Label? Text;
        public SceneObject? Trophy;
        public LeaderboardType Board;
        public int CurrentRank;
        public int LastRank;
        public bool PlayRankChangedAnimation;
    }

    private void ShowScore(int score)
    {
        if (_highscoreText != null)
        {
            _highscoreText.Text = score.ToString(CultureInfo.InvariantCulture);
        }
    }
}
