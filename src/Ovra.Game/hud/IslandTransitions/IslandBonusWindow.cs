/*
 * Runs the score tally between two islands and applies the bonus points while it plays. Open
 * resets the visuals and starts two step routines side by side: HandleSpeedUp polls the input and
 * writes _timeScale, and PlayIslandScoreAnimation walks through the stages in order. Its fades and
 * waits take their pace from that shared factor, so holding or releasing an input takes effect in
 * the middle of a stage. Each bonus line also starts BumpGlobalScore as a further routine beside
 * the main one. At the end the main routine stops the polling, resets the factor and clears
 * IsPlaying; it does not close the window itself.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Ovra.Audio;
using Ovra.Core.Utility;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.Island.Generation;
using Ovra.Scores;
using Ovra.Scores.Bonus;
using Ovra.UI.General;

namespace Ovra.UI.IslandTransitions;

/// <summary>
/// The unattended tally between islands: the number of the island just completed, each end-of-island bonus
/// counted into the global score, then the number of the next island. Holding an input runs it faster.
/// </summary>
public sealed class IslandBonusWindow : SingletonWindow
{
    private bool _isPlaying;
    /// <summary>
    /// Written by HandleSpeedUp and read by Advance and Wait; 1 is normal speed.
    /// </summary>
    private float _timeScale = 1f;
    /// <summary>
    /// Kept because the polling loop has no end of its own and must be stopped through this handle.
    /// </summary>
    private StepSequence? _speedUpRoutine;

    public CanvasGroup? OverlayCanvasGroup { get; set; }

    public CanvasGroup? IslandNumberCanvasGroup { get; set; }

    public CanvasGroup? BonusScoresCanvasGroup { get; set; }

    public CanvasGroup? BonusTextContainerCanvasGroup { get; set; }

    public Label? IslandNumberText { get; set; }

    public Label? GlobalScoreText { get; set; }

    public Label? BonusHeaderText { get; set; }

    public Label? BonusScoreText { get; set; }

    public SceneObject? BonusTextContainer { get; set; }

    public SceneObject? GlobalScoreContainer { get; set; }

    /// <summary>
    /// Rest position of the score container. Each bump frame is placed relative to it, so it has to
    /// match the layout or the score jumps at the first bonus.
    /// </summary>
    public Vector3 GlobalScoreOriginPosition { get; set; }

    public SceneObject? UiContainer { get; set; }

    /// <summary>
    /// Where the container is put on opening and where it returns after the last bonus.
    /// </summary>
    public Vector3 CollapsedPosition { get; set; }

    public Vector3 ExpandedPosition { get; set; }

    public float OverlayFadeDuration { get; set; } = 0.3f;

    public float IslandFadeDuration { get; set; } = 0.3f;

    public float ShowCurrentIslandNumberDuration { get; set; } = 0.5f;

    public float ShowNewIslandNumberDuration { get; set; } = 0.6f;

    public float ExpandCollapseDuration { get; set; } = 0.3f;

    public float DelayBeforeShowingBonusesAfterExpandedDuration { get; set; } = 0.2f;

    public float DelayBeforeCollapsingAfterLastBonusDuration { get; set; } = 0.2f;

    public float DelayBeforeIncrementingIslandNumberAfterCollapseDuration { get; set; } = 0.2f;

    /// <summary>
    /// Keep this above ScoreShakeDuration: the bump runs beside this wait at the same speed, and a
    /// longer bump would still be moving the score container when the next line starts its own.
    /// </summary>
    public float EachBonusDisplayTime { get; set; } = 0.8f;

    public float ScoreShakeDuration { get; set; } = 0.25f;

    public float LastBonusFadeoutDuration { get; set; } = 0.2f;

    public float DelayBeforePickIslandWindow { get; set; } = 0.2f;

    public float ScoreShakeAmount { get; set; } = 8f;

    /// <summary>
    /// Should end at 0, because its last value decides where the score comes to rest and at what
    /// size.
    /// </summary>
    public Curve BumpGlobalScoreShakeAnimCurve { get; set; } = new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.4f, 1f, 0f, 0f), new Keyframe(1f, 0f, 0f, 0f));

    /// <summary>
    /// Expected to run from 0 to 1. A curve ending at 0.8 would leave a faded-in group at 0.8 and a
    /// faded-out one at 0.2.
    /// </summary>
    public Curve FadeCurve { get; set; } = Curve.Linear(0f, 0f, 1f, 1f);

    public AudioReference? CurrentIslandAudio { get; set; }

    public AudioReference? BonusScoreAudio { get; set; }

    public AudioReference? NextIslandAudio { get; set; }

    public AudioReference? BonusClose { get; set; }

    public AudioReference? BonusOpen { get; set; }

    /// <summary>The time factor while an input is held.</summary>
    public float SpeedUpAmount { get; set; } = 3f;

    public bool IsPlaying => _isPlaying;

    public float TimeScale => _timeScale;

    /// <summary>The formatted score of a bonus line: a multiplier as a floored percentage, a flat bonus as its points.</summary>
    public static string FormatBonus(BonusScoreEntry entry) => entry.IsModifier
        ? "+" + ((int)MathF.Floor(entry.Modifier * 100f)).ToString(CultureInfo.InvariantCulture) + "%"
        : "+" + entry.Score.ToString(CultureInfo.InvariantCulture);

    public override void Open()
    {
        base.Open();
        BonusTextContainer?.SetActive(false);
        if (UiContainer != null)
        {
            UiContainer.Transform.LocalPosition = CollapsedPosition;
        }

        SetAlpha(IslandNumberCanvasGroup, 0f);
        SetAlpha(BonusScoresCanvasGroup, 0f);
        SetAlpha(OverlayCanvasGroup, 0f);
        // The previous run faded this group to 0 and nothing else raises it again, so without this
        // the bonus lines would stay invisible on a second opening.
        SetAlpha(BonusTextContainerCanvasGroup, 1f);
        _speedUpRoutine = StartSteps(HandleSpeedUp());
        StartSteps(PlayIslandScoreAnimation());
    }

    /// <summary>
    /// Advances the caller's fraction and shows it through FadeCurve, but returns the plain
    /// fraction. Completion therefore depends on time alone and not on the curve's shape.
    /// </summary>
    public float FadeIn(ref float fraction, float duration, CanvasGroup? group)
    {
        fraction = Math.Min(1f, fraction + Advance(duration));
        SetAlpha(group, FadeCurve.Evaluate(fraction));
        return fraction;
    }

    /// <summary>
    /// Mirror of FadeIn: the fraction still climbs from 0 to 1 and only the alpha is inverted, so
    /// callers test for 1 in both directions.
    /// </summary>
    public float FadeOut(ref float fraction, float duration, CanvasGroup? group)
    {
        fraction = Math.Min(1f, fraction + Advance(duration));
        SetAlpha(group, 1f - FadeCurve.Evaluate(fraction));
        return fraction;
    }

    public IEnumerator HandleSpeedUp()
    {
        while (true)
        {
            // Any non-zero axis value counts as held, however slight, and the factor falls back to
            // 1 in the first polled frame without input.
            InputManager input = RootManager.GetManager<InputManager>();
            bool held = input.GetButton(GameInputActions.CONFIRM) || input.GetButton(GameInputActions.CANCEL)
                || input.GetAxis(GameInputActions.MOVE_HORIZONTAL) != 0f || input.GetAxis(GameInputActions.MOVE_VERTICAL) != 0f;
            _timeScale = held ? SpeedUpAmount : 1f;
            yield return null;
        }
    }

    public IEnumerator PlayIslandScoreAnimation()
    {
        _isPlaying = true;
        ScoreManager scores = RootManager.GetManager<ScoreManager>();
        // Read once, so the closing number is this one plus 1 whatever happens to the index
        // meanwhile. Index 4 shows 5 first and 6 at the end.
        int number = RootManager.GetManager<LevelGenerationManager>().IslandIndex + 1;
        SetNumber(IslandNumberText, number);
        SetNumber(GlobalScoreText, scores.CurrentGlobalScore);

        foreach (object? step in Fade(OverlayCanvasGroup, OverlayFadeDuration, true))
        {
            yield return step;
        }

        BonusOpen?.Play();
        foreach (object? step in Fade(IslandNumberCanvasGroup, IslandFadeDuration, true))
        {
            yield return step;
        }

        foreach (object? step in Wait(ShowCurrentIslandNumberDuration))
        {
            yield return step;
        }

        CurrentIslandAudio?.Play();
        foreach (object? step in Expand(true))
        {
            yield return step;
        }

        foreach (object? step in Wait(DelayBeforeShowingBonusesAfterExpandedDuration))
        {
            yield return step;
        }

        BonusScoreManager? bonuses = RootManager.FindManager<BonusScoreManager>();
        // Without a bonus manager an empty list stands in, and the stages around the loop play as
        // usual. The list stays in use across the yields and is disposed of after the last line.
        using (PooledList<BonusScoreEntry> lines = bonuses?.GetBonusScoreEntries() ?? PooledList<BonusScoreEntry>.Get())
        {
            BonusTextContainer?.SetActive(true);
            foreach (BonusScoreEntry line in lines)
            {
                BonusScoreAudio?.Play();
                SetText(BonusHeaderText, line.Name);
                SetText(BonusScoreText, FormatBonus(line));
                // The line's points are added here, one line at a time, and the label is read back
                // afterwards to include them. A modifier shows its percentage but still adds its
                // Score.
                scores.ApplyScore(line.Score, false);
                SetNumber(GlobalScoreText, scores.CurrentGlobalScore);
                // Started as a separate routine so that the shake overlaps the display time below
                // instead of lengthening it.
                StartSteps(BumpGlobalScore());
                foreach (object? step in Wait(EachBonusDisplayTime))
                {
                    yield return step;
                }
            }
        }

        foreach (object? step in Fade(BonusTextContainerCanvasGroup, LastBonusFadeoutDuration, false))
        {
            yield return step;
        }

        BonusTextContainer?.SetActive(false);
        foreach (object? step in Wait(DelayBeforeCollapsingAfterLastBonusDuration))
        {
            yield return step;
        }

        BonusClose?.Play();
        foreach (object? step in Expand(false))
        {
            yield return step;
        }

        foreach (object? step in Wait(DelayBeforeIncrementingIslandNumberAfterCollapseDuration))
        {
            yield return step;
        }

        SetNumber(IslandNumberText, number + 1);
        NextIslandAudio?.Play();
        foreach (object? step in Wait(ShowNewIslandNumberDuration))
        {
            yield return step;
        }

        foreach (object? step in Fade(IslandNumberCanvasGroup, IslandFadeDuration, false))
        {
            yield return step;
        }

        foreach (object? step in Fade(OverlayCanvasGroup, OverlayFadeDuration, false))
        {
            yield return step;
        }

        foreach (object? step in Wait(DelayBeforePickIslandWindow))
        {
            yield return step;
        }

        // The polling has to stop before the factor is reset, or it could set the faster value
        // again.
        StopSteps(_speedUpRoutine);
        _speedUpRoutine = null;
        _timeScale = 1f;
        _isPlaying = false;
    }

    public IEnumerator BumpGlobalScore()
    {
        if (GlobalScoreContainer == null)
        {
            yield break;
        }

        // Scales the shake with the canvas, or by 1 when there is no label or canvas: an amount of
        // 8 on a canvas factor of 2 moves the score by 16.
        float scale = GlobalScoreText?.SceneObject.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        float shake = ScoreShakeAmount * scale;
        float fraction = 0f;
        while (fraction < 1f)
        {
            fraction = Math.Min(1f, fraction + Advance(ScoreShakeDuration));
            float a = BumpGlobalScoreShakeAnimCurve.Evaluate(fraction);
            // Computed from the rest position each frame, so offsets do not add up. With the
            // default curve the peak comes at 0.4 of the time, with the full shake and a size of
            // 1.1, and both are back at rest by the end.
            GlobalScoreContainer.Transform.LocalPosition = GlobalScoreOriginPosition + (Vector3.UnitY * (a * shake));
            float size = 1f + (0.1f * a);
            GlobalScoreContainer.Transform.LocalScale = new Vector3(size, size, size);
            yield return null;
        }
    }

    /// <summary>
    /// A 0.03 s frame of a 0.3 s stage gives 0.1, or 0.3 at a factor of 3. A duration of zero or
    /// less completes the stage in one step and avoids the division.
    /// </summary>
    private float Advance(float duration) => duration <= 0f ? 1f : Time.UnscaledDeltaTime * _timeScale / duration;

    /// <summary>
    /// Sums scaled frame time, so 0.8 s lasts about 0.27 s at a factor of 3. Zero or negative
    /// seconds take no frame at all.
    /// </summary>
    private IEnumerable<object?> Wait(float seconds)
    {
        float timer = 0f;
        while (timer < seconds)
        {
            timer += Time.UnscaledDeltaTime * _timeScale;
            yield return null;
        }
    }

    /// <summary>
    /// Does not yield after the step that reaches 1, so the next stage begins in the same frame and
    /// a zero duration costs none.
    /// </summary>
    private IEnumerable<object?> Fade(CanvasGroup? group, float duration, bool fadeIn)
    {
        float fraction = 0f;
        while ((fadeIn ? FadeIn(ref fraction, duration, group) : FadeOut(ref fraction, duration, group)) < 1f)
        {
            yield return null;
        }
    }

    private IEnumerable<object?> Expand(bool expand)
    {
        float fraction = 0f;
        while (true)
        {
            // The alpha follows FadeCurve, while the position below uses the plain fraction and
            // moves linearly.
            float done = expand ? FadeIn(ref fraction, ExpandCollapseDuration, BonusScoresCanvasGroup) : FadeOut(ref fraction, ExpandCollapseDuration, BonusScoresCanvasGroup);
            if (UiContainer != null)
            {
                float t = Math.Clamp(fraction, 0f, 1f);
                UiContainer.Transform.LocalPosition = expand ? Vector3.Lerp(CollapsedPosition, ExpandedPosition, t) : Vector3.Lerp(ExpandedPosition, CollapsedPosition, t);
            }

            // Tested only after the container has been placed, so the final position is written
            // exactly before the loop ends.
            if (done >= 1f)
            {
                yield break;
            }

            yield return null;
        }
    }

    private static void SetNumber(Label? label, int value) => SetText(label, value.ToString(CultureInfo.InvariantCulture));

    private static void SetText(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    private static void SetAlpha(CanvasGroup? group, float alpha)
    {
        if (group != null)
        {
            group.Alpha = alpha;
        }
    }
}
