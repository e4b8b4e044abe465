/*
 * Checks the wall rule on a bare test island, without the building tool or any spawning. Each test
 * sets limits, blocks or a house on its own WallIsland, then calls the private Validate helper,
 * which moves the preview and asks the rule; the verdict comes back as a bool and the chain of
 * points is read from the rule's TerrainPath. Changes made before the first call are in place when
 * the rule is started, and the rule keeps state between later calls, so their order matters. The
 * spacing test alone skips the rule's state and calls the static SpaceTowers on a path of its own.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Core.Spatial;
using Ovra.Engine;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Tools;
using Ovra.Tools.BuildingToolValidators;

namespace Ovra.Game.Tests.Tools.Walls;

public sealed class WallRuleTests : IDisposable
{
    /// <summary>
    /// The two ends of an unturned preview's line at the origin: 8 units apart along z, so each
    /// lies 4 from the centre. The limits in the tests below are picked around these two numbers.
    /// </summary>
    private static readonly Vector3 A = new(0f, 0f, -4f);
    private static readonly Vector3 B = new(0f, 0f, 4f);

    private readonly WallIsland _walls = new();
    private readonly BuildingToolState _state;
    private bool _started;

    public WallRuleTests()
    {
        _walls.Start();
        var preview = new SceneObject("Preview");
        _state = new BuildingToolState { Building = preview, Transform = preview.Transform };
    }

    public void Dispose() => _walls.Dispose();

    [Fact]
    public void A_free_wall_runs_from_the_far_end_of_its_line_back_to_the_near_end_over_the_ground()
    {
        Assert.True(Validate());

        // The order matters as well as the points: the chain starts at B (z 4) and ends at A (z
        // -4), and the other tests index into it on that basis.
        Assert.Equal(new[] { B, A }, WallIsland.Points(_walls.Rule.TerrainPath));
    }

    /// <summary>
    /// Each row breaks one condition that the plain 8-unit wall meets. The numeric limits sit just
    /// under what the wall needs: 7.99 against a length of 8, and 3.99 against ends 4 from the
    /// centre. The step rows lower the limit and raise the ground together, for example a rise of
    /// 1.5 where 1 is allowed.
    /// </summary>
    public static TheoryData<string, Action<WallIsland>> Refusals => new()
    {
        { "longer than the total limit", w => w.Rule.MaxTotalLength = 7.99f },
        { "an end farther from the centre than allowed", w => w.Rule.MaxCenterDistance = 3.99f },
        { "a chain of one point", w => w.Rule.StartLength = 0.05f },
        { "a post on the building layer across the line", w => w.Island.Block("Post", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 0.4f), BuildingManager.BUILDING_LAYER) },

        // A ray that starts inside a solid does not hit it: only the segment's other direction finds a post around an end.
        { "a post around the near end", w => w.Island.Block("Post", new Vector3(A.X, 1f, A.Z), new Vector3(0.6f, 2f, 0.6f), BuildingManager.BUILDING_LAYER) },
        { "a post around the far end", w => w.Island.Block("Post", new Vector3(B.X, 1f, B.Z), new Vector3(0.6f, 2f, 0.6f), BuildingManager.BUILDING_LAYER) },
        { "a rise too high for one segment", w => { w.Rule.MaxHeightDifference = 1f; Step(w, 1.5f); } },
        { "a slope too steep", w => { w.Rule.MaxAngle = 0.1f; Step(w, 0.8f); } },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_wall_shows_the_straight_line_at_the_preview_height(string what, Action<WallIsland> change)
    {
        // The change comes before the first Validate, so the rule starts with it in place. The
        // sync then makes a newly added block visible to the physics queries.
        change(_walls);
        Physics.SyncTransforms();

        // Lifting the preview to 0.25 tells the refused line apart from one that follows the
        // ground, whose points would be at height 0.
        Assert.False(Validate(new Vector3(0f, 0.25f, 0f)), what);

        // Read after the change, because one row shrinks StartLength to 0.05 and the ends then lie
        // at z -0.025 and 0.025. The refused line runs from the near end to the far end, the
        // reverse of an accepted chain.
        float half = _walls.Rule.StartLength / 2f;
        Assert.Equal(new[] { new Vector3(0f, 0.25f, -half), new Vector3(0f, 0.25f, half) }, WallIsland.Points(_walls.Rule.TerrainPath));
    }

    /// <summary>
    /// Both limits are inclusive. The flat wall is 8 long with a rise of 0, so a limit of 8 and an
    /// angle of 0 still pass, while 7.999 refuses it.
    /// </summary>
    [Theory]
    [InlineData(8f, 0.6f, true)]
    [InlineData(8f, 0.0f, true)]
    [InlineData(7.999f, 0f, false)]
    public void The_longest_wall_allowed_is_exactly_the_total_limit_and_a_rise_of_exactly_the_angle_limit_passes(float maxLength, float maxAngle, bool valid)
    {
        _walls.Rule.MaxTotalLength = maxLength;
        _walls.Rule.MaxAngle = maxAngle;

        Assert.Equal(valid, Validate());
    }

    [Fact]
    public void A_house_on_the_line_is_walked_around_and_no_segment_crosses_it()
    {
        _walls.Island.Place(_walls.Island.House("House"), Vector3.Zero);

        Assert.True(Validate());

        Vector3[] chain = WallIsland.Points(_walls.Rule.TerrainPath);
        // More than two points means the chain has bent; a straight wall would hold just its two
        // ends.
        Assert.True(chain.Length > 2, string.Join(" ", chain));
        Assert.Equal((B, A), (chain[0], chain[^1]));
        for (int i = 0; i + 1 < chain.Length; i++)
        {
            Assert.False(CrossesSquare(chain[i], chain[i + 1], 1f), $"{chain[i]} to {chain[i + 1]} crosses the house");
        }
    }

    /// <summary>
    /// The raised ground begins at z 0, so the far end stands at 0.8 and the near end at 0. The
    /// chain comes from the far side, and its middle point must still be on the raised part, no
    /// more than one StepSize from the edge.
    /// </summary>
    [Fact]
    public void A_step_in_the_ground_becomes_a_tower_point_at_its_top()
    {
        Step(_walls, 0.8f);
        Physics.SyncTransforms();

        Assert.True(Validate());

        Vector3[] chain = WallIsland.Points(_walls.Rule.TerrainPath);
        Assert.Equal(3, chain.Length);
        Assert.Equal(0.8f, chain[1].Y, 3);
        Assert.InRange(chain[1].Z, 0f, _walls.Rule.StepSize);
        Assert.Equal(0.8f, chain[0].Y, 3);
        Assert.Equal(0f, chain[2].Y, 3);
    }

    /// <summary>
    /// Each row holds a name, the points given and the points expected with a minimum of 1.5. In
    /// the first, the inner points at z 2 and 2.5 are too close, so the one at height 0.5 goes and
    /// the one at height 1 stays. In the last, the points at z 2.4 and 2.8 are both lower than
    /// their close neighbour at z 2, so both go.
    /// </summary>
    public static TheoryData<string, Vector3[], Vector3[]> Spacings => new()
    {
        { "the lower of two close inner points goes", [new(0f, 0f, 0f), new(0f, 1f, 2f), new(0f, 0.5f, 2.5f), new(0f, 0f, 6f)], [new(0f, 0f, 0f), new(0f, 1f, 2f), new(0f, 0f, 6f)] },
        { "equally high, the first of the pair goes", [new(0f, 0f, 0f), new(0f, 1f, 2f), new(0f, 1f, 2.5f), new(0f, 0f, 6f)], [new(0f, 0f, 0f), new(0f, 1f, 2.5f), new(0f, 0f, 6f)] },
        { "a higher second point stays and the first goes", [new(0f, 0f, -3f), new(0f, 0f, 2f), new(0f, 1f, 2.5f), new(0f, 0f, 6f)], [new(0f, 0f, -3f), new(0f, 1f, 2.5f), new(0f, 0f, 6f)] },
        { "the first point stays beside a close inner point", [new(0f, 0f, 0f), new(0f, 2f, 0.5f), new(0f, 0f, 6f)], [new(0f, 0f, 0f), new(0f, 2f, 0.5f), new(0f, 0f, 6f)] },
        { "the last point stays beside a close inner point", [new(0f, 0f, 0f), new(0f, 0f, 3f), new(0f, 0f, 5.5f), new(0f, 2f, 6f)], [new(0f, 0f, 0f), new(0f, 0f, 3f), new(0f, 0f, 5.5f), new(0f, 2f, 6f)] },
        { "a run of close points is thinned one pair at a time", [new(0f, 0f, 0f), new(0f, 1f, 2f), new(0f, 0.5f, 2.4f), new(0f, 0.2f, 2.8f), new(0f, 0f, 7f)], [new(0f, 0f, 0f), new(0f, 1f, 2f), new(0f, 0f, 7f)] },
    };

    [Theory]
    [MemberData(nameof(Spacings))]
    public void Tower_points_closer_than_the_minimum_lose_the_lower_and_the_ends_always_stay(string what, Vector3[] points, Vector3[] expected)
    {
        ArrayList<Vector3> path = WallIsland.Path(points);
        // The path is passed by reference and thinned in place, so the result is read from the
        // same variable.
        ValidateWall.SpaceTowers(ref path, 1.5f);

        Assert.True(expected.SequenceEqual(WallIsland.Points(path)), what + ": " + string.Join(" ", WallIsland.Points(path)));
    }

    /// <summary>
    /// The house bends the first chain, which makes a kept chain easy to tell from the two-point
    /// refused line. Lowering the total limit to 1 then makes a new wall fail, so a later success
    /// can only come from the kept chain.
    /// </summary>
    [Fact]
    public void The_last_valid_chain_is_kept_while_both_ends_stay_within_the_snap_distance()
    {
        _walls.Island.Place(_walls.Island.House("House"), Vector3.Zero);
        Assert.True(Validate());
        Vector3[] valid = WallIsland.Points(_walls.Rule.TerrainPath);
        _walls.Rule.MaxTotalLength = 1f;

        Assert.True(Validate(new Vector3(0.9f, 0f, 0f)));
        Assert.Equal(valid, WallIsland.Points(_walls.Rule.TerrainPath));

        // A shift of 1.1 is beyond the snap distance where 0.9 was within it. The refusal also
        // drops the kept chain, so going back to 0.9 no longer helps.
        Assert.False(Validate(new Vector3(1.1f, 0f, 0f)));
        Assert.Equal(2, _walls.Rule.TerrainPath.Count);
        Assert.False(Validate(new Vector3(0.9f, 0f, 0f)), "the kept chain is forgotten once an end left the snap distance");
    }

    /// <summary>Raised ground covering z from 0 on, its top at the height.</summary>
    private static void Step(WallIsland walls, float height) =>
        walls.Island.Block("Step", new Vector3(0f, height / 2f, 10f), new Vector3(10f, height, 20f), ToolIsland.GROUND_LAYER);

    /// <summary>
    /// Looks from above, ignoring height, and tests only the four edges of the square. A segment
    /// wholly inside would not be noticed by itself, but the chain's ends lie outside, so a chain
    /// that enters has another segment that cuts an edge.
    /// </summary>
    private static bool CrossesSquare(Vector3 a, Vector3 b, float half)
    {
        var p = new Vector2(a.X, a.Z);
        var q = new Vector2(b.X, b.Z);
        var c = new[] { new Vector2(-half, -half), new Vector2(half, -half), new Vector2(half, half), new Vector2(-half, half) };
        for (int i = 0; i < 4; i++)
        {
            // The remainder closes the outline: for i = 3 the edge runs from the last corner back
            // to corner 0.
            if (Line2D.Intersects(p, q, c[i], c[(i + 1) % 4]))
            {
                return true;
            }
        }

        return false;
    }

    private bool Validate(Vector3 position = default)
    {
        // The tool starts the rule once, after the island is set up.
        if (!_started)
        {
            _walls.Rule.OnToolStart(_state);
            _started = true;
        }

        _state.Transform!.Position = position;
        return _walls.Rule.Validate(_state);
    }
}
