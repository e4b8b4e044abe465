/*
 * Checks that a raycast given an `IRaycastFilter` passes through refused colliders and reports the
 * nearest accepted one. The constructor lays out the row of boxes and syncs it, then each case
 * names the boxes its filter accepts.
 */
using System.Numerics;
using Ovra.Engine.Physics;
using PhysicsApi = Ovra.Engine.Physics.Physics;

namespace Ovra.Engine.Tests.Physics;

public sealed class FilteredRaycastTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public FilteredRaycastTests()
    {
        // Three boxes in a row along +X, the ray from the origin passing through them all.
        PhysicsScene.Box("near", new Vector3(3, 0, 0), Vector3.One);
        PhysicsScene.Box("middle", new Vector3(6, 0, 0), Vector3.One);
        PhysicsScene.Box("far", new Vector3(9, 0, 0), Vector3.One);
        PhysicsApi.SyncTransforms();
    }

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData("near middle far", 100f, "near")]
    [InlineData("middle far", 100f, "middle")]
    [InlineData("far", 100f, "far")]
    [InlineData("", 100f, null)]
    [InlineData("far", 7f, null)]
    public void The_ray_stops_at_the_nearest_accepted_collider(string accepted, float length, string? expected)
    {
        // Dropping empty entries turns "" into an empty list, so that case refuses all three
        // boxes.
        var filter = new NameFilter(accepted.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        bool found = PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit hit, length, PhysicsApi.ALL_LAYERS, filter);

        Assert.Equal(expected, found ? hit.SceneObject!.Name : null);
        if (found)
        {
            // The boxes are 1 wide, so the hit lies half a unit before the centre: 2.5 for "near"
            // and 8.5 for "far", which a ray of length 7 cannot reach.
            Assert.Equal(hit.Collider!.Transform.Position.X - 0.5f, hit.Distance, 3);
        }
    }

    private sealed class NameFilter(string[] accepted) : IRaycastFilter
    {
        public bool Accepts(Collider collider) => accepted.Contains(collider.SceneObject.Name);
    }
}
