/*
 * Checks the single-shape ray tests for sphere, turned box, capsule and triangle against distances
 * worked out by hand. The theories feed named rows of rays to one fixed shape, use the name as the
 * failure message, and compare the distance only when a hit is expected. Together they fix the
 * edge rules: touching counts as a hit, a ray that starts inside a solid shape misses it, and
 * triangles are one-sided unless back faces are asked for.
 */
using System.Numerics;
using Ovra.Engine.Physics;

namespace Ovra.Engine.Tests.Physics;

public class RayTestsTests
{
    private static readonly Vector3 Down = -Vector3.UnitY;

    /// <summary>
    /// The sphere's top is at height 1, so a ray from height 10 travels 9. The length limit is
    /// inclusive: 9 reaches the surface and 8.99 does not. The tangent ray at x = 1 touches the
    /// side at height 0, hence 10.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, bool, float> SphereCases => new()
    {
        { "head on", new Vector3(0, 10, 0), Down, 100f, true, 9f },
        { "miss beside", new Vector3(2, 10, 0), Down, 100f, false, 0f },
        { "tangent grazes", new Vector3(1, 10, 0), Down, 100f, true, 10f },
        { "ends exactly at surface", new Vector3(0, 10, 0), Down, 9f, true, 9f },
        { "ends short of surface", new Vector3(0, 10, 0), Down, 8.99f, false, 0f },
        { "starts inside", new Vector3(0, 0.5f, 0), Down, 100f, false, 0f },
        { "points away", new Vector3(0, 10, 0), Vector3.UnitY, 100f, false, 0f },
    };

    [Theory]
    [MemberData(nameof(SphereCases))]
    public void Sphere_of_radius_one_at_origin(string name, Vector3 origin, Vector3 dir, float maxT, bool hit, float t)
    {
        bool result = RayTests.Sphere(origin, dir, Vector3.Zero, 1f, maxT, out float distance, out _);
        Assert.True(hit == result, name);
        if (hit)
        {
            Assert.Equal(t, distance, 3);
        }
    }

    /// <summary>
    /// Edges belong to the box: x = 1 hits and 1.001 misses. A ray lying in the top plane also
    /// hits, but enters through the side at x = -1, so it travels 9 and the normal is -X rather
    /// than up.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, bool, float, Vector3> BoxCases => new()
    {
        // Box of half extents (1, 0.5, 2) centred on (0, -0.5, 0): its top face lies at height 0.
        { "top face at height 0", new Vector3(0.3f, 1000, 0), Down, 2000f, true, 1000f, Vector3.UnitY },
        { "top edge corner", new Vector3(1, 5, 2), Down, 100f, true, 5f, Vector3.UnitY },
        { "just outside", new Vector3(1.001f, 5, 0), Down, 100f, false, 0f, default },
        { "side face", new Vector3(-10, -0.5f, 0), Vector3.UnitX, 100f, true, 9f, -Vector3.UnitX },
        { "starts inside", new Vector3(0, -0.5f, 0), Vector3.UnitX, 100f, false, 0f, default },
        { "along the top plane", new Vector3(-10, 0, 0), Vector3.UnitX, 100f, true, 9f, -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(BoxCases))]
    public void Axis_aligned_box(string name, Vector3 origin, Vector3 dir, float maxT, bool hit, float t, Vector3 normal)
    {
        var box = new Obb(new Vector3(0, -0.5f, 0), new Vector3(1, 0.5f, 2), Quaternion.Identity);
        bool result = RayTests.Box(box, origin, dir, maxT, out float distance, out var n);
        Assert.True(hit == result, name);
        if (hit)
        {
            Assert.Equal(t, distance, 3);
            // Normals are compared exactly, so an axis-aligned box must return a clean unit axis.
            Assert.Equal(normal, n);
        }
    }

    [Fact]
    public void Rotated_box_is_hit_on_its_turned_corner()
    {
        // A unit cube turned 45 degrees about y reaches out to sqrt(2)/2 along x.
        var box = new Obb(Vector3.Zero, new Vector3(0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f));
        Assert.True(RayTests.Box(box, new Vector3(-5, 0, 0), Vector3.UnitX, 10f, out float t, out _));
        // The corner is about 0.7071 from the centre, so the distance is about 4.2929. The ray
        // below, at z = 0.72, passes just beyond the corner on the other axis.
        Assert.Equal(5f - (MathF.Sqrt(2f) / 2f), t, 4);
        Assert.False(RayTests.Box(box, new Vector3(-5, 0, 0.72f), Vector3.UnitX, 10f, out _, out _));
    }

    /// <summary>
    /// The caps stretch the shape from height -0.5 to 2.5: from 10 above that leaves 7.5, from 10
    /// below 9.5. The miss passes 0.6 from the axis, outside the radius of 0.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, bool, float> CapsuleCases => new()
    {
        // Capsule from (0, 0, 0) to (0, 2, 0), radius 0.5.
        { "side", new Vector3(-5, 1, 0), Vector3.UnitX, true, 4.5f },
        { "top cap", new Vector3(0, 10, 0), Down, true, 7.5f },
        { "bottom cap", new Vector3(0, -10, 0), Vector3.UnitY, true, 9.5f },
        { "miss", new Vector3(-5, 1, 0.6f), Vector3.UnitX, false, 0f },
        { "starts inside", new Vector3(0, 1, 0), Vector3.UnitX, false, 0f },
    };

    [Theory]
    [MemberData(nameof(CapsuleCases))]
    public void Capsule(string name, Vector3 origin, Vector3 dir, bool hit, float t)
    {
        bool result = RayTests.Capsule(origin, dir, Vector3.Zero, new Vector3(0, 2, 0), 0.5f, 100f, out float distance, out _);
        Assert.True(hit == result, name);
        if (hit)
        {
            Assert.Equal(t, distance, 3);
        }
    }

    /// <summary>
    /// A hit from above is expected in both rows, since the flag may only add the back side and
    /// never take away the front.
    /// </summary>
    [Theory]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    public void Triangle_faces(bool backFaces, bool hitFromAbove, bool hitFromBelow)
    {
        // Winding (0,0,0) (0,0,1) (1,0,0): Cross(b - a, c - a) points up, so the front faces up.
        var a = Vector3.Zero;
        var e1 = Vector3.UnitZ;
        var e2 = Vector3.UnitX;
        // Takes one corner and the two edges leaving it, not three corners. The point (0.2, 0.2)
        // is well inside, as 0.2 + 0.2 is below 1, so only the facing decides.
        Assert.Equal(hitFromAbove, RayTests.Triangle(new Vector3(0.2f, 1, 0.2f), Down, a, e1, e2, 10f, backFaces, out _));
        Assert.Equal(hitFromBelow, RayTests.Triangle(new Vector3(0.2f, -1, 0.2f), Vector3.UnitY, a, e1, e2, 10f, backFaces, out _));
    }

    /// <summary>
    /// Four of the points lie on the diagonal, including both its ends; (1, 0) is a corner of the
    /// second triangle only.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 0f)]
    public void Ray_through_a_shared_edge_or_vertex_of_a_quad_hits(float x, float z)
    {
        // A unit quad of two triangles meeting on the diagonal x = z.
        var v = new[] { Vector3.Zero, Vector3.UnitZ, new Vector3(1, 0, 1), Vector3.UnitX };
        bool first = RayTests.Triangle(new Vector3(x, 5, z), Down, v[0], v[1] - v[0], v[2] - v[0], 10f, false, out float t0);
        bool second = RayTests.Triangle(new Vector3(x, 5, z), Down, v[0], v[2] - v[0], v[3] - v[0], 10f, false, out float t1);
        // Either triangle may claim a point on the shared edge, or both; what must not happen is
        // that rounding makes both miss and leaves a crack.
        Assert.True(first || second);
        Assert.Equal(5f, first ? t0 : t1, 4);
    }
}
