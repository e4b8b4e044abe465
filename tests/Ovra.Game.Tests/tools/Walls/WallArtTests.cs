/*
 * Checks the pieces that a wall's art builds from its path: towers, segments, and the gate that
 * joins it to a neighbouring wall. Finished walls come from WallIsland.Place, which also binds the
 * art to a building, while Preview makes loose art that the tests shape through GenerateArt. The
 * tests then read piece counts, transforms, colliders, material offsets, scores and log lines.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;

namespace Ovra.Game.Tests.Tools.Walls;

public sealed class WallArtTests : IDisposable
{
    private readonly WallIsland _walls = new();

    public WallArtTests() => _walls.Start();

    public void Dispose() => _walls.Dispose();

    /// <summary>
    /// A middle of 0 stands for a path without a middle point. The other two rows bracket the
    /// spacing limit: a middle point 3.04 from the start gets no inner tower and one at 3.06 does,
    /// yet both split the wall into two segments.
    /// </summary>
    [Theory]
    [InlineData(0f, 2, 0, 1)]
    [InlineData(3.04f, 2, 0, 2)]
    [InlineData(3.06f, 2, 1, 2)]
    public void A_wall_has_outer_towers_at_its_ends_segments_between_and_an_inner_tower_only_beyond_three_units(float middle, int outer, int inner, int segments)
    {
        Vector3[] path = middle == 0f
            ? [new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 7f)]
            : [new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, middle), new Vector3(0f, 0f, 10f)];
        WallArt art = WallIsland.Art(_walls.Place(path));

        Assert.Equal((outer, inner, segments, 0), (art.OuterTowers.Count, art.InnerTowers.Count, art.Segments.Count, art.Gates.Count));
        if (middle == 0f)
        {
            // The segment prefab's box is 1 unit long, so the Z scale equals the distance covered,
            // here 7, and the piece sits halfway at 3.5.
            Assert.Equal(7f, art.Segments[0].Piece.Transform.LocalScale.Z, 3);
            Assert.Equal(new Vector3(0f, 0f, 3.5f), art.Segments[0].Piece.Transform.Position);
        }
    }

    [Fact]
    public void A_bend_gets_an_inner_tower_and_the_placed_wall_gives_its_building_every_piece_collider()
    {
        Building building = _walls.Place(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 2f), new Vector3(2f, 0f, 2f));
        WallArt art = WallIsland.Art(building);

        Assert.Equal((2, 1, 2), (art.OuterTowers.Count, art.InnerTowers.Count, art.Segments.Count));
        Assert.Equal(art.GetColliderArray().ToHashSet(), building.Colliders.ToHashSet());
        // Two outer towers, one inner tower and two segments carry one box each, which makes five.
        Assert.Equal(5, building.Colliders.Length);
        // Three towers with three renderers each and two segments with one each make 11.
        Assert.Equal((3 * 3) + 2, art.GetRendererArray().Length);
        // The query point is above and beyond the second leg, which runs along z = 2, so the
        // result drops to the wall's height and keeps x = 1.
        Assert.Equal(new Vector3(1f, 0f, 2f), art.ClosestPointOnWall(new Vector3(1f, 5f, 3f)));
    }

    /// <summary>
    /// The first wall's end tower stands at z = 8, so starts at 13.9 and 14 lie 5.9 and 6.0 away.
    /// The third start, (3, 0, 4), is only 5 away from that tower, so there the direction and not
    /// the distance prevents the join.
    /// </summary>
    public static TheoryData<string, Vector3[], bool> Joins => new()
    {
        { "5.9 from the end tower, facing it", [new Vector3(0f, 0f, 13.9f), new Vector3(0f, 0f, 20f)], true },
        { "6.0 from the end tower", [new Vector3(0f, 0f, 14f), new Vector3(0f, 0f, 20f)], false },
        { "beside and behind the end tower", [new Vector3(3f, 0f, 4f), new Vector3(10f, 0f, 4f)], false },
    };

    [Theory]
    [MemberData(nameof(Joins))]
    public void A_wall_starting_close_to_anothers_end_tower_and_facing_it_joins_it_with_a_gate_worth_twenty(string what, Vector3[] path, bool joins)
    {
        Building first = _walls.Place(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 8f));
        var popups = new List<ScoreEventInfo>();
        // Hooked up after the first wall is placed, so the list holds only what the second wall's
        // placing and scoring raise.
        _walls.Wall.OnScoreInReach += popups.Add;

        WallArt art = WallIsland.Art(_walls.Place(path));
        int score = art.GetScore(_walls.Wall);

        Assert.True(joins == (art.StartTowerSnap != null), what);
        // Joining adds a gate and its score of 20 but keeps both outer towers of the new wall.
        Assert.Equal(joins ? (1, 2, 1, 20) : (0, 2, 1, 0), (art.Gates.Count, art.OuterTowers.Count, art.Segments.Count, score));
        Assert.Equal(joins ? first : null, art.GateBuilding);
        if (joins)
        {
            ScoreEventInfo popup = Assert.Single(popups);
            // The popup floats 4.5 above the middle of the gap, at z = (8 + 13.9) / 2 = 10.95, and
            // the gate itself stands on the ground there.
            Assert.Equal(new Vector3(0f, 4.5f, (8f + 13.9f) / 2f), popup.CenterPosition);
            Assert.Equal(new Vector3(0f, 0f, (8f + 13.9f) / 2f), art.Gates[0].Piece.Transform.Position);
        }
    }

    /// <summary>
    /// The towers stand at z = 8 and z = 13, 5 units apart and so within joining range. Either
    /// obstacle sits in that gap at z = 10.5, which leaves the kind of obstacle as the deciding
    /// factor.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_building_between_the_towers_blocks_the_join_and_a_wall_preview_does_not(bool building, bool joins)
    {
        _walls.Place(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 8f));
        if (building)
        {
            _walls.Island.Place(_walls.Island.House("House"), new Vector3(0f, 0f, 10.5f));
        }
        else
        {
            WallArt preview = Preview();
            preview.GenerateArt(WallIsland.Path(new Vector3(-3f, 0f, 10.5f), new Vector3(3f, 0f, 10.5f)), false);
            // Hands the preview's new pieces to physics before the next wall is placed, so its
            // colliders really lie in the gap during the join.
            Physics.SyncTransforms();
        }

        WallArt art = WallIsland.Art(_walls.Place(new Vector3(0f, 0f, 13f), new Vector3(0f, 0f, 20f)));

        Assert.Equal(joins, art.StartTowerSnap != null);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 4f)]
    public void On_a_slope_a_segments_ends_are_offset_to_its_points_in_the_pieces_own_scale(float scaleY, float scaleZ)
    {
        WallArt art = Preview();
        // The scale is set before the art is generated, because the piece lengths and offsets are
        // worked out against it.
        art.Transform.LocalScale = new Vector3(1f, scaleY, scaleZ);
        art.GenerateArt(WallIsland.Path(new Vector3(0f, 0f, 0f), new Vector3(0f, 2f, 6f), new Vector3(0f, 2f, 12f)), false);

        Material rising = art.Segments[0].Renderers[0].GetInstanceMaterial();
        Material level = art.Segments[1].Renderers[0].GetInstanceMaterial();
        // The length is the horizontal distance of 6, not the sloped one of about 6.32. With a Z
        // scale of 4 the local scale is 1.5.
        Assert.Equal(6f / scaleZ, art.Segments[0].Piece.Transform.LocalScale.Z, 4);
        // The rising piece sits at the mean height of 1, so its ends lie 1 below and 1 above it.
        // Dividing by the parent's Y scale gives 0.5 when that is 2.
        Assert.Equal(new Vector4(0f, -1f / scaleY, 0f, 0f), rising.GetVector(WallArt.WALL_OFFSET_START));
        Assert.Equal(new Vector4(0f, 1f / scaleY, 0f, 0f), rising.GetVector(WallArt.WALL_OFFSET_END));
        Assert.Equal((Vector4.Zero, Vector4.Zero), (level.GetVector(WallArt.WALL_OFFSET_START), level.GetVector(WallArt.WALL_OFFSET_END)));
        Assert.False(rising.HasProperty(WallArt.WALL_OFFSET_CLIP));
    }

    [Fact]
    public void A_gate_on_a_gentle_slope_clips_every_renderer_and_stretches_its_ends_to_the_two_towers()
    {
        _walls.Place(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 8f));
        WallArt art = WallIsland.Art(_walls.Place(new Vector3(0f, 0.5f, 12f), new Vector3(0f, 1f, 20f)));

        Assert.Equal(1, art.Gates.Count);
        Assert.Equal(new Vector3(0f, 0.25f, 10f), art.Gates[0].Piece.Transform.Position);
        foreach (MeshRenderer renderer in art.Gates[0].Renderers)
        {
            Material material = renderer.GetInstanceMaterial();
            Assert.Equal(WallArt.GATE_CLIP, material.GetFloat(WallArt.WALL_OFFSET_CLIP));
            // The gap runs from (0, 0, 8) to (0, 0.5, 12), so each end is 2 along Z and 0.25 in
            // height from the gate's middle. The Z part is reduced by the clip distance.
            AssertNear(new Vector4(0f, -0.25f, -(2f - WallArt.GATE_CLIP), 0f), material.GetVector(WallArt.WALL_OFFSET_START));
            AssertNear(new Vector4(0f, 0.25f, 2f - WallArt.GATE_CLIP, 0f), material.GetVector(WallArt.WALL_OFFSET_END));
        }
    }

    [Fact]
    public void Three_walls_closing_a_triangle_report_the_protective_achievement_and_two_walls_joined_twice_do_not()
    {
        // These two walls meet at both ends across gaps of 1.5, forming a closed ring of only two.
        _walls.Place(new Vector3(0f, 0f, 20f), new Vector3(8f, 0f, 20f));
        _walls.Place(new Vector3(8f, 0f, 21.5f), new Vector3(4f, 0f, 24f), new Vector3(0f, 0f, 21.5f));
        Assert.DoesNotContain(_walls.Island.Host.LogLines, l => l.Text.Contains("ach_protective", StringComparison.Ordinal));

        // Three walls 10 long form a triangle with gaps of about 1 at the corners. They stand more
        // than 10 units from the first pair, out of joining range.
        _walls.Place(new Vector3(1f, 0f, 0f), new Vector3(11f, 0f, 0f));
        _walls.Place(new Vector3(11.5f, 0f, 0.866f), new Vector3(6.5f, 0f, 9.53f));
        _walls.Place(new Vector3(5.5f, 0f, 9.53f), new Vector3(0.5f, 0f, 0.866f));

        Assert.Single(_walls.Island.Host.LogLines, l => l.Text.StartsWith("Unlocking achievement ach_protective", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroying_a_joined_wall_takes_the_gate_of_the_wall_that_joined_it_away()
    {
        Building first = _walls.Place(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 8f));
        WallArt second = WallIsland.Art(_walls.Place(new Vector3(0f, 0f, 11f), new Vector3(0f, 0f, 20f)));
        Assert.Equal(1, second.Gates.Count);

        _walls.Registry.Remove(first);
        // The gate is checked after a host step, so the second wall has had a frame in which to
        // react to the removal.
        _walls.Island.Host.Step();

        Assert.Equal((0, 2, 1), (second.Gates.Count, second.OuterTowers.Count, second.Segments.Count));
        Assert.Null(second.StartTowerSnap);
    }

    /// <summary>
    /// Allows for float rounding in the offsets, which an exact comparison would reject.
    /// </summary>
    private static void AssertNear(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-5f, $"Expected {expected}, found {actual}.");

    private WallArt Preview()
    {
        var preview = new Ovra.Engine.Scenes.Template(_walls.Wall.ArtPrefabs[0]).Instantiate(Vector3.Zero, Quaternion.Identity);
        // The art template's root is switched off when it is built, so the copy has to be switched
        // on. No building is bound to it, which is what makes it a preview.
        preview.SetActive(true);
        return preview.GetComponent<WallArt>()!;
    }
}
