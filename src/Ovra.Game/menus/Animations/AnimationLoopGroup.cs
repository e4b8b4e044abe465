/*
 * Each UpdateAnimation call moves every entry's own Fraction on by the frame's share of its cycle
 * and writes the curve value there as a uniform scale. While an AnimationGroup plays it holds
 * Pause, so a loop on the same transform does not overwrite its scales.
 */
using System.Numerics;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;

namespace Ovra.UI.Animations;

/// <summary>Repeats scale curves (pulsing) in unscaled time; its owner advances it every frame.</summary>
public sealed class AnimationLoopGroup : Component
{
    private AnimationLoopEntry[] _animationEntries = [];

    public AnimationLoopEntry[] AnimationEntries
    {
        get => _animationEntries;
        set => _animationEntries = value ?? [];
    }

    public bool Pause { get; set; }

    public void UpdateAnimation()
    {
        if (Pause)
        {
            return;
        }

        foreach (var entry in _animationEntries)
        {
            // A cycle without length has nowhere to go; it holds its start value.
            if (entry.Duration > 0f)
            {
                entry.Fraction += Time.UnscaledDeltaTime / entry.Duration;
                if (entry.Fraction > 1f)
                {
                    // Carries the overshoot into the next cycle: 0.95 plus a step of 0.1 goes on
                    // at 0.05, not at 0.
                    entry.Fraction -= 1f;
                }
            }

            SetScale(entry, entry.Curve.Evaluate(entry.Fraction));
        }
    }

    /// <summary>
    /// Ignores Pause, which AnimationGroup relies on when it resets the loop before unpausing it.
    /// </summary>
    public void ResetAnimation()
    {
        foreach (var entry in _animationEntries)
        {
            entry.Fraction = 0f;
            SetScale(entry, entry.Curve.Evaluate(0f));
        }
    }

    private static void SetScale(AnimationLoopEntry entry, float s)
    {
        if (entry.TransformToAnimate != null)
        {
            entry.TransformToAnimate.LocalScale = new Vector3(s, s, s);
        }
    }
}
