using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;

namespace Ovra.UI.Animations;

/// <summary>One element an <see cref="AnimationLoopGroup"/> pulses.</summary>
public sealed class AnimationLoopEntry
{
    public Transform? TransformToAnimate;

    public Curve Curve = new();

    /// <summary>Seconds per cycle.</summary>
    public float Duration = 1f;

    /// <summary>Position in the cycle, 0 to 1.</summary>
    public float Fraction;
}
