/*
 * Checks when the physics queries notice a change to the scene. Creating, moving, resizing or
 * reparenting a collider shows only after SyncTransforms or a host step, while enabling,
 * activating and layer changes on a synced collider show at once. The tests build colliders
 * through PhysicsScene, change them, then cast rays straight down at chosen x positions through
 * HitsAt, HitAt and HitOn. Later tests cover scaled meshes, template copies and meshes with bad
 * indices, whose errors are read from the host's log.
 */
using System.Numerics;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using PhysicsApi = Ovra.Engine.Physics.Physics;

namespace Ovra.Engine.Tests.Physics;

public sealed class PhysicsSyncTests : IDisposable
{
    private static readonly Vector3 Down = -Vector3.UnitY;
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each one gets its own host,
    /// and Dispose ends it before the next case in the class runs.
    /// </summary>
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Probes the same two columns, x = 0 and x = 10, before and after each sync, so both the stale
    /// and the fresh answer are pinned.
    /// </summary>
    [Fact]
    public void New_and_moved_colliders_wait_for_a_sync()
    {
        var box = PhysicsScene.Box("box", Vector3.Zero, Vector3.One);
        Assert.False(HitsAt(0f), "created, not yet synced");
        PhysicsApi.SyncTransforms();
        Assert.True(HitsAt(0f));

        box.Transform.Position = new Vector3(10, 0, 0);
        Assert.True(HitsAt(0f), "moved, still seen where it was");
        Assert.False(HitsAt(10f));
        PhysicsApi.SyncTransforms();
        Assert.False(HitsAt(0f));
        Assert.True(HitsAt(10f));

        // Centred on x = 10, the box now spans -5 to 25 and covers x = 0; until the sync, queries
        // still see 9.5 to 10.5.
        box.Size = new Vector3(30, 1, 1);
        Assert.False(HitsAt(0f), "resized, not yet synced");
        PhysicsApi.SyncTransforms();
        Assert.True(HitsAt(0f));
    }

    [Fact]
    public void The_frame_syncs_after_late_update()
    {
        PhysicsScene.Box("box", Vector3.Zero, Vector3.One);
        // One frame takes the place of the explicit sync, which this test leaves out on purpose.
        _scene.Host.Step(1);
        Assert.True(HitsAt(0f));
    }

    [Fact]
    public void Moving_a_parent_moves_its_child_colliders_at_the_sync()
    {
        var parent = new SceneObject("parent");
        var box = PhysicsScene.Box("child", Vector3.Zero, Vector3.One);
        box.Transform.SetParent(parent.Transform);
        PhysicsApi.SyncTransforms();
        // Only the parent is written to after the first sync, so the second one has to find the
        // child through the hierarchy.
        parent.Transform.Position = new Vector3(10, 0, 0);
        PhysicsApi.SyncTransforms();
        Assert.True(HitsAt(10f));
        Assert.False(HitsAt(0f));
    }

    [Fact]
    public void Disabled_inactive_and_destroyed_colliders_are_not_seen()
    {
        var box = PhysicsScene.Box("box", Vector3.Zero, Vector3.One);
        PhysicsApi.SyncTransforms();

        // No sync is called from here to the end: switching a known collider off or on must reach
        // the queries directly.
        box.Enabled = false;
        Assert.False(HitsAt(0f), "disabled is unseen at once");
        Assert.False(PhysicsApi.CheckSphere(Vector3.Zero, 1f));
        box.Enabled = true;
        Assert.True(HitsAt(0f), "enabled again is seen at once");

        box.SceneObject.SetActive(false);
        Assert.False(HitsAt(0f));
        // An inactive collider reports empty bounds; the real size must return on activation,
        // again without a sync.
        Assert.Equal(Vector3.Zero, box.Bounds.Size);
        box.SceneObject.SetActive(true);
        Assert.True(HitsAt(0f));
        Assert.Equal(Vector3.One, box.Bounds.Size);

        SceneObject.Destroy(box.SceneObject);
        // The test steps a frame after Destroy before it looks, then checks that the collider has
        // left the world's count as well as the ray's path.
        _scene.Host.Step(1);
        Assert.False(HitsAt(0f));
        Assert.Equal(0, _scene.World.ColliderCount);
    }

    /// <summary>
    /// Each name must match a case label in the switch below; a name without one would change
    /// nothing and the test would pass without proving anything.
    /// </summary>
    public static TheoryData<string> Changes() => new("move", "move parent", "reparent", "resize", "move while disabled", "move while inactive", "destroy and add", "move twice");

    // A sync captures only what changed; after it every collider must stand where a capture of all of them would put it.
    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_sync_every_collider_is_seen_where_it_stands(string change)
    {
        var parent = new SceneObject("parent");
        var boxes = new List<BoxCollider>();
        // Unit boxes 3 apart leave gaps of 2, so a ray down through one centre can meet no other
        // box. The many untouched boxes show that a partial sync leaves them right.
        for (int i = 0; i < 40; i++)
        {
            boxes.Add(PhysicsScene.Box("box " + i, new Vector3(i * 3f, 0, 0), Vector3.One));
        }

        // The parent sits at the origin, so box 5 stays at x = 15 and only later moves of the
        // parent shift it.
        boxes[5].Transform.SetParent(parent.Transform, true);
        PhysicsApi.SyncTransforms();
        switch (change)
        {
            case "move":
                boxes[3].Transform.Position = new Vector3(0, 0, 30);
                break;
            case "move parent":
                parent.Transform.Position = new Vector3(0, 0, -30);
                break;
            case "reparent":
                // The parent has not moved, so box 7 stays at x = 21: the hierarchy changes but
                // the place does not.
                boxes[7].Transform.SetParent(parent.Transform, false);
                break;
            case "resize":
                // Box 9 now spans x = 24.5 to 29.5 and just touches its neighbours, whose centres
                // at 24 and 30 stay clear for the rays below.
                boxes[9].Size = new Vector3(5, 5, 5);
                break;
            case "move while disabled":
                // By the time of the sync the box is enabled again, as it was before, so the move
                // made in between must not be lost.
                boxes[11].Enabled = false;
                boxes[11].Transform.Position = new Vector3(0, 0, 50);
                boxes[11].Enabled = true;
                break;
            case "move while inactive":
                boxes[12].SceneObject.SetActive(false);
                boxes[12].Transform.Position = new Vector3(0, 0, 60);
                boxes[12].SceneObject.SetActive(true);
                break;
            case "destroy and add":
                SceneObject.Destroy(boxes[13].SceneObject);
                // The step finishes the removal before the new box exists. The list drops the
                // destroyed entry too, since the loop below expects each listed box to be hit.
                _scene.Host.Step(1);
                boxes.RemoveAt(13);
                boxes.Add(PhysicsScene.Box("late", new Vector3(0, 0, 70), Vector3.One));
                break;
            case "move twice":
                boxes[15].Transform.Position = new Vector3(0, 0, 80);
                // The second move lands before any sync, so only z = 90 may be seen.
                boxes[15].Transform.Position = new Vector3(0, 0, 90);
                break;
        }

        PhysicsApi.SyncTransforms();
        foreach (var box in boxes)
        {
            // The comparison is exact: the captured bounds must equal freshly computed ones, with
            // no tolerance.
            Assert.True(box.SyncedBounds.Equals(box.LiveBounds()), box.Name + " is seen where it stands");
            // Equal bounds alone would not show that the queries can find the box, so a ray must
            // also return this very collider.
            Assert.Same(box, HitOn(box.Bounds.Center));
        }
    }

    [Fact]
    public void A_collider_on_an_object_created_inactive_is_not_seen_until_activated()
    {
        var obj = new SceneObject("late");
        // Deactivated before the component is added, so the collider has never been active when
        // the first sync runs.
        obj.SetActive(false);
        obj.AddComponent<SphereCollider>();
        PhysicsApi.SyncTransforms();
        Assert.False(PhysicsApi.CheckSphere(Vector3.Zero, 0.1f));
        obj.SetActive(true);
        PhysicsApi.SyncTransforms();
        Assert.True(PhysicsApi.CheckSphere(Vector3.Zero, 0.1f));
    }

    [Fact]
    public void Layer_changes_apply_at_once()
    {
        var box = PhysicsScene.Box("box", Vector3.Zero, Vector3.One, 6);
        PhysicsApi.SyncTransforms();
        // The last argument is a bit mask of layers: 1 << 6 lets only layer 6 through. The box
        // moves to layer 12 without a sync, so the old mask must miss and the new one hit.
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 10, 0), Down, out _, 100f, 1 << 6));
        box.SceneObject.Layer = 12;
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 10, 0), Down, out _, 100f, 1 << 6));
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 10, 0), Down, out _, 100f, 1 << 12));
    }

    /// <summary>
    /// Distance is 5 - |sy|, as the quad lies at height sy and the ray starts 5 from the origin: sy
    /// = 3 gives 2, and sy = -2 gives 3. A negative scale on one axis flips the winding of the
    /// triangles, yet the outer side must stay the one that is hit.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 4f)]
    [InlineData(2f, 3f, 2f, 2f)]
    [InlineData(-1f, 1f, 1f, 4f)]
    [InlineData(1f, -2f, 1f, 3f)]
    public void Scaled_and_mirrored_mesh_is_hit_on_its_outer_side(float sx, float sy, float sz, float distance)
    {
        // A quad at local height 1, front up; the object at height 0 scaled by (sx, sy, sz).
        var collider = PhysicsScene.MeshObject("mesh", PhysicsScene.Quad(1f, 1f), Vector3.Zero);
        collider.Transform.LocalScale = new Vector3(sx, sy, sz);
        PhysicsApi.SyncTransforms();
        // A negative sy turns the front downwards, so the ray then has to come from below.
        var origin = sy > 0f ? new Vector3(0.5f, 5, 0.5f) : new Vector3(0.5f, -5, 0.5f);
        var dir = sy > 0f ? Down : Vector3.UnitY;
        Assert.True(PhysicsApi.Raycast(origin, dir, out var hit, 100f));
        Assert.Equal(distance, hit.Distance, 4);
        Assert.Equal(-dir, hit.Normal);
        // Starts 20 further along and looks back. The quad is well within reach, 16 away for sy =
        // 1, so a miss can only come from its facing.
        Assert.False(PhysicsApi.Raycast(origin + (dir * 20f), -dir, out _, 100f), "the other side is a back face");
    }

    [Fact]
    public void Copies_of_a_template_are_separate_colliders()
    {
        var root = SceneObject.CreateDetached("rock");
        root.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        var template = new Template(root);
        var first = template.Instantiate(new Vector3(0, 0, 0), Quaternion.Identity);
        var second = template.Instantiate(new Vector3(10, 0, 0), Quaternion.Identity);
        PhysicsApi.SyncTransforms();
        // Only the two copies count; the detached root they were made from has a collider too but
        // is not in the world.
        Assert.Equal(2, _scene.World.ColliderCount);
        Assert.True(HitsAt(0f));
        Assert.True(HitsAt(10f));
        SceneObject.Destroy(first);
        _scene.Host.Step(1);
        Assert.False(HitsAt(0f));
        Assert.True(HitsAt(10f));
        Assert.Same(second.GetComponent<BoxCollider>(), HitAt(10f));
    }

    [Fact]
    public void A_mesh_with_bad_indices_logs_once_and_hits_nothing()
    {
        var mesh = PhysicsScene.Quad(5f);
        // The quad has four vertices, so the valid indices are 0 to 3.
        mesh.Indices = [0, 1, 7];
        PhysicsScene.MeshObject("broken", mesh, Vector3.Zero);
        // Two frames, so that an error logged again on the second would break the check for a
        // single entry.
        _scene.Host.Step(2);
        Assert.False(HitsAt(0f));
        Assert.Single(_scene.Host.Errors, e => e.Contains("'Quad' has index 7", StringComparison.Ordinal));
    }

    [Fact]
    public void Meshes_arriving_together_each_get_their_own_triangles_and_a_broken_one_still_logs_once()
    {
        // Quads of different sizes and heights, 20 apart: a hierarchy given to the wrong mesh shows as a wrong height or reach.
        var quads = new MeshCollider[6];
        for (int i = 0; i < quads.Length; i++)
        {
            // Quad i has half size 1 + i and height i. The widest pair, 4 and 5, ends at 85 and
            // begins at 94, so neighbours never overlap.
            quads[i] = PhysicsScene.MeshObject("quad " + i, PhysicsScene.Quad(1f + i, i), new Vector3(i * 20f, 0, 0));
        }

        var broken = PhysicsScene.Quad(5f);
        broken.Indices = [0, 1, 7];
        PhysicsScene.MeshObject("broken", broken, new Vector3(-20f, 0, 0));
        _scene.Host.Step(2);

        for (int i = 0; i < quads.Length; i++)
        {
            float x = i * 20f;
            // The edge lies at x + i + 1, so 0.9 is just inside and 1.1 just outside. For quad 3
            // at x = 60 the edge is at 64, probed at 63.9 and 64.1.
            Assert.True(PhysicsApi.Raycast(new Vector3(x + i + 0.9f, 10, 0), Down, out var hit, 100f), "quad " + i + " inside its edge");
            Assert.Same(quads[i], hit.Collider);
            Assert.Equal(i, hit.Point.Y, 4);
            Assert.False(HitsAt(x + i + 1.1f), "quad " + i + " beyond its edge");
        }

        Assert.False(HitsAt(-20f));
        Assert.Single(_scene.Host.Errors, e => e.Contains("'Quad' has index 7", StringComparison.Ordinal));
    }

    /// <summary>
    /// Starts 10 above the point, outside the boxes tested here, since the tallest reaches only 2.5
    /// above its centre.
    /// </summary>
    private static Collider? HitOn(Vector3 point) => PhysicsApi.Raycast(point + new Vector3(0, 10, 0), Down, out var hit, 100f) ? hit.Collider : null;

    private static Collider? HitAt(float x) => PhysicsApi.Raycast(new Vector3(x, 10, 0), Down, out var hit, 100f) ? hit.Collider : null;

    /// <summary>
    /// Looks only along z = 0, so a collider moved away in z counts as gone.
    /// </summary>
    private static bool HitsAt(float x) => PhysicsApi.Raycast(new Vector3(x, 10, 0), Down, out _, 100f);
}
