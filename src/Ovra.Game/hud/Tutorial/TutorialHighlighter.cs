/*
 * Runs one step sequence at a time: Show picks the stamp and starts the show sequence, which ends
 * by calling Hide, and the hide sequence turns off canvas and stamp and clears the state. Restart
 * stops the running sequence before it starts the next, so the two don't both drive the alpha,
 * scale and position of the active stamp. Timing uses unscaled time, so the highlight keeps moving
 * while the game's time scale is zero.
 */
using System.Collections;
using System.Numerics;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.UI.General;

namespace Ovra.UI.Tutorial;

/// <summary>
/// A pulsing highlight stamp over the element a tutorial entry talks about: it fades in, holds for the entry's
/// display time while following the element, and fades out, at once when a window, prompt or menu opens.
/// </summary>
public sealed class TutorialHighlighter : Component
{
    public sealed record TutorialStamp(RectTransform StampRect, RectTransform TargetPosition, TutorialEntry.TutorialWindowAnchorPoint AnchorPoint);

    internal Canvas? _canvas;
    internal CanvasGroup? _canvasGroup;
    internal float _fadeDuration = 0.25f;
    internal SceneObject[] _allStamps = [];
    /// <summary>
    /// Scale 1 at both ends and 1.1 in the middle, so the wrap from 1 back to 0 shows no jump.
    /// </summary>
    internal Curve _pulseCurve = new(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(0.5f, 1.1f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));
    internal float _pulseDuration = 1f;

    private TutorialStamp? _activeStamp;
    private float _pulseFraction;
    private StepSequence? _sequence;

    public bool IsShowing => _canvas != null && _canvas.Enabled;

    public TutorialStamp? ActiveStamp => _activeStamp;

    public void Show(TutorialEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        RectTransform? stamp = entry.StampLink?.LinkComponent<RectTransform>();
        RectTransform? target = entry.StampPositionLink?.LinkComponent<RectTransform>();
        // Both links must resolve; otherwise a stamp that is already showing carries on untouched.
        if (stamp == null || target == null)
        {
            return;
        }

        // The sequence about to be stopped will not get to switch off its stamp, so a different
        // one is switched off here; the same stamp stays on.
        if (_activeStamp != null && !ReferenceEquals(_activeStamp.StampRect, stamp))
        {
            _activeStamp.StampRect.SceneObject.SetActive(false);
        }

        _activeStamp = new TutorialStamp(stamp, target, entry.StampAnchorPoint);
        _pulseFraction = 0f;
        Restart(ShowSequence(entry.StampDisplayTime));
    }

    public void Hide() => Restart(HideSequence());

    protected override void OnCreated()
    {
        // Each stamp is shown once so its layout exists before its first use.
        foreach (SceneObject stamp in _allStamps)
        {
            stamp.SetActive(true);
            stamp.SetActive(false);
        }
    }

    private void Restart(IEnumerator sequence)
    {
        StopSteps(_sequence);
        _sequence = StartSteps(sequence);
    }

    private static bool BlockerOpen() => UIManager.Active?.AnyGameplayBlockerOpen ?? false;

    private IEnumerator ShowSequence(float displayTime)
    {
        if (_canvas != null)
        {
            _canvas.Enabled = true;
        }

        _activeStamp?.StampRect.SceneObject.SetActive(true);
        float fraction = 0f;
        while (fraction < 1f)
        {
            if (BlockerOpen())
            {
                // Hide stops this very sequence and starts the next, so the body must leave right
                // after it.
                Hide();
                yield break;
            }

            Pulse();
            // Adds the frame's share of the fade: with a 0.25 s fade, a 0.05 s frame adds 0.2, so
            // about five frames reach full alpha.
            fraction = MathF.Min(1f, fraction + Fraction(Time.UnscaledDeltaTime));
            SetAlpha(fraction);
            Place();
            yield return null;
        }

        // Starts counting after the fade-in, so the display time includes neither fade.
        float held = 0f;
        while (true)
        {
            if (held >= displayTime || BlockerOpen())
            {
                Hide();
                yield break;
            }

            Pulse();
            held += Time.UnscaledDeltaTime;
            Place();
            yield return null;
        }
    }

    private IEnumerator HideSequence()
    {
        float fraction = 0f;
        while (true)
        {
            Pulse();
            fraction = MathF.Min(1f, fraction + Fraction(Time.UnscaledDeltaTime));
            SetAlpha(1f - fraction);
            Place();
            if (fraction >= 1f)
            {
                if (_canvas != null)
                {
                    _canvas.Enabled = false;
                }

                _activeStamp?.StampRect.SceneObject.SetActive(false);
                _activeStamp = null;
                _sequence = null;
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>
    /// A fade duration of zero or less gives 1, so the fade ends in its first frame and nothing is
    /// divided by zero.
    /// </summary>
    private float Fraction(float delta) => _fadeDuration > 0f ? delta / _fadeDuration : 1f;

    private void SetAlpha(float alpha)
    {
        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = alpha;
        }
    }

    private void Pulse()
    {
        if (_activeStamp == null)
        {
            return;
        }

        _pulseFraction += _pulseDuration > 0f ? Time.UnscaledDeltaTime / _pulseDuration : 0f;
        if (_pulseFraction > 1f)
        {
            // Subtracting 1 instead of resetting keeps the overshoot: 1.05 goes on at 0.05, so the
            // rhythm holds.
            _pulseFraction -= 1f;
        }

        float scale = _pulseCurve.Evaluate(_pulseFraction) * UIManager.AppliedUIScale(UIManager.StoredUIScale);
        _activeStamp.StampRect.Transform.LocalScale = new Vector3(scale, scale, scale);
    }

    private void Place()
    {
        // Once the target is gone the stamp keeps its last position while the sequence runs on.
        if (_activeStamp == null || !_activeStamp.TargetPosition.IsAlive)
        {
            return;
        }

        TutorialWindow.ApplyAnchor(_activeStamp.StampRect, _activeStamp.AnchorPoint);
        _activeStamp.StampRect.ScreenPosition = _activeStamp.TargetPosition.ScreenPosition;
    }
}
