/*
 * Compares filtered and plain nearest-hit raycasts with known answers, first in a small hand-made
 * row of boxes and then in a random town. In the town, `RaycastNonAlloc` supplies the reference:
 * its first entry is the expected plain hit, and its first entry that passes the filter is the
 * expected filtered hit. This rests on that list being sorted by distance and on ties being
 * ordered the same way in both kinds of query.
 */
using System.Numerics;
using Ovra.Engine.Physics;
using PhysicsApi = Ovra.Engine.Physics.Physics;

namespace Ovra.Engine.Tests.Physics;

/// <summary>The nearest-hit rays, plain and filtered, against the sorted list of every hit along the same ray.</summary>
public sealed class NearestHitTests : IDisposable
{
    private readonly PhysicsScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The boxes are centred on their positions, so the twins' shared face is at x 2.5 and the face
    /// of "far" is at 7.5. A length of 7.4 therefore falls short while 7.5 still hits, as the end
    /// of the ray counts. Likewise a ray of length 0 hits when it starts on a face.
    /// </summary>
    public static TheoryData<string, Vector3, float, string, string?> Cases => new()
    {
        // Along +X from the origin: "twin a" and "twin b" share their near face at 3 ("a" made first), "far" at 8.
        { "nearest of all", Vector3.Zero, 100f, "twin a, twin b, far, inside", "twin a" },
        { "tie goes to the one made first", Vector3.Zero, 100f, "twin b, twin a, far, inside", "twin a" },
        { "tie with one refused", Vector3.Zero, 100f, "twin b, far", "twin b" },
        { "both twins refused", Vector3.Zero, 100f, "far", "far" },
        { "nothing accepted", Vector3.Zero, 100f, "", null },
        { "ends before the accepted one", Vector3.Zero, 7.4f, "far", null },
        { "ends exactly on it", Vector3.Zero, 7.5f, "far", "far" },
        { "starts inside a box, which it does not hit", new Vector3(-20, 0, 0), 100f, "inside, far", "far" },
        { "zero length on a face", new Vector3(2.5f, 0, 0), 0f, "twin a, twin b", "twin a" },
        { "zero length in the open", new Vector3(1, 0, 0), 0f, "twin a, twin b, far, inside", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Stops_at_the_nearest_accepted_collider(string name, Vector3 origin, float length, string accepted, string? expected)
    {
        PhysicsScene.Box("twin a", new Vector3(3, 0, 0), Vector3.One);
        // Larger in y and z but equally deep in x, so its near face ties with that of "twin a"
        // while its bounds differ.
        PhysicsScene.Box("twin b", new Vector3(3, 0, 0), new Vector3(1, 2, 2));
        PhysicsScene.Box("far", new Vector3(8, 0, 0), Vector3.One);
        // Spans x -22 to -18, so the ray from -20 starts at its centre and goes on to "far", 27.5
        // away.
        PhysicsScene.Box("inside", new Vector3(-20, 0, 0), new Vector3(4));
        PhysicsApi.SyncTransforms();
        var filter = new NameFilter(accepted.Split(", ", StringSplitOptions.RemoveEmptyEntries));

        bool found = PhysicsApi.Raycast(origin, Vector3.UnitX, out RaycastHit hit, length, PhysicsApi.ALL_LAYERS, filter);

        Assert.True(found == (expected != null), name);
        Assert.Equal(expected, found ? hit.SceneObject!.Name : null);
    }

    [Fact]
    public void Nearest_hits_equal_the_first_accepted_of_all_hits_in_a_dense_town()
    {
        // Boxes packed tight enough that most rays pass through several, some overlapping, every tenth the exact
        // copy of an earlier one (so that its hits tie).
        var random = new Random(3);
        // The first copy is made at index 5, when five boxes are already there to choose from.
        var placed = new List<(Vector3 Position, float Yaw)>();
        for (int i = 0; i < 600; i++)
        {
            (Vector3 Position, float Yaw) box = i % 10 == 5
                ? placed[random.Next(placed.Count)]
                : (new Vector3(Range(random, -30f, 30f), 0f, Range(random, -30f, 30f)), Range(random, 0f, 90f));
            placed.Add(box);
            // Layers run 0, 1, 2 in turn, so the mask 0b011 used by odd rays leaves out a third of
            // the boxes.
            PhysicsScene.Box("b" + i, box.Position, new Vector3(1f, 2f, 1f), i % 3, box.Yaw);
        }

        PhysicsApi.SyncTransforms();
        var filter = new EveryOtherFilter();
        // Holds more than the 600 boxes, so the reference list is not cut short.
        var all = new RaycastHit[700];
        for (int r = 0; r < 400; r++)
        {
            var origin = new Vector3(Range(random, -32f, 32f), Range(random, -0.5f, 0.5f), Range(random, -32f, 32f));
            float yaw = Range(random, 0f, MathF.Tau);
            var dir = new Vector3(MathF.Sin(yaw), Range(random, -0.05f, 0.05f), MathF.Cos(yaw));
            // Every eighth ray has length 0, which finds something only where it starts on a
            // surface.
            float length = r % 8 == 0 ? 0f : Range(random, 0f, 40f);
            int mask = r % 2 == 0 ? PhysicsApi.ALL_LAYERS : 0b011;

            int count = PhysicsApi.RaycastNonAlloc(origin, dir, all, length, mask);
            Collider? nearest = count > 0 ? all[0].Collider : null;
            Collider? nearestAccepted = null;
            for (int i = 0; i < count && nearestAccepted == null; i++)
            {
                nearestAccepted = filter.Accepts(all[i].Collider!) ? all[i].Collider : null;
            }

            PhysicsApi.Raycast(origin, dir, out RaycastHit plain, length, mask);
            PhysicsApi.Raycast(origin, dir, out RaycastHit filtered, length, mask, filter);
            // Compares references, so a tie between exact copies must go to the same collider in
            // both queries. On a miss both sides must be null.
            Assert.Same(nearest, plain.Collider);
            Assert.Same(nearestAccepted, filtered.Collider);
        }
    }

    private static float Range(Random random, float min, float max) => min + ((float)random.NextDouble() * (max - min));

    private sealed class NameFilter(string[] accepted) : IRaycastFilter
    {
        public bool Accepts(Collider collider) => accepted.Contains(collider.SceneObject.Name);
    }

    private sealed class EveryOtherFilter : IRaycastFilter
    {
        /// <summary>
        /// Skips the leading "b" and parses the rest, so "b12" is accepted and "b7" refused. A name
        /// of another form would throw.
        /// </summary>
        public bool Accepts(Collider collider) => int.Parse(collider.SceneObject.Name.AsSpan(1), System.Globalization.CultureInfo.InvariantCulture) % 2 == 0;
    }
}
