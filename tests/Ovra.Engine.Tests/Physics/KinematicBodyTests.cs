/*
 * Checks the enter and exit events that a `KinematicBody` raises as its object is moved by hand
 * against other colliders. The body sits on the root while the collider and the handler sit on a
 * child, so events have to reach the handler from there. Tests move the root, then call
 * `SyncTransforms` or step the host to have contacts re-evaluated, and compare the whole event
 * list, so a duplicate fails as surely as a missing event.
 */
using System.Numerics;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using PhysicsApi = Ovra.Engine.Physics.Physics;

namespace Ovra.Engine.Tests.Physics;

public sealed class KinematicBodyTests : IDisposable
{
    private readonly PhysicsScene _scene = new();
    private readonly SceneObject _preview;
    private readonly Recorder _recorder;

    public KinematicBodyTests()
    {
        // A preview root with a body and a child shape object holding the handler and a box.
        _preview = new SceneObject("preview");
        _preview.AddComponent<KinematicBody>();
        var shape = new SceneObject("shape");
        shape.Transform.SetParent(_preview.Transform);
        shape.AddComponent<BoxCollider>();
        _recorder = shape.AddComponent<Recorder>();
        // Parked far from the origin, where the tests put their building, so that no contact
        // exists until a test moves the preview.
        _preview.Transform.Position = new Vector3(100, 0, 0);
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Enter_once_exit_once()
    {
        var building = PhysicsScene.Box("building", Vector3.Zero, Vector3.One);
        PhysicsApi.SyncTransforms();
        Assert.Empty(_recorder.Events);

        // Two boxes of half width 0.5 part when their centres are 1 apart, so 0.8 touches and 1.2
        // does not.
        _preview.Transform.Position = new Vector3(0.8f, 0, 0);
        PhysicsApi.SyncTransforms();
        // Further syncs and frames without movement must not raise the enter again.
        PhysicsApi.SyncTransforms();
        _scene.Host.Step(2);
        Assert.Equal(["enter building"], _recorder.Events);

        _preview.Transform.Position = new Vector3(1.2f, 0, 0);
        PhysicsApi.SyncTransforms();
        Assert.Equal(["enter building", "exit building"], _recorder.Events);
        Assert.Same(building, _recorder.LastOther);
    }

    [Fact]
    public void Two_colliders_of_one_building_are_two_pairs()
    {
        var building = PhysicsScene.Box("building", Vector3.Zero, Vector3.One);
        var second = building.SceneObject.AddComponent<SphereCollider>();
        // The preview's near face is at x 0.3, inside both the building's box (to 0.5) and this
        // sphere (to 0.6), so both pairs begin together.
        second.Radius = 0.6f;
        _preview.Transform.Position = new Vector3(0.8f, 0, 0);
        PhysicsApi.SyncTransforms();
        Assert.Equal(2, _recorder.Events.Count(e => e == "enter building"));
        // Only the sphere's pair ends here. The box still touches, hence one exit against two
        // enters.
        second.Enabled = false;
        PhysicsApi.SyncTransforms();
        Assert.Equal(["enter building", "enter building", "exit building"], _recorder.Events);
    }

    [Theory]
    [InlineData("destroy other")]
    [InlineData("disable other")]
    [InlineData("deactivate other")]
    [InlineData("disable own collider")]
    [InlineData("disable body")]
    public void Ending_either_side_exits(string how)
    {
        var building = PhysicsScene.Box("building", Vector3.Zero, Vector3.One);
        _preview.Transform.Position = new Vector3(0.5f, 0, 0);
        _scene.Host.Step(1);
        Assert.Equal(["enter building"], _recorder.Events);

        switch (how)
        {
            case "destroy other":
                SceneObject.Destroy(building.SceneObject);
                break;
            case "disable other":
                building.Enabled = false;
                break;
            case "deactivate other":
                building.SceneObject.SetActive(false);
                break;
            case "disable own collider":
                _recorder.SceneObject.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            // Takes "disable body", and would also take any new case name that has no branch of
            // its own.
            default:
                _preview.GetComponent<KinematicBody>()!.Enabled = false;
                break;
        }

        _scene.Host.Step(2);
        Assert.Equal(["enter building", "exit building"], _recorder.Events);
    }

    [Fact]
    public void Mesh_shape_touches_a_box_through_its_surface()
    {
        var shape = _recorder.SceneObject;
        // The box is switched off so that the mesh alone can cause the contact.
        shape.GetComponent<BoxCollider>()!.Enabled = false;
        shape.AddComponent<MeshCollider>().SharedMesh = PhysicsScene.Quad(2f);
        // This box spans y -0.1 to 0.9, so the flat quad at height 0 cuts through it, and at
        // height -1 it lies 0.9 below.
        PhysicsScene.Box("building", new Vector3(0, 0.4f, 0), Vector3.One);
        _preview.Transform.Position = Vector3.Zero;
        PhysicsApi.SyncTransforms();
        Assert.Equal(["enter building"], _recorder.Events);
        _preview.Transform.Position = new Vector3(0, -1f, 0);
        PhysicsApi.SyncTransforms();
        Assert.Equal(["enter building", "exit building"], _recorder.Events);
    }

    /// <summary>
    /// Keeps the events in order of arrival as text. The exit handler reads the other object's name
    /// too, so that name must still be readable when the other side was destroyed.
    /// </summary>
    public sealed class Recorder : Component, ICollisionHandler
    {
        public List<string> Events { get; } = new();

        public Collider? LastOther { get; private set; }

        public void OnCollisionEnter(Collision collision)
        {
            Events.Add("enter " + collision.SceneObject.Name);
            LastOther = collision.Collider;
        }

        public void OnCollisionExit(Collision collision)
        {
            Events.Add("exit " + collision.SceneObject.Name);
            LastOther = collision.Collider;
        }
    }
}
