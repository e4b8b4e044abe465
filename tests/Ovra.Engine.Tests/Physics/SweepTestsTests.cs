using System.Numerics;
using Ovra.Engine.Physics;

namespace Ovra.Engine.Tests.Physics;

public class SweepTestsTests
{
    [Theory]
    [InlineData(0f, true, 4f)]
    [InlineData(0.5f, true, 4f)]
    [InlineData(0.8f, true, 4.1f)]
    [InlineData(1.01f, false, 0f)]
    public void Sphere_falling_onto_a_box(float x, bool expectHit, float expected)
    {
        // Radius 0.5 from height 5 onto a unit cube at the origin: on the face the centre stops at 1; past the
        // face it meets the edge at (0.5, 0.5) once 0.5 away from it.
        var box = new Obb(Vector3.Zero, new Vector3(0.5f), Quaternion.Identity);
        bool hit = SweepTests.SphereBox(new Vector3(x, 5, 0), -Vector3.UnitY, 0.5f, box, 10f, out float t, out _, out var point);
        Assert.Equal(expectHit, hit);
        if (expectHit)
        {
            Assert.Equal(expected, t, 4);
            Assert.True(OverlapTests.SphereBox(point, 1e-3f, box));
        }
    }

    [Fact]
    public void Sweeps_stop_where_the_overlap_starts()
    {
        // Against brute force: step the sphere along the ray and find the first overlap by bisection.
        var random = new Random(11);
        for (int i = 0; i < 400; i++)
        {
            var box = OverlapTestsTests.RandomBox(random);
            var a = OverlapTestsTests.RandomVector(random, 3f);
            var b = OverlapTestsTests.RandomVector(random, 3f);
            var c = OverlapTestsTests.RandomVector(random, 3f);
            var origin = OverlapTestsTests.RandomVector(random, 8f);
            var dir = Vector3.Normalize(-origin + OverlapTestsTests.RandomVector(random, 2f));
            float radius = 0.1f + ((float)random.NextDouble() * 1.5f);

            if (!OverlapTests.SphereBox(origin, radius, box))
            {
                bool hit = SweepTests.SphereBox(origin, dir, radius, box, 30f, out float t, out _, out _);
                AssertFirstContact(hit, t, s => OverlapTests.SphereBox(origin + (dir * s), radius, box));
            }

            if (!OverlapTests.SphereTriangle(origin, radius, a, b, c))
            {
                bool hit = SweepTests.SphereTriangle(origin, dir, radius, a, b, c, 30f, true, out float t, out _, out _);
                AssertFirstContact(hit, t, s => OverlapTests.SphereTriangle(origin + (dir * s), radius, a, b, c));
            }
        }
    }

    private static void AssertFirstContact(bool hit, float t, Func<float, bool> overlapsAt)
    {
        const int STEPS = 3000;
        float first = -1f;
        for (int k = 0; k <= STEPS; k++)
        {
            float s = 30f * k / STEPS;
            if (overlapsAt(s))
            {
                first = s;
                break;
            }
        }

        if (first < 0f)
        {
            // No sampled contact: a hit may only be a brief graze between two samples.
            Assert.True(!hit || overlapsAt(t + 1e-3f) || overlapsAt(t));
            return;
        }

        Assert.True(hit);
        Assert.InRange(t, first - (30f / STEPS) - 1e-3f, first + 1e-3f);
    }
}
