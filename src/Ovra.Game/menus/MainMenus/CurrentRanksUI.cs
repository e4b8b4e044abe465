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
/// beats it. Every menu opening outside a finished game refreshes it, which submits the running high-score game's
/// score (the submission stores the new best before anything else).
/// </summary>
public sealed class CurrentRanksUI : Component
{
    public SceneObject? _mainContainer;
    public Label? _highscoreText;

    /// <summary>Seconds of real time before the count-up starts.</summary>
    public float _highscoreAnimationStartDelay = 0.5f;

    public float _highscoreAnimationCountDuration = 1.5f;
    public SceneObject? _ranksContainer;

    private StepSequence? _countUp;
    private StepSequence? _download;

    public string ShownHighScore => _highscoreText?.Text ?? string.Empty;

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

    private IEnumerator SubmitScore(int current)
    {
        // Nothing fills the rank rows, so the panel shows no ranks.
        _ranksContainer?.SetActive(false);
        if (GameState.GameMode != GameMode.Highscore)
        {
            yield break;
        }

        int island = (RootManager.FindManager<LevelGenerationManager>()?.IslandIndex ?? 0) + 1;
        Task<bool> submission = LeaderboardManager.SubmitHighScore(current, island);
        while (!submission.IsCompleted)
        {
            yield return null;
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

    private void ShowScore(int score)
    {
        if (_highscoreText != null)
        {
            _highscoreText.Text = score.ToString(CultureInfo.InvariantCulture);
        }
    }
}
