/*
 * Tests the shape-against-shape functions on cases worked out by hand, then uses the exact box and
 * sphere tests to check `Gjk` on random pairs. Closest points on a triangle are checked region by
 * region. The random helpers at the end take the caller's `Random`, so a fixed seed repeats the
 * same shapes, and `RandomVector` also serves the tree tests.
 */
using System.Numerics;
using Ovra.Engine.Physics;

namespace Ovra.Engine.Tests.Physics;

public class OverlapTestsTests
{
    /// <summary>
    /// A cube turned by 45 degrees reaches 0.707 along x, so contact ends at 0.5 + 0.707 = 1.207,
    /// between 1.15 and 1.25. On the diagonal the turned cube shows a flat face and the other its
    /// corner, giving the same 1.207: centres at 0.9, 0.9 are 1.273 apart and miss, those at 0.8,
    /// 0.8 are 1.131 apart and touch.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool> BoxBoxCases => new()
    {
        // A unit cube at the origin against a unit cube at the given centre, turned about y by the angle.
        { "apart on x", new Vector3(1.1f, 0, 0), 0f, false },
        { "faces touching", new Vector3(1f, 0, 0), 0f, true },
        { "turned corner reaches", new Vector3(1.15f, 0, 0), 45f, true },
        { "turned corner short", new Vector3(1.25f, 0, 0), 45f, false },
        { "apart diagonally", new Vector3(1.01f, 0, 1.01f), 0f, false },
        { "turned, diagonal gap stays", new Vector3(0.9f, 0, 0.9f), 45f, false },
        { "turned, diagonal gap closes", new Vector3(0.8f, 0, 0.8f), 45f, true },
    };

    [Theory]
    [MemberData(nameof(BoxBoxCases))]
    public void Box_box(string name, Vector3 center, float yaw, bool overlap)
    {
        var a = new Obb(Vector3.Zero, new Vector3(0.5f), Quaternion.Identity);
        var b = new Obb(center, new Vector3(0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        Assert.True(overlap == OverlapTests.BoxBox(a, b), name);
        // The answer must not depend on which box comes first.
        Assert.True(overlap == OverlapTests.BoxBox(b, a), name + " swapped");
    }

    /// <summary>
    /// A triangle lying exactly in a face plane counts as touching. The piercing triangle has all
    /// its corners outside the box, so testing the corners alone would miss it.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, bool> BoxTriangleCases => new()
    {
        { "floor under the box", new Vector3(-5, -0.5f, -5), new Vector3(-5, -0.5f, 5), new Vector3(5, -0.5f, 0), true },
        { "floor just below", new Vector3(-5, -0.51f, -5), new Vector3(-5, -0.51f, 5), new Vector3(5, -0.51f, 0), false },
        { "slanted past the corner", new Vector3(0.6f, -1, 0), new Vector3(0.6f, 1, 0), new Vector3(1.2f, 0, 3), false },
        { "piercing the box", new Vector3(0, -3, 0), new Vector3(0, 3, 0.2f), new Vector3(0.1f, 0, 3), true },
        { "beyond the edge diagonal", new Vector3(0.8f, 0, -2), new Vector3(0.8f, 0, 2), new Vector3(2, 0, 0), false },
    };

    [Theory]
    [MemberData(nameof(BoxTriangleCases))]
    public void Box_triangle(string name, Vector3 a, Vector3 b, Vector3 c, bool overlap)
    {
        var box = new Obb(Vector3.Zero, new Vector3(0.5f), Quaternion.Identity);
        Assert.True(overlap == OverlapTests.BoxTriangle(box, a, b, c), name);
    }

    [Fact]
    public void Gjk_agrees_with_the_exact_tests_away_from_contact()
    {
        var random = new Random(7);
        int checkedPairs = 0;
        for (int i = 0; i < 3000; i++)
        {
            var boxA = RandomBox(random);
            var boxB = RandomBox(random);
            var sphereCenter = RandomVector(random, 3f);
            float radius = 0.2f + ((float)random.NextDouble() * 1.5f);

            bool exactBoxes = OverlapTests.BoxBox(boxA, boxB);
            bool exactSphere = OverlapTests.SphereBox(sphereCenter, radius, boxA);

            // Skip pairs within a hair of touching, where either answer is fair.
            var grownA = new Obb(boxA.Center, boxA.HalfExtents * 1.02f, boxA.Rotation);
            var shrunkA = new Obb(boxA.Center, boxA.HalfExtents * 0.98f, boxA.Rotation);
            // Growing a box can only add overlap, so when the shrunken and the grown box agree,
            // the true size must give that answer too, with about 2% to spare.
            if (OverlapTests.BoxBox(grownA, boxB) == OverlapTests.BoxBox(shrunkA, boxB))
            {
                Assert.Equal(exactBoxes, Gjk.Intersect(ConvexShape.FromBox(boxA), ConvexShape.FromBox(boxB)));
                checkedPairs++;
            }

            if (OverlapTests.SphereBox(sphereCenter, radius * 1.02f, boxA) == OverlapTests.SphereBox(sphereCenter, radius * 0.98f, boxA))
            {
                Assert.Equal(exactSphere, Gjk.Intersect(ConvexShape.Sphere(sphereCenter, radius), ConvexShape.FromBox(boxA)));
            }
        }

        // Guards against a run that skips nearly everything: over a third of the 3000 box pairs
        // must really have been compared. Sphere pairs are not counted.
        Assert.True(checkedPairs > 1000);
    }

    /// <summary>
    /// At y 2.7 the capsule's lowest point is 1.7 - 0.5 = 1.2, above the cube's top at 0.5. At x
    /// 0.95 its side reaches in to 0.45 and touches, while at x 1.6 it stops at 1.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0f, true)]
    [InlineData(0f, 2.7f, 0f, false)]
    [InlineData(0.95f, 0.5f, 0f, true)]
    [InlineData(1.6f, 1f, 0f, false)]
    public void Capsule_against_a_box_by_gjk(float x, float y, float z, bool overlap)
    {
        // Upright capsule from y - 1 to y + 1, radius 0.5, against a unit cube at the origin.
        var capsule = ConvexShape.Capsule(new Vector3(x, y - 1f, z), new Vector3(x, y + 1f, z), 0.5f);
        var box = ConvexShape.FromBox(new Obb(Vector3.Zero, new Vector3(0.5f), Quaternion.Identity));
        Assert.Equal(overlap, OverlapTests.Convex(capsule, box));
    }

    [Fact]
    public void Closest_point_on_triangle_by_region()
    {
        var a = Vector3.Zero;
        var b = Vector3.UnitX;
        var c = Vector3.UnitZ;
        // The four points fall in turn to corner a, edge ab, the slanted edge bc and the inside of
        // the face.
        AssertNear(a, ClosestPoints.OnTriangle(new Vector3(-1, 3, -1), a, b, c));
        AssertNear(new Vector3(0.5f, 0, 0), ClosestPoints.OnTriangle(new Vector3(0.5f, 1, -2), a, b, c));
        AssertNear(new Vector3(0.5f, 0, 0.5f), ClosestPoints.OnTriangle(new Vector3(1, 0, 1), a, b, c));
        AssertNear(new Vector3(0.2f, 0, 0.2f), ClosestPoints.OnTriangle(new Vector3(0.2f, 4, 0.2f), a, b, c));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    internal static Obb RandomBox(Random random)
    {
        // The small offset gives even a zero draw a direction, as normalizing a zero vector yields
        // NaN.
        var axis = Vector3.Normalize(RandomVector(random, 1f) + new Vector3(0.01f));
        var rotation = Quaternion.CreateFromAxisAngle(axis, (float)random.NextDouble() * MathF.Tau);
        // Half extents come out between 0.2 and 1.4, so no box is flat.
        var half = new Vector3(0.2f) + (Vector3.Abs(RandomVector(random, 1f)) * 1.2f);
        return new Obb(RandomVector(random, 2.5f), half, rotation);
    }

    /// <summary>
    /// Each component lies between -scale and scale: a draw of 0.75 with scale 3 gives (0.75 - 0.5)
    /// * 6 = 1.5. The points fill a cube, not a ball.
    /// </summary>
    internal static Vector3 RandomVector(Random random, float scale) =>
        new Vector3((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * (2f * scale);
}
