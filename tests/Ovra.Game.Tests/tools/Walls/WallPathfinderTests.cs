/*
 * Checks the wall pathfinder's routes around boxes on the ground plane. A finder is filled in a
 * fixed order: register the colliders, set the grid bounds, hash the points and edges, then
 * search. Routes come back from the end to the start as X and Z pairs. The tests cover detours,
 * height differences, buried corners, failed searches that return a partial route, and agreement
 * between cached and uncached searches.
 */
using System.Numerics;
using Ovra.Core.Spatial;
using Ovra.Tools.BuildingToolValidators;

namespace Ovra.Game.Tests.Tools.Walls;

public sealed class WallPathfinderTests
{
    private const float EDGE_PADDING = 0.3f;
    private const float POINT_PADDING = 0.6f;
    private const float BAND = 2f;

    /// <summary>
    /// In the second row start and end coincide, and the path still holds both points.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -5f, 0f, 0f, 5f)]
    [InlineData(3f, 1f, 3f, 3f, 1f, 3f)]
    public void Without_obstacles_the_path_is_the_end_then_the_start(float sx, float sy, float sz, float ex, float ey, float ez)
    {
        WallPathfinder finder = Hashed();
        ArrayList<Vector2> path = default;

        Assert.True(finder.Pathfind(new Vector3(sx, sy, sz), new Vector3(ex, ey, ez), ref path));

        Assert.Equal(new[] { new Vector2(ex, ez), new Vector2(sx, sz) }, Points(path));
        // The search leaves neither its start nor its end among the stored corner points.
        Assert.Equal(0, finder.Points.Count);
    }

    [Fact]
    public void A_box_across_the_line_is_walked_around_by_its_corners_and_a_second_search_finds_the_same_route()
    {
        WallPathfinder finder = Hashed(Box(Vector3.Zero, new Vector3(2f, 1f, 0.5f)));
        ArrayList<Vector2> path = default;
        ArrayList<Vector2> again = default;

        Assert.True(finder.Pathfind(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), ref path));
        Assert.True(finder.Pathfind(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), ref again));

        Vector2[] route = Points(path);
        // A detour needs at least the end, two corners and the start.
        Assert.True(route.Length >= 4, string.Join(" ", route));
        Assert.Equal(new Vector2(0f, 5f), route[0]);
        Assert.Equal(new Vector2(0f, -5f), route[^1]);
        for (int i = 1; i + 1 < route.Length; i++)
        {
            Assert.True(MathF.Abs(route[i].X) > 2f, "a corner node lies outside the box: " + route[i]);
        }

        for (int i = 0; i + 1 < route.Length; i++)
        {
            Assert.False(CrossesBox(route[i], route[i + 1], new Vector2(2f, 0.5f)), $"the step {route[i]} to {route[i + 1]} crosses the box");
        }

        // Equal routes show that the first search left nothing in the finder that changes the
        // second.
        Assert.Equal(route, Points(again));
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(-2f, true)]
    [InlineData(1.9f, false)]
    [InlineData(-1.9f, false)]
    public void A_box_whose_bottom_lies_a_band_or_more_off_the_ends_heights_does_not_block(float bottom, bool free)
    {
        // The box is 2 high, so its centre lies 1 above the requested bottom. At a bottom of -2 it
        // reaches up to 0, the height of the ends, and still does not block: the bottom decides,
        // not the top.
        WallPathfinder finder = Hashed(Box(new Vector3(0f, bottom + 1f, 0f), new Vector3(2f, 1f, 0.5f)));
        ArrayList<Vector2> path = default;

        Assert.True(finder.Pathfind(new Vector3(0f, 0f, -5f), new Vector3(0f, 0f, 5f), ref path));

        // A path of two points is the straight line. Blocked rows succeed as well, but by a detour
        // with more points.
        Assert.Equal(free, path.Count == 2);
    }

    [Theory]
    [InlineData(0f, 6, 7)]
    [InlineData(5f, 8, 8)]
    public void Corners_and_sides_buried_in_a_neighbour_of_similar_height_are_dropped(float secondBottom, int points, int edges)
    {
        // A deep box over the right part of a small one: at the same height it buries the small one's two right
        // corners and its right side, while its own corners stick out beyond the small one.
        WallPathfinder finder = Hashed(
            Box(new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 1f)),
            Box(new Vector3(1.2f, secondBottom + 1f, 0f), new Vector3(1f, 1f, 2f)));

        // Two boxes have 8 corners and 8 sides. At equal height the small box loses two corners
        // and one side, giving 6 and 7; with bottoms 5 apart, beyond the band of 2, nothing is
        // dropped.
        Assert.Equal((points, edges), (finder.Points.Count, finder.Edges.Count));
    }

    [Fact]
    public void A_detour_that_needs_corners_outside_the_candidate_square_fails_and_keeps_the_route_to_the_closest_node()
    {
        // A long barrier across a short wall: its corners lie far beyond half the wall's length plus 10.
        WallPathfinder finder = Hashed(Box(Vector3.Zero, new Vector3(40f, 1f, 0.5f)));
        ArrayList<Vector2> path = default;

        // The wall is 4 long, so candidates reach 2 + 10 = 12 units, while the barrier's corners
        // lie at about 40.
        Assert.False(finder.Pathfind(new Vector3(0f, 0f, -2f), new Vector3(0f, 0f, 2f), ref path));

        Vector2[] route = Points(path);
        // With no corner to go to, the start itself is the closest node reached and makes up the
        // whole route. The four corners do exist in the finder, as the next check shows.
        Assert.Equal(new[] { new Vector2(0f, -2f) }, route);
        Assert.Equal(4, finder.Points.Count);
    }

    [Fact]
    public void A_budget_run_out_gives_the_route_from_the_node_closest_to_the_end_back_to_the_start()
    {
        // Rows of posts make many corners that see each other; the end is sealed in a box so the search never pops it.
        var boxes = new List<(Vector3, Vector3)>();
        for (int x = -6; x <= 6; x++)
        {
            for (int z = -6; z <= 6; z++)
            {
                // Leaves out the post at the origin, where the search starts.
                if (x != 0 || z != 0)
                {
                    boxes.Add(Box(new Vector3(x * 3f, 1f, z * 3f), new Vector3(0.3f, 1f, 0.3f)));
                }
            }
        }

        boxes.Add(Box(new Vector3(12f, 1f, 12f), new Vector3(1.5f, 1f, 1.5f)));
        WallPathfinder finder = Hashed(boxes.ToArray());
        ArrayList<Vector2> path = default;

        Assert.False(finder.Pathfind(new Vector3(0f, 0f, 0f), new Vector3(12f, 0f, 12f), ref path));

        Vector2[] route = Points(path);
        Assert.True(route.Length >= 2, string.Join(" ", route));
        Assert.Equal(Vector2.Zero, route[^1]);
        // The far end of the route comes first, so the first point is the node nearest to the
        // unreachable end.
        Assert.True(Vector2.Distance(route[0], new Vector2(12f, 12f)) < 3f, "the route ends next to the sealed end: " + route[0]);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_search_over_a_fresh_hashing_finds_the_routes_that_a_search_without_any_cache_finds(int seed)
    {
        // A crowded town of turned boxes at a few heights, and wall lines thrown across it.
        var random = new Random(seed);
        var finder = default(WallPathfinder);
        for (int i = 0; i < 220; i++)
        {
            // Centres at 1, 2.5 and 4 with a half height of 1 give bottoms at 0, 1.5 and 3.
            // Against line ends at heights 0 to 2 and a band of 2, the same box can block one line
            // and not another.
            var centre = new Vector3(random.NextSingle() * 70f, (random.Next(3) * 1.5f) + 1f, random.NextSingle() * 70f);
            var half = new Vector3(0.5f + (random.NextSingle() * 1.5f), 1f, 0.5f + (random.NextSingle() * 1.5f));
            // Half a turn is enough, since a box turned by 180 degrees covers the same ground.
            float yaw = random.NextSingle() * MathF.PI;
            finder.RegisterCollider(centre, half, new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw)), EDGE_PADDING, POINT_PADDING);
        }

        // The town spans 0 to 70, with its middle at 35. A grid of 24 cells of 4 units spans 96,
        // which leaves a margin around it.
        finder.SetBounds(new Vector2(4f, 4f), new Vector2Int(24, 24), new Vector2(35f, 35f), BAND);
        finder.HashPointsAndEdges();
        var lines = new (Vector3 Start, Vector3 End)[12];
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i] = (new Vector3(random.NextSingle() * 70f, random.Next(3), random.NextSingle() * 70f), new Vector3(random.NextSingle() * 70f, random.Next(3), random.NextSingle() * 70f));
        }

        foreach ((Vector3 start, Vector3 end) in lines)
        {
            // The switch is static and flips on each call, so it is flipped back in the finally
            // block even when the search or the assertion throws. Otherwise later searches would
            // run with the wrong setting.
            WallPathfinder.ToggleWallPathFinderPointCache();
            (bool Found, Vector2[] Route) plain;
            try
            {
                Assert.False(WallPathfinder.UseCache);
                plain = Search(ref finder, start, end);
            }
            finally
            {
                WallPathfinder.ToggleWallPathFinderPointCache();
            }

            // Hashing again separates this line from the searches before it. The fresh search is
            // then the first after a hashing, and the warm one repeats it with whatever the fresh
            // one stored.
            finder.HashPointsAndEdges();
            (bool Found, Vector2[] Route) fresh = Search(ref finder, start, end);
            (bool Found, Vector2[] Route) warm = Search(ref finder, start, end);

            Assert.Equal(plain.Found, fresh.Found);
            Assert.Equal(plain.Route, fresh.Route);
            Assert.Equal(plain.Found, warm.Found);
            Assert.Equal(plain.Route, warm.Route);
        }
    }

    /// <summary>
    /// The finder is a struct, so it is passed by reference to keep what one search stores for the
    /// next.
    /// </summary>
    private static (bool Found, Vector2[] Route) Search(ref WallPathfinder finder, Vector3 start, Vector3 end)
    {
        ArrayList<Vector2> path = default;
        bool found = finder.Pathfind(start, end, ref path);
        return (found, Points(path));
    }

    private static (Vector3 Centre, Vector3 HalfExtents) Box(Vector3 centre, Vector3 halfExtents) => (centre, halfExtents);

    private static WallPathfinder Hashed(params (Vector3 Centre, Vector3 HalfExtents)[] boxes)
    {
        var finder = default(WallPathfinder);
        foreach ((Vector3 centre, Vector3 half) in boxes)
        {
            finder.RegisterCollider(centre, half, Vector3.UnitZ, EDGE_PADDING, POINT_PADDING);
        }

        // 32 cells of 4 units span 128 around the origin, wide enough for the widest barrier used
        // here, which reaches 40 to either side.
        finder.SetBounds(new Vector2(4f, 4f), new Vector2Int(32, 32), Vector2.Zero, BAND);
        finder.HashPointsAndEdges();
        return finder;
    }

    private static Vector2[] Points(ArrayList<Vector2> path)
    {
        var points = new Vector2[path.Count];
        for (int i = 0; i < path.Count; i++)
        {
            points[i] = path[i];
        }

        return points;
    }

    /// <summary>
    /// Tests the step against the four sides of the unpadded box. A step lying wholly inside would
    /// cross no side, but the route's points have already been shown to lie outside.
    /// </summary>
    private static bool CrossesBox(Vector2 a, Vector2 b, Vector2 half)
    {
        var c = new[] { new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y), new Vector2(half.X, half.Y), new Vector2(-half.X, half.Y) };
        for (int i = 0; i < 4; i++)
        {
            // The modulo joins the last corner to the first, closing the outline.
            if (Line2D.Intersects(a, b, c[i], c[(i + 1) % 4]))
            {
                return true;
            }
        }

        return false;
    }
}
