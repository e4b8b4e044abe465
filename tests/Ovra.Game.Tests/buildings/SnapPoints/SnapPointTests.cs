/*
 * Checks how snap points are matched against those of placed buildings. Placing a building makes
 * its points known to the manager, and removing it takes them away. A free-standing probe point is
 * then compared by grid type, facing, height and distance, and the manager reports the offset
 * between the two. The island must be started before the manager can be looked up, which the
 * constructor does for each case.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Engine;
using Ovra.Engine.Scenes;
using Ovra.Game.Tests.Tools;

namespace Ovra.Game.Tests.Buildings.SnapPoints;

public sealed class SnapPointTests : IDisposable
{
    private readonly ToolIsland _island = new();

    public SnapPointTests() => _island.Start();

    public void Dispose() => _island.Dispose();

    private SnapPointManager Snaps => RootManager.GetManager<SnapPointManager>();

    /// <summary>
    /// The delta is what remains of the yaw after whole grid steps: 150 - 2 x 60 = 30 and 330 - 3 x
    /// 90 = 60. A yaw of -30 is the same facing as 330 and must also give 60, where a plain C#
    /// remainder would give -30.
    /// </summary>
    [Theory]
    [InlineData(SnapPoint.SnapDegree.Degrees60, 150f, 30f)]
    [InlineData(SnapPoint.SnapDegree.Degrees90, 330f, 60f)]
    [InlineData(SnapPoint.SnapDegree.Degrees90, -30f, 60f)]
    public void The_rotation_delta_is_the_yaw_on_the_grid(SnapPoint.SnapDegree degree, float yaw, float expected)
    {
        SnapPoint point = Point(Vector3.Zero, yaw, degree);
        Assert.Equal(expected, point.RotationDelta, 2);
    }

    [Fact]
    public void Placed_points_register_match_by_facing_and_distance_and_leave_with_their_building()
    {
        BuildingSetting wall = _island.House("Wall", 0, new Vector3(1f, 0.1f, 0f));
        Building placed = _island.Place(wall, new Vector3(0f, 0f, 0f));

        Assert.True(Snaps.CheckOverlap(Point(new Vector3(1.4f, 0.1f, 0.3f), 0f), out Vector3 offset));
        // The offset is probe minus placed point: 1.4 - 1 = 0.4 in x and 0.3 - 0 in z.
        Assert.Equal(0.4f, offset.X, 3);
        Assert.Equal(0.3f, offset.Z, 3);
        // On the 90 degree grid 90.005 leaves 0.005, near enough to the wall's 0. The next probe
        // leaves 0.02 and is refused, so the tolerance lies between the two.
        Assert.True(Snaps.CheckOverlap(Point(new Vector3(1f, 0.1f, 0f), 90.005f), out _), "0.005 apart on the grid");
        Assert.False(Snaps.CheckOverlap(Point(new Vector3(1f, 0.1f, 0f), 0.02f), out _));
        Assert.False(Snaps.CheckOverlap(Point(new Vector3(1f, 1.2f, 0f), 0f), out _), "more than 2 x 0.5 above");
        // Same place and facing, but points of different grid types do not match.
        Assert.False(Snaps.CheckOverlap(Point(new Vector3(1f, 0.1f, 0f), 0f, SnapPoint.SnapDegree.Degrees60), out _));

        _island.Registry.Remove(placed);
        // The first probe still exists within 0.5 of this spot with the same facing, so a miss
        // also shows that probes do not register themselves.
        Assert.False(Snaps.CheckOverlap(Point(new Vector3(1f, 0.1f, 0f), 0f), out _));
    }

    [Theory]
    [InlineData(true, -0.3f, false)] // the nearer other type is reached first and stays the best
    [InlineData(false, 0.5f, true)] // the same type reached first wins, the nearer other type is ignored
    public void The_type_preferring_check_keeps_a_matching_point_once_it_is_the_best(bool otherTypeFirst, float expectedOffsetX, bool expectedSameType)
    {
        BuildingSetting wall = _island.House("Wall", 0, new Vector3(0f, 0.1f, 0f));
        BuildingSetting tower = _island.House("Tower", 0, new Vector3(0f, 0.1f, 0f));
        // Placing order decides which point the check reaches first. From the probe at x 10 the
        // tower at 10.3 gives offset -0.3 and the wall at 9.5 gives 0.5, so the sign and size tell
        // which one won.
        if (otherTypeFirst)
        {
            _island.Place(tower, new Vector3(10.3f, 0f, 0f));
            _island.Place(wall, new Vector3(9.5f, 0f, 0f));
        }
        else
        {
            _island.Place(wall, new Vector3(9.5f, 0f, 0f));
            _island.Place(tower, new Vector3(10.3f, 0f, 0f));
        }

        Assert.True(Snaps.CheckOverlap(Point(new Vector3(10f, 0.1f, 0f), 0f), wall, out Vector3 offset, out bool sameType));
        Assert.Equal(expectedSameType, sameType);
        Assert.Equal(expectedOffsetX, offset.X, 3);
    }

    private static SnapPoint Point(Vector3 position, float yaw, SnapPoint.SnapDegree degree = SnapPoint.SnapDegree.Degrees90)
    {
        var holder = new SceneObject("Holder");
        holder.Transform.Position = position;
        holder.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        var child = new SceneObject("Snap");
        // Attached without keeping its world pose, the child takes over the holder's position and
        // yaw.
        child.Transform.SetParent(holder.Transform, false);
        SnapPoint point = child.AddComponent<SnapPoint>();
        point.DegreeType = degree;
        // The delta depends on both the yaw and the grid type, so it is recomputed once both are
        // set.
        point.UpdateRotationDelta();
        return point;
    }
}
