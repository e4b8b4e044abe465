using System.Collections;
using System.Globalization;
using Ovra.Audio;
using Ovra.Core.ManagerSystem;
using Ovra.Engine;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.Scores;

namespace Ovra.UI.Scoring;

/// <summary>
/// The score bar: the global score, the pack progress towards the next building pack, the preview of the held
/// building, and score chunks that count down into the totals one point a frame at most. It holds no score of its
/// own; the score manager redraws it.
/// </summary>
public sealed class GlobalAndPackScoringUI : Component
{
    private readonly Queue<ScoreChunk> _scoreChunks = new();
    private StepSequence? _scoreChunkRoutine;
    private int _scoreChunkToGive;
    private bool _isAnimatingChunk;
    private LoopSourceHandler? _scoreChunkAudioLoop;
    private int _previewScore;

    public Label? GlobalScoreText { get; set; }

    public Label? TargetPackScoreText { get; set; }

    public Label? CurrentPackScoreText { get; set; }

    public Image? ScoreFill { get; set; }

    public Image? PreviewFill { get; set; }

    public Image? PreviewFillNegative { get; set; }

    /// <summary>Root of the bar, shown or hidden by <see cref="Activate"/>.</summary>
    public SceneObject? Parent { get; set; }

    public IScoreBarAnimation? ScoreUpdatedAnimationGroup { get; set; }

    public IScoreBarAnimation? ScoreChunkShowAnimationGroup { get; set; }

    public IScoreBarAnimation? ScoreChunkHideAnimationGroup { get; set; }

    public IScoreBarAnimation? ScoreChunkScoreBumpAnimationGroup { get; set; }

    public Label? ScoreChunkText { get; set; }

    public SceneObject? ScoreChunkObject { get; set; }

    public Image? ScoreChunkIcon { get; set; }

    /// <summary>Seconds over which one chunk should count down.</summary>
    public float DesiredScoreChunkAnimationTime { get; set; } = 1f;

    public float DelayBeforeChunkScoreCountdown { get; set; }

    public float DelayBeforeHidingScoreChunk { get; set; }

    public float DelayBetweenQueuedScoreChunks { get; set; }

    public AudioReference? ScoreWheelAudio { get; set; }

    public AudioReference? ScoreWheelAudioStop { get; set; }

    public AudioReference? ScoreChunkSpawnAudio { get; set; }

    public float FeadeSpeed { get; set; } = 5f;

    /// <summary>The point on the bar that score coins fly to and from.</summary>
    public SceneObject? ScoreWheelEffectTarget { get; set; }

    public bool IsAnimatingChunk => _isAnimatingChunk;

    public int ScoreChunkToGive => _scoreChunkToGive;

    public int QueuedScoreChunks => _scoreChunks.Count;

    public void Activate(bool active) => Parent?.SetActive(active);

    public void UpdateScore(int currentGlobalScore, int currentPackScore, int targetPackScore, bool playScoreBump)
    {
        SetText(GlobalScoreText, currentGlobalScore);
        // A loss can leave the pack score below 0; the bar shows it with its minus, as what must be made up first.
        SetText(CurrentPackScoreText, currentPackScore);
        SetText(TargetPackScoreText, targetPackScore);
        SetFill(ScoreFill, targetPackScore == 0 ? 0f : Mathf.Clamp01(currentPackScore / (float)targetPackScore));

        // The manager's own values, not the arguments, with the last preview amount.
        if (RootManager.FindManager<ScoreManager>() != null)
        {
            ScoreManager scores = RootManager.GetManager<ScoreManager>();
            UpdatePreviewScore(scores.CurrentPackScore, scores.TargetScoreForNextPack, _previewScore);
        }

        if (playScoreBump && ScoreUpdatedAnimationGroup is { IsRunning: false } bump)
        {
            bump.Play();
        }
    }

    public void UpdatePreviewScore(int currentScore, int targetScore, int previewScore)
    {
        _previewScore = previewScore;
        float before = targetScore == 0 ? 0f : Mathf.Clamp01(currentScore / (float)targetScore);
        float after = targetScore == 0 ? 0f : Mathf.Clamp01((currentScore + previewScore) / (float)targetScore);
        if (previewScore < 0)
        {
            SetFill(PreviewFill, 0f);
            SetFill(PreviewFillNegative, before);
            SetFill(ScoreFill, after);
        }
        else
        {
            SetFill(PreviewFillNegative, 0f);
            SetFill(ScoreFill, before);
            SetFill(PreviewFill, after);
        }
    }

    /// <summary>Queues a chunk whose points the caller has already put into the add buffer.</summary>
    public void AddScoreChunk(int amount, Sprite? icon)
    {
        _scoreChunks.Enqueue(new ScoreChunk(amount, icon));
        if (!_isAnimatingChunk)
        {
            _isAnimatingChunk = true;
            _scoreChunkRoutine = StartSteps(PlayScoreChunkAnimation());
        }
    }

    /// <summary>Stops the countdown at once; points not yet given stay in the add buffer for the caller.</summary>
    public void AbortChunkScoreAnimation()
    {
        if (ScoreChunkShowAnimationGroup is { } show)
        {
            show.Stop();
            show.SetDefaultScales();
        }

        ScoreChunkScoreBumpAnimationGroup?.Stop();
        ScoreChunkHideAnimationGroup?.Stop();
        StopSteps(_scoreChunkRoutine);
        _scoreChunkRoutine = null;
        _scoreChunkToGive = 0;
        _isAnimatingChunk = false;
        ScoreChunkObject?.SetActive(false);
        EndLoopSound();
        _scoreChunks.Clear();
    }

    protected override void OnDestroyed() => EndLoopSound();

    private IEnumerator PlayScoreChunkAnimation()
    {
        while (_scoreChunks.Count > 0)
        {
            ScoreChunk chunk = _scoreChunks.Dequeue();
            _scoreChunkToGive += chunk.ScoreToGive;
            SetChunkText(chunk.ScoreToGive);
            if (ScoreChunkIcon != null)
            {
                ScoreChunkIcon.Sprite = chunk.Icon;
            }

            ScoreChunkSpawnAudio?.Play();
            ScoreChunkObject?.SetActive(true);
            ScoreChunkShowAnimationGroup?.Play();
            while (ScoreChunkShowAnimationGroup is { IsRunning: true })
            {
                yield return null;
            }

            yield return new WaitForSeconds(DelayBeforeChunkScoreCountdown);
            if (ScoreWheelAudio != null && AudioManager.Instance != null)
            {
                _scoreChunkAudioLoop = AudioManager.BeginLoop(ScoreWheelAudio, FeadeSpeed);
            }

            float timer = 0f;
            float interval = DesiredScoreChunkAnimationTime / chunk.ScoreToGive;
            while (_scoreChunkToGive > 0)
            {
                timer += Time.UnscaledDeltaTime;
                if (timer >= interval)
                {
                    // The excess is dropped, so a chunk never gives more than one point a frame.
                    timer = 0f;
                    _scoreChunkToGive--;
                    SetChunkText(Math.Max(0, _scoreChunkToGive));
                    if (ScoreChunkScoreBumpAnimationGroup is { IsRunning: false } bump)
                    {
                        bump.Play();
                    }

                    RootManager.GetManager<ScoreManager>().ApplyScoreFromBuffer(1);
                }

                yield return null;
            }

            ScoreChunkScoreBumpAnimationGroup?.Stop();
            EndLoopSound();
            ScoreWheelAudioStop?.Play();
            yield return new WaitForSeconds(DelayBeforeHidingScoreChunk);
            ScoreChunkHideAnimationGroup?.Play();
            while (ScoreChunkHideAnimationGroup is { IsRunning: true })
            {
                yield return null;
            }

            ScoreChunkObject?.SetActive(false);
            yield return new WaitForSeconds(DelayBetweenQueuedScoreChunks);
        }

        _isAnimatingChunk = false;
        _scoreChunkRoutine = null;
    }

    private void EndLoopSound()
    {
        _scoreChunkAudioLoop?.End();
        _scoreChunkAudioLoop = null;
    }

    private void SetChunkText(int points)
    {
        if (ScoreChunkText != null)
        {
            ScoreChunkText.Text = "+" + points.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void SetText(Label? label, int value)
    {
        if (label != null)
        {
            label.Text = value.ToString(CultureInfo.InvariantCulture);
        }
    }

    private static void SetFill(Image? image, float amount)
    {
        if (image != null)
        {
            image.FillAmount = amount;
        }
    }
}
