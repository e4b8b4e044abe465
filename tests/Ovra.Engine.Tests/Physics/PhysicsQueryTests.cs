/*
 * Runs the public physics queries against one small fixed scene and compares names, distances and
 * order with values worked out from its geometry. The constructor builds and syncs the scene, and
 * xUnit makes a new instance for each case, so tests may change the global query switches after
 * that. Rays, overlaps, sphere casts and batches are covered, along with masks, triggers, short
 * buffers and bad arguments. Moving or resizing a shape in the constructor changes expected
 * numbers throughout.
 */
using System.Numerics;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using PhysicsApi = Ovra.Engine.Physics.Physics;

namespace Ovra.Engine.Tests.Physics;

public sealed class PhysicsQueryTests : IDisposable
{
    private const int GROUND = 27;
    private const int BUILDING = 6;
    private static readonly Vector3 Down = -Vector3.UnitY;

    private readonly PhysicsScene _scene = new();

    public PhysicsQueryTests()
    {
        // Ground quad at height 0; a box, a sphere, a turned box and a capsule on it; a trigger sphere.
        PhysicsScene.MeshObject("ground", PhysicsScene.Quad(20f), Vector3.Zero, GROUND);
        // Centred at height 1 with size 2, so it stands on the ground and its top is at 2. The
        // spheres have their tops at 2 as well, and the capsule, 3 high around 1.5, at 3.
        PhysicsScene.Box("box", new Vector3(0, 1, 0), new Vector3(2), BUILDING);
        PhysicsScene.Sphere("sphere", new Vector3(5, 1, 0), 1f, BUILDING);
        // Turned by 45 degrees, its corners reach the square root of 2, about 1.414, along x and
        // z.
        PhysicsScene.Box("turned", new Vector3(-5, 1, 0), new Vector3(2), BUILDING, 45f);
        var capsuleObject = new SceneObject("capsule") { Layer = BUILDING };
        capsuleObject.Transform.Position = new Vector3(0, 1.5f, -5);
        capsuleObject.AddComponent<CapsuleCollider>().Height = 3f;
        PhysicsScene.Sphere("trigger", new Vector3(0, 1, 5), 1f, BUILDING).IsTrigger = true;
        PhysicsApi.SyncTransforms();
    }

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Downward rays start at height 10, so a top at 2 gives distance 8 and the capsule gives 7.
    /// The offset 1.4 is just inside the turned box's corner at 1.414. The offset 1.3, 1.3 is
    /// inside its bounds but outside the box itself, so the ray must go on to the ground. From
    /// inside the box nothing is hit, as the mask also hides the ground.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, int, string?, float> RayCases => new()
    {
        { "box top", new Vector3(0, 10, 0), Down, PhysicsApi.ALL_LAYERS, "box", 8f },
        { "ground at height 0", new Vector3(3, 10, 3), Down, PhysicsApi.ALL_LAYERS, "ground", 10f },
        { "ground only by mask", new Vector3(0, 10, 0), Down, 1 << GROUND, "ground", 10f },
        { "sphere top", new Vector3(5, 10, 0), Down, PhysicsApi.ALL_LAYERS, "sphere", 8f },
        { "turned box corner", new Vector3(-5 + 1.4f, 10, 0), Down, PhysicsApi.ALL_LAYERS, "turned", 8f },
        { "beside the turned box", new Vector3(-5 + 1.3f, 10, 1.3f), Down, PhysicsApi.ALL_LAYERS, "ground", 10f },
        { "capsule cap", new Vector3(0, 10, -5), Down, PhysicsApi.ALL_LAYERS, "capsule", 7f },
        { "trigger seen by default", new Vector3(0, 10, 5), Down, PhysicsApi.ALL_LAYERS, "trigger", 8f },
        { "outside the ground", new Vector3(30, 10, 0), Down, PhysicsApi.ALL_LAYERS, null, 0f },
        { "empty mask", new Vector3(0, 10, 0), Down, 0, null, 0f },
        { "ray starting inside the box", new Vector3(0, 1, 0), Down, 1 << BUILDING, null, 0f },
        { "sideways through three", new Vector3(-20, 1, 0), Vector3.UnitX, PhysicsApi.ALL_LAYERS, "turned", 20f - 5f - MathF.Sqrt(2f) },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Ray_cast_nearest(string name, Vector3 origin, Vector3 direction, int mask, string? expected, float distance)
    {
        bool hit = PhysicsApi.Raycast(origin, direction, out var info, 100f, mask);
        Assert.True((expected != null) == hit, name);
        if (hit)
        {
            Assert.Equal(expected, info.SceneObject!.Name);
            Assert.Equal(distance, info.Distance, 3);
            // The distance is compared to three decimals, but the point has to match exactly.
            Assert.Equal(origin + (direction * distance), info.Point);
        }
    }

    [Fact]
    public void Mesh_hits_report_triangle_and_upward_normal()
    {
        // The two rays come down at opposite corners of the quad, over different triangles.
        Assert.True(PhysicsApi.Raycast(new Vector3(10, 5, -10), Down, out var a));
        Assert.True(PhysicsApi.Raycast(new Vector3(-10, 5, 10), Down, out var b));
        Assert.NotEqual(a.TriangleIndex, b.TriangleIndex);
        Assert.Equal(1, a.TriangleIndex);
        Assert.Equal(Vector3.UnitY, a.Normal);
        Assert.Equal(0f, a.Point.Y);
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "trigger")]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "ground")]
    [InlineData(QueryTriggerInteraction.Ignore, true, "ground")]
    [InlineData(QueryTriggerInteraction.Collide, false, "trigger")]
    public void Triggers(QueryTriggerInteraction triggers, bool global, string expected)
    {
        // The global switch matters only for `UseGlobal`; `Ignore` and `Collide` override it,
        // which is why two cases pair them with the opposite setting.
        PhysicsApi.QueriesHitTriggers = global;
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 10, 5), Down, out var hit, 100f, PhysicsApi.ALL_LAYERS, triggers));
        Assert.Equal(expected, hit.SceneObject!.Name);
        var buffer = new Collider?[8];
        // This sphere spans heights 0.5 to 1.5, clear of the ground, so only the trigger can be
        // counted.
        int count = PhysicsApi.OverlapSphereNonAlloc(new Vector3(0, 1, 5), 0.5f, buffer, PhysicsApi.ALL_LAYERS, triggers);
        Assert.Equal(expected == "trigger" ? 1 : 0, count);
    }

    [Fact]
    public void Back_faces_only_when_switched_on()
    {
        var below = new Vector3(10, -1, 10);
        // The ground faces up, so a ray from below meets its back and passes through.
        Assert.False(PhysicsApi.Raycast(below, Vector3.UnitY, out _, 100f, 1 << GROUND));
        PhysicsApi.QueriesHitBackfaces = true;
        Assert.True(PhysicsApi.Raycast(below, Vector3.UnitY, out var hit, 100f, 1 << GROUND));
        Assert.Equal(1f, hit.Distance, 4);
        // The normal of a back-face hit is turned towards the ray's origin, so it points down
        // here.
        Assert.Equal(-Vector3.UnitY, hit.Normal);
    }

    [Fact]
    public void Ray_cast_all_is_sorted_and_keeps_the_nearest_when_the_buffer_is_short()
    {
        // At height 1 and z 0 the ray meets three shapes. The capsule at z -5 and the trigger at z
        // 5 lie off the line.
        var origin = new Vector3(-20, 1, 0);
        var all = new RaycastHit[8];
        int count = PhysicsApi.RaycastNonAlloc(origin, Vector3.UnitX, all, 100f);
        Assert.Equal(["turned", "box", "sphere"], all.Take(count).Select(h => h.SceneObject!.Name));

        var two = new RaycastHit[2];
        Assert.Equal(2, PhysicsApi.RaycastNonAlloc(origin, Vector3.UnitX, two, 100f));
        Assert.Equal(["turned", "box"], two.Select(h => h.SceneObject!.Name));
        // An empty buffer is allowed and yields 0.
        Assert.Equal(0, PhysicsApi.RaycastNonAlloc(origin, Vector3.UnitX, Span<RaycastHit>.Empty, 100f));
    }

    [Fact]
    public void Ray_against_one_collider_ignores_the_rest()
    {
        var sphere = Scene.Active!.Find("sphere")!.GetComponent<SphereCollider>()!;
        Assert.True(sphere.Raycast(new Ray(new Vector3(-20, 1, 0), Vector3.UnitX), out var hit, 100f));
        // The sphere's near side is at x 4, 24 from the origin at -20, although two boxes stand in
        // between. A length of 23 then falls short.
        Assert.Equal(24f, hit.Distance, 3);
        Assert.Same(sphere, hit.Collider);
        Assert.False(sphere.Raycast(new Ray(new Vector3(-20, 1, 0), Vector3.UnitX), out _, 23f));
    }

    /// <summary>
    /// Results are ordered by distance from the centre to each collider's bounds. From (3, 1.2, 0)
    /// the sphere's bounds are 1 away, the ground 1.2 and the box 2, so the order is not that of
    /// creation. In the last case the sphere just reaches the box's top, and touching counts.
    /// </summary>
    public static TheoryData<string, Vector3, float, string[]> SphereOverlapCases => new()
    {
        { "box and ground", new Vector3(0, 0.5f, 0), 0.6f, ["box", "ground"] },
        { "nothing in the air", new Vector3(0, 10, 0), 2f, [] },
        { "sphere, ground and box by bounds distance", new Vector3(3, 1.2f, 0), 2.05f, ["sphere", "ground", "box"] },
        { "touching the box face", new Vector3(0, 3, 0), 1f, ["box"] },
    };

    [Theory]
    [MemberData(nameof(SphereOverlapCases))]
    public void Overlap_sphere(string name, Vector3 center, float radius, string[] expected)
    {
        var buffer = new Collider?[16];
        int count = PhysicsApi.OverlapSphereNonAlloc(center, radius, buffer);
        Assert.True(expected.SequenceEqual(buffer.Take(count).Select(c => c!.SceneObject.Name)), $"{name}: {string.Join(", ", buffer.Take(count).Select(c => c!.SceneObject.Name))}");
        // `CheckSphere` must agree with the overlap query on whether anything is there.
        Assert.Equal(expected.Length > 0, PhysicsApi.CheckSphere(center, radius));
    }

    [Fact]
    public void Overlap_box_turned_and_overflowing()
    {
        // A thin box beside the box's corner reaches into it only when turned towards it.
        var center = new Vector3(1.6f, 1, 1.6f);
        // Unturned, the thin box starts at z 1.55 and misses the box, which ends at 1. Its centre
        // is 0.85 from the box's corner, so its half length of 1 reaches in once it points along
        // the diagonal.
        var half = new Vector3(1f, 0.2f, 0.05f);
        Assert.False(PhysicsApi.CheckBox(center, half, Quaternion.Identity, 1 << BUILDING));
        var turned = Rotations.Euler(0, -45, 0);
        Assert.True(PhysicsApi.CheckBox(center, half, turned, 1 << BUILDING));
        var buffer = new Collider?[4];
        Assert.Equal(1, PhysicsApi.OverlapBoxNonAlloc(center, half, buffer, turned, 1 << BUILDING));
        Assert.Equal("box", buffer[0]!.SceneObject.Name);

        var one = new Collider?[1];
        // The region covers everything on the ground, but one slot is all there is, so the
        // collider nearest to the region's centre is kept and the result is 1.
        Assert.Equal(1, PhysicsApi.OverlapBoxNonAlloc(new Vector3(0, 1, 0), new Vector3(10, 1, 10), one, Quaternion.Identity));
        Assert.Equal("box", one[0]!.SceneObject.Name);
    }

    [Fact]
    public void Sphere_cast_nearest_and_all()
    {
        Assert.True(PhysicsApi.SphereCast(new Vector3(0, 10, 0), 0.5f, Down, out var hit, 100f));
        Assert.Equal("box", hit.SceneObject!.Name);
        // The distance is how far the sphere's centre travels: from 10 down to 2.5, where its
        // underside meets the box's top. The hit point is on the surface, at height 2.
        Assert.Equal(7.5f, hit.Distance, 3);
        Assert.Equal(2f, hit.Point.Y, 3);

        // Starting on the ground and overlapping the box's side: both at distance 0.
        var hits = new RaycastHit[8];
        int count = PhysicsApi.SphereCastNonAlloc(new Vector3(1.2f, 0.3f, 0), 0.5f, Down, hits, 1f);
        Assert.Equal(2, count);
        Assert.All(hits.Take(count), h => Assert.Equal(0f, h.Distance));

        // Grazing past the sphere: a ray misses but a sphere of radius 0.5 catches it.
        var grazing = new Vector3(6.3f, 10, 0);
        Assert.True(PhysicsApi.Raycast(grazing, Down, out var rayHit, 100f, 1 << BUILDING) == false);
        Assert.True(PhysicsApi.SphereCast(grazing, 0.5f, Down, out var sphereHit, 100f, 1 << BUILDING));
        Assert.Equal("sphere", sphereHit.SceneObject!.Name);
        // A miss leaves the hit without a collider.
        Assert.Null(rayHit.Collider);
    }

    [Theory]
    [InlineData(PhysicsApi.ALL_LAYERS)]
    [InlineData(1 << GROUND)]
    [InlineData(1 << BUILDING)]
    public void A_batch_of_rays_gives_what_each_ray_gives_alone(int mask)
    {
        // A grid wider than the ground, finer than the shapes and of several worker chunks, so hits and misses mix.
        const int side = 61;
        var origins = new Vector3[side * side];
        for (int i = 0; i < origins.Length; i++)
        {
            origins[i] = new Vector3(-30f + (i % side), 10f, -30f + (i / side));
        }

        // One slot more than there are rays, to show that the batch reports no hit beyond the
        // given count.
        var batch = new RaycastHit[origins.Length + 1];
        PhysicsApi.RaycastBatch(origins, origins.Length, Down, batch, 100f, mask);
        int hits = 0;
        for (int i = 0; i < origins.Length; i++)
        {
            bool alone = PhysicsApi.Raycast(origins[i], Down, out var one, 100f, mask);
            Assert.Same(alone ? one.Collider : null, batch[i].Collider);
            // These values are compared for misses too, so a missed ray must leave the same
            // contents in the batch as in a single cast.
            Assert.Equal(one.Distance, batch[i].Distance);
            Assert.Equal(one.Point, batch[i].Point);
            Assert.Equal(one.TriangleIndex, batch[i].TriangleIndex);
            hits += alone ? 1 : 0;
        }

        // Requires at least one hit and one miss under each mask, as otherwise the comparison
        // would cover only one of the two outcomes.
        Assert.InRange(hits, 1, origins.Length - 1);
        Assert.Null(batch[^1].Collider);

        // The buffer still holds the earlier hits, so a zero direction must clear them and not
        // just return early.
        PhysicsApi.RaycastBatch(origins, origins.Length, Vector3.Zero, batch, 100f, mask);
        Assert.All(batch, hit => Assert.Null(hit.Collider));
        // Two more than the number of rays exceeds both the origins and the results, which have
        // one spare slot.
        Assert.Throws<ArgumentOutOfRangeException>(() => PhysicsApi.RaycastBatch(origins, origins.Length + 2, Down, batch, 100f));
    }

    [Fact]
    public void Bad_arguments_find_nothing()
    {
        // A zero direction, a negative length and NaN each count as a miss and do not throw,
        // whereas an infinite length is valid.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 10, 0), Down, out _, -1f));
        Assert.False(PhysicsApi.Raycast(new Vector3(0, 10, 0), Down, out _, float.NaN));
        Assert.False(PhysicsApi.CheckSphere(new Vector3(0, 1, 0), float.NaN));
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 10, 0), Down, out _, float.PositiveInfinity));
    }
}
