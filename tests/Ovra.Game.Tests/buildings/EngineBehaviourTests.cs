/*
 * Pins down engine timing and search order with a bare host and no managers. A probe component
 * records the frame of its first update, and stepping the host shows when first frames and
 * destruction take place.
 */
using Ovra.Code.Buildings;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;

namespace Ovra.Game.Tests.Buildings;

/// <summary>What the buildings rely on of the engine: deferred destroy, first-frame timing, depth-first child search.</summary>
public sealed class EngineBehaviourTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class FirstFrame : Component
    {
        /// <summary>
        /// Stays at -1 until the first frame has run.
        /// </summary>
        public int Frames { get; private set; } = -1;

        protected override void OnFirstFrame() => Frames = Engine.Timing.Time.FrameCount;
    }

    [Fact]
    public void First_frame_comes_a_frame_after_instantiation_and_destroy_waits_for_frame_end()
    {
        SceneObject template = SceneObject.CreateDetached("Art");
        template.AddComponent<FirstFrame>();
        _host.Step(1);
        int frame = Engine.Timing.Time.FrameCount;

        SceneObject copy = new Template(template).Instantiate();
        FirstFrame probe = copy.GetComponent<FirstFrame>()!;
        Assert.Equal(-1, probe.Frames);
        // Destroyed before any step, so the object must outlive the call and vanish only with the
        // frame.
        SceneObject.Destroy(copy);
        Assert.True(copy.IsAlive);
        _host.Step(1);

        Assert.False(copy.IsAlive);
        SceneObject second = new Template(template).Instantiate();
        _host.Step(1);
        // One step ended the first copy and another ran the second, hence frame + 2.
        Assert.Equal(frame + 2, second.GetComponent<FirstFrame>()!.Frames);
    }

    [Fact]
    public void The_first_component_in_children_is_found_depth_first_in_child_order()
    {
        var root = new SceneObject("Root");
        var a = new SceneObject("A");
        var a1 = new SceneObject("A1");
        var b = new SceneObject("B");
        a.Transform.SetParent(root.Transform);
        a1.Transform.SetParent(a.Transform);
        b.Transform.SetParent(root.Transform);
        // B gets its component first and sits higher up, so neither attach order nor a
        // level-by-level search would find A1's.
        b.AddComponent<BuildingBounceObject>();
        BuildingBounceObject deep = a1.AddComponent<BuildingBounceObject>();

        Assert.Same(deep, root.GetComponentInChildren<BuildingBounceObject>());
    }
}
