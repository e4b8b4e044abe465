/*
 * UpdateFit compares the reference height with the last target: a difference starts a new run from
 * the panel's present height, otherwise the current run goes on until its fraction reaches 1. The
 * sign of the distance to cover picks the grow or shrink duration and curve. All run state lives
 * in the fields between calls, so a target that changes midway simply restarts the run.
 */
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;

namespace Ovra.UI.Animations;

/// <summary>Animates a panel's height toward the height of a reference layout; its owner calls <see cref="UpdateFit"/> each frame.</summary>
public sealed class SmoothLayoutFitter : Component
{
    private RectTransform? _rectToFit;
    private RectTransform? _layoutReference;
    private float _animationDurationGrow = 0.2f;
    private float _animationDurationShrink = 0.2f;
    private ScriptableAnimationCurve? _growCurveAsset;
    private ScriptableAnimationCurve? _shrinkCurveAsset;
    private Curve _customGrowCurve = Curve.Linear(0f, 0f, 1f, 1f);
    private Curve _customShrinkCurve = Curve.Linear(0f, 0f, 1f, 1f);
    private float _startHeight;
    private float _targetHeight;
    private float _animationFraction;
    /// <summary>
    /// Signed distance from start to target height, fixed for the whole run so that Growing cannot
    /// flip midway.
    /// </summary>
    private float _sizeToAnimate;

    public RectTransform? RectToFit { get => _rectToFit; set => _rectToFit = value; }

    public RectTransform? LayoutReference { get => _layoutReference; set => _layoutReference = value; }

    public float AnimationDurationGrow { get => _animationDurationGrow; set => _animationDurationGrow = value; }

    public float AnimationDurationShrink { get => _animationDurationShrink; set => _animationDurationShrink = value; }

    public ScriptableAnimationCurve? GrowCurveAsset { get => _growCurveAsset; set => _growCurveAsset = value; }

    public ScriptableAnimationCurve? ShrinkCurveAsset { get => _shrinkCurveAsset; set => _shrinkCurveAsset = value; }

    public Curve CustomGrowCurve { get => _customGrowCurve; set => _customGrowCurve = value; }

    public Curve CustomShrinkCurve { get => _customShrinkCurve; set => _customShrinkCurve = value; }

    private bool Growing => _sizeToAnimate > 0f;

    public void UpdateFit()
    {
        if (_rectToFit == null || _layoutReference == null)
        {
            return;
        }

        var referenceHeight = _layoutReference.Height;
        // The target is a copy of an earlier reading, so an unchanged layout compares exactly
        // equal and does not restart the run.
        if (referenceHeight != _targetHeight)
        {
            // Must be read before the new distance is computed. If a panel growing from 100 to 200
            // stands at 130 when the reference drops to 80, the run restarts at 130 with a
            // distance of -50 and uses the shrink settings.
            _startHeight = _rectToFit.Height;
            _targetHeight = referenceHeight;
            _animationFraction = 0f;
            _sizeToAnimate = _targetHeight - _startHeight;
        }
        else if (_animationFraction >= 1f)
        {
            return;
        }

        // Clamped so that the last step lands on the target instead of evaluating the curve past its end.
        var duration = GetAnimationDuration();
        _animationFraction = duration > 0f ? Math.Min(1f, _animationFraction + (Time.UnscaledDeltaTime / duration)) : 1f;
        // The curve gives the share of the distance covered: start 100, distance 50 and value 0.5
        // give 125. Its value at 1 must be 1 for the panel to end on the target.
        var height = _startHeight + (_sizeToAnimate * GetAnimationCurve().Evaluate(_animationFraction));
        _rectToFit.SetSizeWithCurrentAnchors(RectAxis.Vertical, height);
    }

    public float GetAnimationDuration() => Growing ? _animationDurationGrow : _animationDurationShrink;

    public Curve GetAnimationCurve()
    {
        if (Growing)
        {
            return _growCurveAsset != null ? _growCurveAsset.Curve : _customGrowCurve;
        }

        return _shrinkCurveAsset != null ? _shrinkCurveAsset.Curve : _customShrinkCurve;
    }
}
