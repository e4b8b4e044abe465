using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;

namespace Ovra.UI.Animations;

/// <summary>One element an <see cref="AnimationGroup"/> scales, with its curve and timing.</summary>
public sealed class AnimationGroupEntry
{
    public Transform? TransformToAnimate;

    public Curve CustomCurve = new();

    /// <summary>Used instead of <see cref="CustomCurve"/> when set.</summary>
    public ScriptableAnimationCurve? CurveAsset;

    public float Delay;

    public float Duration;

    public float InitializationScale;

    public bool XAxis = true;

    public bool YAxis = true;

    public Curve Curve => CurveAsset != null ? CurveAsset.Curve : CustomCurve;
}
