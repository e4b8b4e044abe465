/*
 * Pins down the segment test of Line2D and the point test of Box2D, whose results at the edges
 * depend on the order of the points. Each segment row goes through both the instance and the
 * static method, which must agree. The box cases probe one unit square wound both ways.
 */
using System.Numerics;
using Ovra.Core.Spatial;

namespace Ovra.Game.Tests.Core;

public class SpatialGeometryTests
{
    /// <summary>
    /// The first four rows are one crossing with its ends swapped. Collinear and parallel segments
    /// do not cross. When b ends on a at (1, 0), it crosses if it comes from below but not from
    /// above, so a point on the line counts with the upper side.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, bool> Segments => new()
    {
        { new(0, 0), new(2, 2), new(0, 2), new(2, 0), true },
        { new(2, 2), new(0, 0), new(0, 2), new(2, 0), true },
        { new(0, 0), new(2, 2), new(2, 0), new(0, 2), true },
        { new(2, 2), new(0, 0), new(2, 0), new(0, 2), true },
        { new(0, 0), new(2, 0), new(1, 0), new(3, 0), false },
        { new(0, 0), new(2, 0), new(0, 1), new(2, 1), false },
        { new(0, 0), new(2, 0), new(1, -1), new(1, 0), true },
        { new(0, 0), new(2, 0), new(1, 1), new(1, 0), false },
        { new(0, 0), new(1, 0), new(2, -1), new(2, 1), false },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void Segments_cross_by_orientation_signs(Vector2 a0, Vector2 a1, Vector2 b0, Vector2 b1, bool expected)
    {
        var a = new Line2D(a0, a1);
        var b = new Line2D(b0, b1);

        Assert.Equal(expected, a.Intersects(ref b));
        Assert.Equal(expected, Line2D.Intersects(a0, a1, b0, b1));
    }

    [Theory]
    [InlineData(0.5f, 0.5f, true, true)]
    [InlineData(0f, 0f, true, false)]
    [InlineData(0.5f, 0f, true, false)]
    [InlineData(1.5f, 0.5f, false, false)]
    [InlineData(-0.1f, 0.5f, false, false)]
    public void Box_contains_points_with_the_boundary_by_winding(float x, float y, bool counterClockwise, bool clockwise)
    {
        // The point (0.5, 0) lies on the bottom edge: inside for this winding, outside for the
        // clockwise one.
        var ccw = new Box2D(new(0, 0), new(1, 0), new(1, 1), new(0, 1));
        var cw = new Box2D(new(0, 1), new(1, 1), new(1, 0), new(0, 0));

        Assert.Equal(counterClockwise, ccw.ContainsPoint(new Vector2(x, y)));
        Assert.Equal(clockwise, cw.ContainsPoint(new Vector2(x, y)));
    }
}
