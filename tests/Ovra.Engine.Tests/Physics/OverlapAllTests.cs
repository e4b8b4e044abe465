/*
 * Checks how overlap and ray queries fill the caller's buffer. `OverlapSphereAll` returns all
 * touching colliders in slot order and may replace the buffer by a larger one, whereas the
 * `NonAlloc` queries keep the buffer's size and return the nearest colliders, sorted by distance.
 * Each test places boxes on one layer, syncs, and then queries with buffers below, at or above the
 * number of boxes.
 */
using System.Numerics;
using Ovra.Engine.Physics;
using PhysicsApi = Ovra.Engine.Physics.Physics;

namespace Ovra.Engine.Tests.Physics;

public sealed class OverlapAllTests : IDisposable
{
    private const int BUILDING = 6;

    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Theory]
    [InlineData(0, 4)]
    [InlineData(3, 4)]
    [InlineData(4, 4)]
    [InlineData(1500, 4)]
    [InlineData(1500, 2048)]
    public void Every_touching_collider_is_returned(int count, int bufferSize)
    {
        for (int i = 0; i < count; i++)
        {
            // Fills rows of 40, so 1500 boxes reach no farther than about 54 from the origin, well
            // inside the query radius of 100. The "far" box at 500 stays outside.
            PhysicsScene.Box("b" + i, new Vector3(i % 40, 0f, i / 40), new Vector3(0.5f), BUILDING);
        }

        PhysicsScene.Box("far", new Vector3(500f, 0f, 0f), new Vector3(0.5f), BUILDING);
        PhysicsApi.SyncTransforms();
        var buffer = new Collider?[bufferSize];

        // Passed by reference because 1500 colliders do not fit in 4 slots, and the larger array
        // has to come back to the caller.
        int found = PhysicsApi.OverlapSphereAll(Vector3.Zero, 100f, ref buffer, 1 << BUILDING);

        Assert.Equal(count, found);
        Assert.True(buffer.Length >= count);
        Assert.Equal(count, buffer.Take(found).Select(c => c!.SceneObject.Name).Distinct().Count());
        Assert.DoesNotContain(buffer.Take(found), c => c!.SceneObject.Name == "far");

        // Slot order, whatever the tree's shape: the same colliders always come in the same order.
        for (int i = 1; i < found; i++)
        {
            Assert.True(buffer[i - 1]!.Slot < buffer[i]!.Slot, $"{buffer[i - 1]!.SceneObject.Name} before {buffer[i]!.SceneObject.Name}");
        }
    }

    [Theory]
    [InlineData(40, 64)]
    [InlineData(40, 40)]
    [InlineData(400, 7)]
    [InlineData(400, 1)]
    public void A_full_buffer_keeps_the_nearest_sorted_whether_or_not_all_fit(int count, int bufferSize)
    {
        // Boxes in a scrambled order along a line, so neither the slots nor the tree hold them by distance.
        for (int i = 0; i < count; i++)
        {
            // 37 shares no factor with 40 or 400, so each place comes up once: for 40 boxes the
            // order starts 0, 37, 34. A count divisible by 37 would repeat places.
            int place = (i * 37) % count;
            PhysicsScene.Box("b" + place, new Vector3(2f + (place * 1.5f), 0f, 0f), new Vector3(0.5f), BUILDING);
        }

        PhysicsApi.SyncTransforms();
        var overlaps = new Collider?[bufferSize];
        var hits = new RaycastHit[bufferSize];
        // Both queries return the number of entries written, not the number of colliders found.
        int kept = Math.Min(count, bufferSize);

        Assert.Equal(kept, PhysicsApi.OverlapSphereNonAlloc(Vector3.Zero, 1000f, overlaps, 1 << BUILDING));
        Assert.Equal(kept, PhysicsApi.RaycastNonAlloc(new Vector3(-1f, 0f, 0f), Vector3.UnitX, hits, 1000f, 1 << BUILDING));

        Assert.Equal(Enumerable.Range(0, kept).Select(i => "b" + i), overlaps.Take(kept).Select(c => c!.SceneObject.Name));
        Assert.Equal(Enumerable.Range(0, kept).Select(i => "b" + i), hits.Take(kept).Select(h => h.Collider!.SceneObject.Name));
    }

    [Fact]
    public void A_buffer_large_enough_is_kept()
    {
        PhysicsScene.Box("a", Vector3.Zero, Vector3.One, BUILDING);
        PhysicsApi.SyncTransforms();
        var buffer = new Collider?[8];
        var before = buffer;

        Assert.Equal(1, PhysicsApi.OverlapSphereAll(Vector3.Zero, 2f, ref buffer));
        Assert.Same(before, buffer);
        // A radius that is not a number finds nothing instead of throwing.
        Assert.Equal(0, PhysicsApi.OverlapSphereAll(Vector3.Zero, float.NaN, ref buffer));
    }
}
