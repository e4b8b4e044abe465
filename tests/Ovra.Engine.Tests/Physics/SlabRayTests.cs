/*
 * Checks SlabRay, which tells whether a segment meets an axis-aligned box and at what distance it
 * enters. Named cases fix the rules by hand: touching counts, a start inside enters at 0, and a
 * grow margin widens the box on all sides. A random run then compares it with Scalar, a plain
 * version of the same test kept here as the reference. Inputs that are not a number must give a
 * miss.
 */
using System.Numerics;
using Ovra.Engine.Physics;

namespace Ovra.Engine.Tests.Physics;

public class SlabRayTests
{
    private static readonly Vector3 BoxMin = new(-1f, -1f, -1f);
    private static readonly Vector3 BoxMax = new(1f, 2f, 3f);

    /// <summary>
    /// The box reaches 1, 2 and 3 on its upper sides, so mixed-up axes would show. With a margin of
    /// 0.5 its lower face drops to -1.5, which takes in the ray at -1.4, and its near side moves to
    /// x = -1.5, so the distance is 3.5 instead of 4.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, float, bool, float> Cases => new()
    {
        { "head on", new Vector3(-5, 0, 0), Vector3.UnitX, 100f, 0f, true, 4f },
        { "starts inside", Vector3.Zero, Vector3.UnitX, 100f, 0f, true, 0f },
        { "starts on a face", new Vector3(-1, 0, 0), Vector3.UnitX, 100f, 0f, true, 0f },
        { "ends short of it", new Vector3(-5, 0, 0), Vector3.UnitX, 3.9f, 0f, false, 0f },
        { "ends on its face", new Vector3(-5, 0, 0), Vector3.UnitX, 4f, 0f, true, 4f },
        { "zero length outside", new Vector3(-5, 0, 0), Vector3.UnitX, 0f, 0f, false, 0f },
        { "zero length inside", Vector3.Zero, Vector3.UnitX, 0f, 0f, true, 0f },
        { "points away", new Vector3(-5, 0, 0), -Vector3.UnitX, 100f, 0f, false, 0f },
        { "parallel, beside", new Vector3(-5, 2.5f, 0), Vector3.UnitX, 100f, 0f, false, 0f },
        { "parallel, along its lower face", new Vector3(-5, -1f, 0), Vector3.UnitX, 100f, 0f, true, 4f },
        { "below, reached by the margin", new Vector3(-5, -1.4f, 0), Vector3.UnitX, 100f, 0.5f, true, 3.5f },
        { "diagonal through a corner", new Vector3(-2, -2, -2), Vector3.Normalize(Vector3.One), 100f, 0f, true, MathF.Sqrt(3f) },
        { "origin not a number", new Vector3(float.NaN, 0, 0), Vector3.UnitX, 100f, 0f, false, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Meets_the_box_where_the_segment_enters_it(string name, Vector3 origin, Vector3 dir, float maxT, float grow, bool hit, float enter)
    {
        bool result = new SlabRay(origin, dir, grow).Enters(BoxMin, BoxMax, maxT, out float t);

        Assert.True(hit == result, name);
        if (hit)
        {
            Assert.Equal(enter, t, 4);
        }
    }

    [Fact]
    public void Agrees_with_the_scalar_slab_test_on_random_segments_and_boxes()
    {
        // The fixed seed repeats the same cases on each run, so the case number in the failure
        // message can be found again.
        var random = new Random(11);
        for (int i = 0; i < 20000; i++)
        {
            var center = OverlapTestsTests.RandomVector(random, 20f);
            // Half sizes must not be negative, or min and max would swap.
            var half = Vector3.Abs(OverlapTestsTests.RandomVector(random, 5f));
            var min = center - half;
            var max = center + half;
            var origin = OverlapTestsTests.RandomVector(random, 30f);

            // Every fourth ray lies in a coordinate plane, as level and vertical rays do.
            var dir = OverlapTestsTests.RandomVector(random, 1f);
            if (i % 4 == 0)
            {
                dir.Y = 0f;
            }

            // A vector close to zero has no usable direction to normalise, so a fixed axis
            // replaces it.
            dir = dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) : Vector3.UnitZ;
            float maxT = (float)random.NextDouble() * 60f;
            float grow = i % 3 == 0 ? 0.05f : 0f;

            // Scalar has no margin of its own, so the box is grown before the call.
            bool expected = Scalar(min - new Vector3(grow), max + new Vector3(grow), origin, dir, maxT, out float expectedEnter);
            bool actual = new SlabRay(origin, dir, grow).Enters(min, max, maxT, out float enter);

            Assert.Equal(expected, actual);
            if (expected)
            {
                // Compared exactly, so a change in the order of arithmetic can fail here even when
                // the result is only a rounding step away.
                Assert.True(expectedEnter == enter, $"case {i}: {expectedEnter} against {enter}");
            }
        }
    }

    [Fact]
    public void Misses_a_box_that_is_not_a_number()
    {
        var ray = new SlabRay(new Vector3(-5, 0, 0), Vector3.UnitX);

        Assert.False(ray.Enters(new Vector3(float.NaN, -1, -1), BoxMax, 100f, out _));
        Assert.False(ray.Enters(BoxMin, new Vector3(1, float.NaN, 1), 100f, out _));
    }

    /// <summary>The plain form of the test, lane by lane with the standard min and max.</summary>
    private static bool Scalar(Vector3 min, Vector3 max, Vector3 origin, Vector3 dir, float maxT, out float enter)
    {
        var inv = new Vector3(Inverse(dir.X), Inverse(dir.Y), Inverse(dir.Z));
        var t1 = (min - origin) * inv;
        var t2 = (max - origin) * inv;
        // A negative direction meets the far plane first; taking min and max per axis puts entry
        // and exit in order for either sign.
        var tMin = Vector3.Min(t1, t2);
        var tMax = Vector3.Max(t1, t2);
        // The segment is inside once it has entered the last slab, and the 0 keeps a start inside
        // the box from giving a negative distance. For x from -1 to 1 and a ray from -5 along +X,
        // entry is 4 and exit 6.
        enter = MathF.Max(MathF.Max(tMin.X, tMin.Y), MathF.Max(tMin.Z, 0f));
        float exit = MathF.Min(MathF.Min(tMax.X, tMax.Y), MathF.Min(tMax.Z, maxT));
        // Equality counts as a hit, which lets a segment end exactly on a face.
        return enter <= exit;
    }

    /// <summary>
    /// A zero component would give infinity, and infinity times a zero offset is not a number. The
    /// tiny substitute keeps the result finite, so a ray lying exactly in a face still gets 0
    /// there.
    /// </summary>
    private static float Inverse(float v) => 1f / (MathF.Abs(v) < 1e-20f ? 1e-20f : v);
}
