/*
 * Checks the order and timing of component callbacks, destruction, child lookup and template
 * copying. Most tests add recording components that share one journal, step the headless host and
 * compare the journal with an exact sequence, so a callback that is missing, extra or out of order
 * fails the test. The template tests use a private holder component instead, which exposes
 * references, a list, events and a creation counter.
 */
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.Tests.Scenes;

public sealed class ComponentLifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Both static properties must be set before AddComponent: the new component reads them in its
    /// property initialisers, and its created callback already writes to the journal inside that
    /// call.
    /// </summary>
    private RecordingComponent Add(SceneObject obj, string label)
    {
        RecordingComponent.NextJournal = _journal;
        RecordingComponent.NextLabel = label;
        return obj.AddComponent<RecordingComponent>();
    }

    [Fact]
    public void CallbacksRunInOrderWithDeferredFirstFrameAndDestroy()
    {
        var obj = new SceneObject("a");
        var a = Add(obj, "c");

        // Created and enabled run inside AddComponent; the first-frame callback waits for the next frame.
        Assert.Equal(new[] { "c.created", "c.enabled" }, _journal);
        _journal.Clear();
        _host.Step();
        Assert.Equal(new[] { "c.first", "c.update", "c.late" }, _journal);

        _journal.Clear();
        // The object is destroyed from within its own component's update, yet late update still
        // follows in that frame, before disabled and destroyed.
        a.OnUpdateAction = () => SceneObject.Destroy(obj);
        _host.Step();

        // The destroyed object still exists for the rest of its frame and goes at the frame's end.
        Assert.Equal(new[] { "c.update", "c.late", "c.disabled", "c.destroyed" }, _journal);
        Assert.False(obj.IsAlive);
        Assert.False(a.IsAlive);
        Assert.True(Component.IsNullOrDestroyed(a));

        // One more frame with an empty journal shows that the destroyed component is no longer
        // called.
        _journal.Clear();
        _host.Step();
        Assert.Empty(_journal);
    }

    [Fact]
    public void UpdatesRunInCreationOrderAndNewComponentsWaitForNextFrame()
    {
        var first = Add(new SceneObject("1"), "1");
        Add(new SceneObject("2"), "2");
        first.OnUpdateAction = () =>
        {
            // Clearing the action first means that just one third object is added, not another in
            // each later frame.
            first.OnUpdateAction = null;
            Add(new SceneObject("3"), "3");
        };
        // Object 3 is created and enabled in the middle of object 1's update, but its first-frame,
        // update and late callbacks do not run in this frame. In the next one, 3.first comes ahead
        // of the updates.
        _host.Step();
        Assert.Equal(
            new[] { "1.created", "1.enabled", "2.created", "2.enabled", "1.first", "2.first", "1.update", "3.created", "3.enabled", "2.update", "1.late", "2.late" },
            _journal);

        _journal.Clear();
        _host.Step();
        Assert.Equal(new[] { "3.first", "1.update", "2.update", "3.update", "1.late", "2.late", "3.late" }, _journal);
    }

    [Fact]
    public void InactiveObjectsDeferCreationAndToggleEnable()
    {
        var parent = new SceneObject("parent");
        // The child itself is never switched off. An inactive parent is enough to hold back even
        // the created callback, although frames are stepped.
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var c = Add(child, "c");
        _host.Step();
        Assert.Empty(_journal);
        Assert.False(child.ActiveInHierarchy);

        // Activating the parent runs the held-back callbacks inside this call, with no frame
        // needed in between.
        parent.SetActive(true);
        Assert.Equal(new[] { "c.created", "c.enabled" }, _journal);

        // The component is disabled before it has had a frame, so the step adds neither first nor
        // update. The first-frame callback stays pending and runs after the component is enabled
        // again.
        c.Enabled = false;
        _host.Step();
        Assert.Equal(new[] { "c.created", "c.enabled", "c.disabled" }, _journal);

        c.Enabled = true;
        _host.Step();
        Assert.Equal(new[] { "c.created", "c.enabled", "c.disabled", "c.enabled", "c.first", "c.update", "c.late" }, _journal);
    }

    [Fact]
    public void DestroyingAParentDestroysChildrenAndComponentLookupsSkipDestroyed()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var c = Add(child, "c");
        Assert.Same(c, parent.GetComponentInChildren<RecordingComponent>());

        // Only the parent is destroyed. The child is still alive right after the call and goes
        // together with the parent when the frame ends.
        SceneObject.Destroy(parent);
        Assert.True(child.IsAlive);
        _host.Step();
        Assert.False(child.IsAlive);
        Assert.Null(child.GetComponent<RecordingComponent>());
        Assert.DoesNotContain(parent, Scene.Active!.RootObjects);
    }

    [Fact]
    public void ChildLookupIsDepthFirstInChildOrder()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a");
        var a1 = new SceneObject("a1");
        var b = new SceneObject("b");
        a.Transform.SetParent(root.Transform);
        a1.Transform.SetParent(a.Transform);
        b.Transform.SetParent(root.Transform);
        var inB = Add(b, "b");
        var inA1 = Add(a1, "a1");
        // a1 sits two levels down but is found before b, one level down, because its branch comes
        // first. Creation order does not decide: the component on b was added earlier.
        Assert.Same(inA1, root.GetComponentInChildren<RecordingComponent>());

        // Moving b to the front changes both the single lookup and the order in which the list
        // below is filled.
        b.Transform.SetAsFirstSibling();
        Assert.Same(inB, root.GetComponentInChildren<RecordingComponent>());

        var all = new List<RecordingComponent>();
        root.GetComponentsInChildren(all);
        Assert.Equal(new[] { inB, inA1 }, all);
    }

    [Fact]
    public void AThrowingCallbackIsLoggedAndTheFrameGoesOn()
    {
        var bad = Add(new SceneObject("bad"), "bad");
        Add(new SceneObject("good"), "good");
        // The bad component updates first, so good.update in the journal proves that the frame
        // continued after the exception.
        bad.OnUpdateAction = () => throw new InvalidOperationException("boom");
        _host.Step();
        Assert.Contains("good.update", _journal);
        Assert.Contains(_host.Errors, e => e.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void TemplatesInstantiateFreshHierarchiesWithRemappedReferences()
    {
        // Components on detached objects do not get their created callback: the authored holder's
        // count is still 0 at the end of the first part.
        var root = SceneObject.CreateDetached("House_01");
        var door = SceneObject.CreateDetached("Door");
        door.Transform.SetParent(root.Transform);
        var holder = root.AddComponent<ReferenceHolder>();
        holder.Target = door;
        holder.Numbers.Add(1);
        var template = new Template(root);

        var copy = template.Instantiate();
        var copyHolder = copy.GetComponent<ReferenceHolder>()!;
        Assert.NotSame(holder, copyHolder);
        // Target pointed at the template's own door. In the copy it points at the copied door, and
        // the number list is a separate list as well.
        Assert.Same(copy.Transform.GetChild(0).SceneObject, copyHolder.Target);
        Assert.NotSame(holder.Numbers, copyHolder.Numbers);
        Assert.Equal(1, copyHolder.CreatedCount);
        Assert.Equal(0, holder.CreatedCount);

        // The template still reads the authored root when it instantiates, so this later change
        // shows in the next copy. That copy is inactive, so its created callback is held back and
        // its count is 0.
        root.SetActive(false);
        var inactive = template.Instantiate();
        Assert.False(inactive.ActiveSelf);
        Assert.Equal(0, inactive.GetComponent<ReferenceHolder>()!.CreatedCount);
    }

    [Fact]
    public void EachCopyOfATemplateKeepsTheAuthoredListenersAndOwnsTheOnesAddedLater()
    {
        var root = SceneObject.CreateDetached("Row");
        var holder = root.AddComponent<ReferenceHolder>();
        var raised = new List<string>();
        holder.Clicked.AddListener(() => raised.Add("authored"));
        holder.Changed.AddListener(v => raised.Add("authored " + v));
        var template = new Template(root);

        var first = template.Instantiate().GetComponent<ReferenceHolder>()!;
        var second = template.Instantiate().GetComponent<ReferenceHolder>()!;
        // These listeners belong to one copy each. The three calls below therefore raise just the
        // authored ones: "first" is missing because the second copy is clicked, and "second 3"
        // because the first copy is changed.
        first.Clicked.AddListener(() => raised.Add("first"));
        second.Changed.AddListener(v => raised.Add("second " + v));

        second.Clicked.Invoke();
        first.Changed.Invoke(3);
        holder.Clicked.Invoke();

        Assert.Equal(["authored", "authored 3", "authored"], raised);
    }

    [Fact]
    public void EnablingAndDisablingAllocateNothing()
    {
        var obj = new SceneObject("toggled");
        var holder = obj.AddComponent<ReferenceHolder>();
        // One frame and one round of each toggle come before the measurement, so work done only
        // the first time is not counted.
        _host.Step();
        holder.Enabled = false;
        holder.Enabled = true;
        obj.SetActive(false);
        obj.SetActive(true);

        // Each round goes through both ways of switching off and on: the component's own flag and
        // the activity of its object.
        Assert.Equal(0, AllocationProbe.LeastAllocated(() =>
        {
            for (var i = 0; i < 100; i++)
            {
                holder.Enabled = false;
                holder.Enabled = true;
                obj.SetActive(false);
                obj.SetActive(true);
            }
        }));
    }

    /// <summary>
    /// Holds one member of each kind that copying has to treat in its own way: a reference into the
    /// hierarchy, a list and events with listeners. The counter shows whether the created callback
    /// ran on this very instance.
    /// </summary>
    private sealed class ReferenceHolder : Component
    {
        public SceneObject? Target;
        public List<int> Numbers = new();

        public Ovra.Engine.UI.UiEvent Clicked { get; } = new();

        public Ovra.Engine.UI.UiEvent<int> Changed { get; } = new();

        public int CreatedCount { get; private set; }

        protected override void OnCreated() => CreatedCount++;
    }
}
