using System.Collections;
using System.Numerics;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.UI.Scoring;

namespace Ovra.UI.Animations;

/// <summary>
/// Plays a set of scale curves once (show, hide, bump) in unscaled time. Owners wait on <see cref="IsRunning"/>
/// before hiding what the animation shows.
/// </summary>
public sealed class AnimationGroup : Component, IScoreBarAnimation
{
    private AnimationLoopGroup? _animationLoopToPause;
    private AnimationGroupEntry[] _animationEntries = [];
    private StepSequence? _runningInstance;
    private bool _isRunning;

    public event Action? OnAnimationFinished;

    /// <summary>Paused while this group plays and reset afterwards.</summary>
    public AnimationLoopGroup? AnimationLoopToPause
    {
        get => _animationLoopToPause;
        set => _animationLoopToPause = value;
    }

    public AnimationGroupEntry[] AnimationEntries
    {
        get => _animationEntries;
        set => _animationEntries = value ?? [];
    }

    public bool IsRunning => _isRunning;

    /// <summary>
    /// The sample of t = 0, 1/n, 2/n … below 1 whose curve value lies nearest to <paramref name="value"/>; the earlier
    /// sample wins a tie, and 0 is the answer when no sample comes within 99.
    /// </summary>
    public static float FindClosesPointInCurve(Curve curve, float value, int numIterations)
    {
        var best = 0f;
        var bestDifference = 99f;
        if (numIterations <= 0)
        {
            return best;
        }

        for (var i = 0; i < numIterations; i++)
        {
            var t = i / (float)numIterations;
            var difference = MathF.Abs(curve.Evaluate(t) - value);
            if (difference < bestDifference)
            {
                bestDifference = difference;
                best = t;
            }
        }

        return best;
    }

    /// <summary>Restarts the group: after <paramref name="delay"/> unscaled seconds each curve runs from <paramref name="startFraction"/> to its end.</summary>
    public void Play(float delay = 0f, bool setDefaultScales = true, float startFraction = 0f)
    {
        Stop();

        // Step sequences run only on active components; an inactive group just takes its start look.
        if (!IsActiveAndEnabled)
        {
            if (setDefaultScales)
            {
                SetDefaultScales();
            }

            return;
        }

        _runningInstance = StartSteps(Run(delay, setDefaultScales, startFraction));
    }

    void IScoreBarAnimation.Play() => Play();

    /// <summary>Freezes the group where it stands.</summary>
    public void Stop()
    {
        StopSteps(_runningInstance);
        _runningInstance = null;
        _isRunning = false;
    }

    public void SetDefaultScales()
    {
        foreach (var entry in _animationEntries)
        {
            var s = entry.InitializationScale;
            SetScale(entry, s);
        }
    }

    /// <summary>The first entry's curve (its asset's when set), or none for a group without entries.</summary>
    public Curve? GetFirstCurve() => _animationEntries.Length > 0 ? _animationEntries[0].Curve : null;

    protected override void OnDisabled()
    {
        // The engine stops the sequence with the component.
        _runningInstance = null;
        _isRunning = false;
    }

    private IEnumerator Run(float delay, bool setDefaultScales, float startFraction)
    {
        _isRunning = true;
        if (_animationLoopToPause != null)
        {
            _animationLoopToPause.Pause = true;
        }

        if (setDefaultScales)
        {
            SetDefaultScales();
        }

        yield return new WaitForUnscaledSeconds(delay);

        var elapsed = 0f;
        while (true)
        {
            elapsed += Time.UnscaledDeltaTime;
            if (!Step(elapsed, startFraction))
            {
                break;
            }

            yield return null;
        }

        _isRunning = false;
        _runningInstance = null;
        if (_animationLoopToPause != null)
        {
            _animationLoopToPause.ResetAnimation();
            _animationLoopToPause.Pause = false;
        }

        OnAnimationFinished?.Invoke();
    }

    // Applies the curves at this elapsed time; true while some entry still holds the group.
    private bool Step(float elapsed, float startFraction)
    {
        var holding = false;
        foreach (var entry in _animationEntries)
        {
            var d = elapsed - entry.Delay;
            if (d <= 0f)
            {
                holding = true;
                continue;
            }

            var t = entry.Duration > 0f ? Math.Clamp(d / entry.Duration, 0f, 1f) : 0f;
            SetScale(entry, entry.Curve.Evaluate(t + startFraction));
            if (t + startFraction < 1f && entry.Duration > 0f)
            {
                holding = true;
            }
        }

        return holding;
    }

    private static void SetScale(AnimationGroupEntry entry, float s)
    {
        if (entry.TransformToAnimate == null)
        {
            return;
        }

        entry.TransformToAnimate.LocalScale = new Vector3(entry.XAxis ? s : 1f, entry.YAxis ? s : 1f, s);
    }
}
