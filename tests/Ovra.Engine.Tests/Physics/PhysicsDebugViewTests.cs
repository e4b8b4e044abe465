/*
 * Checks that `PhysicsDebugView` draws one wire box for each enabled collider and follows changes
 * as the host steps. A box and a trigger sphere are set up, the lines are inspected, and then the
 * trigger is disabled.
 */
using System.Numerics;
using Ovra.Engine.Hosting;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.Tests.Physics;

public sealed class PhysicsDebugViewTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void EnabledCollidersAreDrawnAsWireBoxesAndDisabledOnesAreNot()
    {
        var box = new SceneObject("Box");
        box.Transform.Position = new Vector3(2f, 1f, 3f);
        box.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        var trigger = new SceneObject("Trigger").AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        var view = new SceneObject("Debug").AddComponent<PhysicsDebugView>();
        _host.Step(2);

        Assert.Equal(2, view.DrawnCount);
        var wire = view.Lines[0];
        // A cube's 12 edges cannot be drawn in one stroke without retracing 3 of them, and 15
        // segments need 16 points.
        Assert.Equal(16, wire.PositionCount);
        var corners = Enumerable.Range(0, wire.PositionCount).Select(wire.GetPosition).ToHashSet();
        Assert.Equal(8, corners.Count);
        Assert.Contains(new Vector3(1f, 0f, 2f), corners);
        Assert.Contains(new Vector3(3f, 2f, 4f), corners);
        Assert.NotSame(view.Lines[0].SharedMaterial, view.Lines[1].SharedMaterial);

        trigger.Enabled = false;
        _host.Step();
        Assert.Equal(1, view.DrawnCount);
        // The line is still in the list but switched off, so indices stay usable.
        Assert.False(view.Lines[1].Enabled);
    }
}
