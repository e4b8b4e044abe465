/*
 * Checks step sequences: iterators that a component starts and the frame loop advances. Nearly
 * every test uses one routine that logs the frame number before and after a single wait, so the
 * log shows exactly when the wait ended. Frames have a fixed length of 0.1 s, which lets
 * time-based waits be predicted in whole frames. The remaining cases stop a sequence by disabling,
 * destroying or deactivating its owner.
 */
using System.Collections;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;

namespace Ovra.Engine.Tests.Timing;

public sealed class StepSequenceTests : IDisposable
{
    private readonly HeadlessHost _host = new(new HeadlessOptions { FixedDeltaTime = 0.1f });
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    private sealed class Owner : Component
    {
    }

    private Owner NewOwner() => new SceneObject("owner").AddComponent<Owner>();

    /// <summary>
    /// An iterator body does not run when the method is called. The start entry is written once
    /// StartSteps advances it, and the end entry when the yielded wait is over.
    /// </summary>
    private IEnumerator Routine(object? wait, string name)
    {
        _log.Add(name + ".start@" + Time.FrameCount);
        yield return wait;
        _log.Add(name + ".end@" + Time.FrameCount);
    }

    [Fact]
    public void FirstPortionRunsAtOnceAndNullWaitsOneFrame()
    {
        var owner = NewOwner();
        var s = owner.StartSteps(Routine(null, "a"));
        Assert.Equal(new[] { "a.start@0" }, _log);
        _host.Step();
        Assert.Equal(new[] { "a.start@0", "a.end@1" }, _log);
        Assert.True(s.IsFinished);
    }

    [Fact]
    public void ScaledWaitsFollowTimeScaleAndUnscaledWaitsDoNot()
    {
        var owner = NewOwner();
        Time.TimeScale = 0.5f;
        var scaled = owner.StartSteps(Routine(new WaitForSeconds(0.3f), "scaled"));
        var unscaled = owner.StartSteps(Routine(new WaitForUnscaledSeconds(0.3f), "unscaled"));

        // 0.1 s frames: unscaled reaches 0.3 s at frame 3; scaled (0.05 s a frame) at frame 6.
        _host.RunUntil(() => unscaled.IsFinished, 20);
        Assert.Contains("unscaled.end@3", _log);
        Assert.False(scaled.IsFinished);
        _host.RunUntil(() => scaled.IsFinished, 20);
        Assert.Contains("scaled.end@6", _log);
    }

    [Fact]
    public void ConditionsNestedSequencesAndStopping()
    {
        var owner = NewOwner();
        var flag = false;
        var until = owner.StartSteps(Routine(new WaitUntil(() => flag), "until"));
        var whileSeq = owner.StartSteps(Routine(new WaitWhile(() => !flag), "while"));
        // An iterator yielded as a wait runs as a sequence of its own. The inner one starts at
        // once in frame 0 and ends in frame 1, and the outer one resumes in that same frame.
        var nested = owner.StartSteps(Routine(Routine(null, "inner"), "outer"));
        _host.Step(2);
        Assert.False(until.IsFinished);
        Assert.True(nested.IsFinished);
        Assert.Equal(new[] { "until.start@0", "while.start@0", "outer.start@0", "inner.start@0", "inner.end@1", "outer.end@1" }, _log);

        // Both conditions read this captured variable on later frames: the first wait ends when it
        // is true, the second when its negation is false. One step finishes both.
        flag = true;
        _host.Step();
        Assert.True(until.IsFinished);
        Assert.True(whileSeq.IsFinished);

        // Three frames have passed, so this sequence would log its end in frame 4. Disabling the
        // owner finishes it without running that portion.
        var stopped = owner.StartSteps(Routine(null, "stopped"));
        owner.Enabled = false;
        _host.Step();
        Assert.True(stopped.IsFinished);
        Assert.DoesNotContain("stopped.end@4", _log);
    }

    [Fact]
    public void DestroyingTheOwnerStopsItsSequences()
    {
        var owner = NewOwner();
        var s = owner.StartSteps(Routine(new WaitForSeconds(5f), "long"));
        SceneObject.Destroy(owner.SceneObject);
        _host.Step(2);
        Assert.True(s.IsFinished);
        // The one entry is the start. The sequence counts as finished although its last portion
        // never ran.
        Assert.Single(_log);
    }

    [Fact]
    public void A_last_portion_that_switches_its_owner_off_ends_the_sequence_quietly()
    {
        var owner = NewOwner();
        var s = owner.StartSteps(SwitchOff(owner));
        // The first step runs the last portion, which deactivates the owner while its sequence is
        // still executing. The second shows that nothing runs again.
        _host.Step(2);
        Assert.True(s.IsFinished);
        Assert.False(owner.SceneObject.ActiveSelf);
        Assert.Equal(new[] { "off@1" }, _log);
    }

    private IEnumerator SwitchOff(Owner owner)
    {
        yield return null;
        _log.Add("off@" + Time.FrameCount);
        owner.SceneObject.SetActive(false);
    }
}
