/*
 * Steps scale and layout animations frame by frame on a headless interface rig and checks where
 * they stand at chosen frames. Sixty steps make one second, so each step count below is a duration
 * in disguise. The two tests share no state: each builds its own objects on a fresh rig, which
 * Dispose tears down.
 */
using System.Numerics;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.Game.Tests.Menus.General;
using Ovra.UI.Animations;

namespace Ovra.Game.Tests.Menus.Animations;

public sealed class InterfaceAnimationTests : IDisposable
{
    private readonly UiRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The late entry needs 0.5 s of delay (30 steps) plus the remaining half of its 1 s duration
    /// (30 steps), so it ends around step 60. The checks fall at step 20, inside the delay, at step
    /// 60, still running, and at step 62, finished.
    /// </summary>
    [Fact]
    public void A_group_waits_out_delays_skips_zero_durations_and_ends_early_from_a_start_fraction()
    {
        var late = new SceneObject("Late").Transform;
        var instant = new SceneObject("Instant").Transform;
        var group = _rig.Create<AnimationGroup>("Group", g => g.AnimationEntries =
        [
            new AnimationGroupEntry { TransformToAnimate = late, CustomCurve = Curve.Linear(0f, 0f, 1f, 2f), Duration = 1f, Delay = 0.5f, InitializationScale = 0.26f, YAxis = false },
            new AnimationGroupEntry { TransformToAnimate = instant, CustomCurve = Curve.Linear(0f, 0f, 1f, 2f), Duration = 0f },
        ]);
        var finished = 0;
        group.OnAnimationFinished += () => finished++;

        group.Play(0f, true, 0.5f);
        // The initial scale is applied at once, before the delay has passed, and YAxis = false
        // leaves Y at 1.
        Assert.Equal(new Vector3(0.26f, 1f, 0.26f), late.LocalScale);
        _rig.Step(20);
        Assert.True(group.IsRunning);
        Assert.Equal(new Vector3(0.26f, 1f, 0.26f), late.LocalScale);
        // An entry with zero duration is skipped rather than snapped to its end value, which would
        // be 2.
        Assert.Equal(new Vector3(1f), instant.LocalScale);

        // Half the duration after the delay the curve reaches its end from 0.5.
        _rig.Step(40);
        Assert.True(group.IsRunning);
        _rig.Step(2);
        Assert.False(group.IsRunning);
        Assert.Equal(1, finished);
        Assert.Equal(2f, late.LocalScale.X, 3);
    }

    /// <summary>
    /// Growing takes 0.26 s, about 16 steps, so 40 steps run well past the end. There a looping
    /// curve would start again from 0, and the exact 200 shows that the final height comes from the
    /// target and not from the curve.
    /// </summary>
    [Fact]
    public void The_fitted_height_lands_on_the_target_even_when_the_curve_loops_past_its_end()
    {
        var reference = _rig.Create<Image>("Reference").RectTransform;
        reference.SizeDelta = new Vector2(100f, 200f);
        var loop = Curve.Linear(0f, 0f, 1f, 1f);
        loop.PostWrapMode = CurveWrapMode.Loop;
        var fitter = _rig.Create<SmoothLayoutFitter>("Fitter", f =>
        {
            f.RectToFit = f.SceneObject.GetComponent<RectTransform>();
            f.LayoutReference = reference;
            f.AnimationDurationGrow = 0.26f;
            f.CustomGrowCurve = loop;
        });
        _rig.Step();
        var fitted = fitter.RectToFit!;
        Assert.Equal(50f, fitted.Height);

        for (var i = 0; i < 40; i++)
        {
            // The fit is asked for again before each frame, so repeated calls must neither restart
            // the animation for good nor pull the height off its target.
            fitter.UpdateFit();
            _rig.Step();
        }

        Assert.Equal(200f, fitted.Height, 3);
        Assert.Equal(0.26f, fitter.GetAnimationDuration());
        Assert.Same(loop, fitter.GetAnimationCurve());
    }
}
