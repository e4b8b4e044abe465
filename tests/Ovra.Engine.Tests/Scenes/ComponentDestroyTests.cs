/*
 * Checks that destroying one component waits for the end of the frame and leaves its object and
 * the neighbouring component alone. Both components write to one journal, cleared before each
 * examined frame so that the expected arrays hold that frame only.
 */
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.Tests.Scenes;

public sealed class ComponentDestroyTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void ADestroyedComponentLivesOutItsFrameAndItsObjectStays()
    {
        var obj = new SceneObject("holder");
        RecordingComponent.NextJournal = _journal;
        RecordingComponent.NextLabel = "a";
        var a = obj.AddComponent<RecordingComponent>();
        RecordingComponent.NextLabel = "b";
        var b = obj.AddComponent<RecordingComponent>();
        _host.Step();

        var aliveRightAfter = false;
        // The action clears itself first, so the destroy is requested once. It runs in the update
        // of the component added first, while the other one's update is still to come.
        a.OnUpdateAction = () =>
        {
            a.OnUpdateAction = null;
            Component.Destroy(b);
            aliveRightAfter = b.IsAlive && b.IsDestroyPending;
        };
        _journal.Clear();
        _host.Step();

        // The destroyed component still updates this frame; its callbacks run at the frame's end.
        Assert.True(aliveRightAfter);
        Assert.Equal(new[] { "a.update", "b.update", "a.late", "b.late", "b.disabled", "b.destroyed" }, _journal);
        Assert.True(Component.IsNullOrDestroyed(b));
        Assert.True(obj.IsAlive);
        Assert.Same(a, obj.GetComponent<RecordingComponent>());

        _journal.Clear();
        _host.Step();
        Assert.Equal(new[] { "a.update", "a.late" }, _journal);
    }
}
