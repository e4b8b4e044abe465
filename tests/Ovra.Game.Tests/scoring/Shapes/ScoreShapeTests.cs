using System.Numerics;
using Ovra.Buildings;
using Ovra.Environment;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Game.Tests.Buildings.Scoring;
using Ovra.Scores;

namespace Ovra.Game.Tests.Scoring.Shapes;

/// <summary>
/// Custom score shapes on the scoring island. The placed type scores 3 for each "N" it covers; N's art is a
/// 2 x 3 x 2 box centred on its spot. The cone's apex hangs at height 60 over the origin, so an N on the ground sits
/// about 60 below it.
/// </summary>
public sealed class ScoreShapeTests : IDisposable
{
    private const float APEX = 60f;

    private readonly ScoringIsland _island = new();
    private readonly BuildingSetting _placed;
    private readonly BuildingSetting _neighbour;

    public ScoreShapeTests()
    {
        _placed = _island.Type("Placed");
        _neighbour = _island.Type("N");
        _neighbour.ArtPrefabs[0].AddComponent<Hideable>();
        _placed.ScoreMatrix = [new ScoreMatrixEntry { Building = _neighbour, Type = ScoreMatrixType.InRange, Score = 3 }];
        _island.Start();
        _island.Preview(0f, 0f, APEX);
    }

    public void Dispose() => _island.Dispose();

    /// <summary>
    /// A neighbour's corner, at depth d below the apex and distance h from the axis, is inside when d lies in (0, 60)
    /// and h is below d / 60 x 80 x coneMod.
    /// </summary>
    public static IEnumerable<object[]> ConeCases => new object[][]
    {
        // name, neighbour spot (x, y), cone modifier, covered
        new object[] { "on the axis at depth 30", 0f, 30f, 1f, true },
        // Centre 30 up: the bottom corners are 31.5 deep, where the cone reaches 42; the nearest is 1 closer than the centre.
        new object[] { "inside the side at depth 31.5", 42.5f, 30f, 1f, true },
        new object[] { "just outside the side", 44f, 30f, 1f, false },
        // With 1.25 the reach at depth 31.5 is 52.5.
        new object[] { "outside, reached with 1.25", 52f, 30f, 1.25f, true },
        new object[] { "outside, not reached with 1", 52f, 30f, 1f, false },
        new object[] { "past the enlarged side", 54f, 30f, 1.25f, false },
        // The overlap sphere (radius 80, 20 below the apex) ends short of the rim: inside the cone but never hit.
        new object[] { "near the rim, outside the overlap sphere", 78.5f, 0f, 1f, false },
        // Every corner is below depth 60: never covered, however wide the cone.
        new object[] { "deeper than 60 on the axis", 0f, -2f, 1f, false },
        new object[] { "deeper than 60 with a wide cone", 0f, -2f, 10f, false },
        new object[] { "above the apex", 0f, 62f, 1f, false },
    };

    [Theory]
    [MemberData(nameof(ConeCases))]
    public void The_cone_covers_buildings_with_a_corner_inside_down_to_its_depth(string name, float x, float y, float coneMod, bool covered)
    {
        Building neighbour = _island.Place(_neighbour, x, 0f, y);
        ScoreCone cone = Cone();

        int score = cone.GetScore(_placed, _island.State, 1f, coneMod);

        Assert.True(covered == cone.CollectedBuildings.Contains(neighbour.Transform.SceneObject.GetComponent<BuildingReference>()!), name);
        Assert.Equal(covered ? 3 : 0, score);
        Assert.Equal(covered, _island.State.PositiveScoreBuildings.Contains(neighbour));
    }

    [Fact]
    public void The_cone_collects_once_per_frame()
    {
        ScoreCone cone = Cone();
        Assert.Equal(0, cone.GetScore(_placed, _island.State, 1f, 1f));

        // Arriving within the same frame it is not seen; the next frame's call collects again.
        _island.Place(_neighbour, 0f, 0f, 30f);
        Physics.SyncTransforms();
        Assert.Equal(0, cone.GetScore(_placed, _island.State, 1f, 1f));

        _island.World.Host.Step(1);
        Physics.SyncTransforms();
        Assert.Equal(3, cone.GetScore(_placed, _island.State, 1f, 1f));
        Assert.Equal(3, cone.GetScore(_placed, _island.State, 1f, 1f));
    }

    [Fact]
    public void A_hidden_building_is_never_scored_by_either_shape()
    {
        Building hidden = _island.Place(_neighbour, 0f, 0f, 30f);
        Building shown = _island.Place(_neighbour, 3f, 0f, 30f);
        hidden.Hideable!.ForceHide();
        ScoreCone cone = Cone();
        ScoreShape shape = Shape(out Collider first, out _);
        shape.OnCollisionEnter(new Collision(first, hidden.Colliders[0]));
        shape.OnCollisionEnter(new Collision(first, shown.Colliders[0]));

        Assert.Equal(3, cone.GetScore(_placed, _island.State, 1f, 1f));
        Assert.Equal(3, shape.GetScore(_placed, _island.State, 1f, 1f));
        Assert.DoesNotContain(hidden, _island.State.PositiveScoreBuildings);
        Assert.Equal(2, _island.State.PositiveScoreBuildings.Count(b => b == shown));
    }

    [Fact]
    public void A_building_touched_by_two_colliders_of_a_shape_stays_covered_until_both_touches_end()
    {
        Building neighbour = _island.Place(_neighbour, 4f, 0f);
        ScoreShape shape = Shape(out Collider first, out Collider second);
        Collider body = neighbour.Colliders[0];

        shape.OnCollisionEnter(new Collision(first, body));
        shape.OnCollisionEnter(new Collision(second, body));
        Assert.Equal(2, Assert.Single(shape.CollectedBuildings).Value);

        shape.OnCollisionExit(new Collision(first, body));
        Assert.Equal(3, shape.GetScore(_placed, _island.State, 1f, 1f));

        shape.OnCollisionExit(new Collision(second, body));
        Assert.Empty(shape.CollectedBuildings);
        Assert.Equal(0, shape.GetScore(_placed, _island.State, 1f, 1f));

        // A stray exit of a building that is not covered changes nothing.
        shape.OnCollisionExit(new Collision(first, body));
        Assert.Empty(shape.CollectedBuildings);
    }

    [Fact]
    public void A_shape_scores_negative_neighbours_into_the_negative_list()
    {
        _placed.ScoreMatrix = [new ScoreMatrixEntry { Building = _neighbour, Type = ScoreMatrixType.InRange, Score = -2 }];
        Building neighbour = _island.Place(_neighbour, 4f, 0f);
        ScoreShape shape = Shape(out Collider first, out _);
        shape.OnCollisionEnter(new Collision(first, neighbour.Colliders[0]));

        Assert.Equal(-2, shape.GetScore(_placed, _island.State, 1f, 1f));
        Assert.Equal(new[] { neighbour }, _island.State.NegativeScoreBuildings);
        Assert.Empty(_island.State.PositiveScoreBuildings);
    }

    private ScoreCone Cone()
    {
        Physics.SyncTransforms();
        var apex = new SceneObject("Cone");
        apex.Transform.Position = new Vector3(0f, APEX, 0f);
        return apex.AddComponent<ScoreCone>();
    }

    private static ScoreShape Shape(out Collider first, out Collider second)
    {
        var root = new SceneObject("Shape");
        first = Part(root, "A");
        second = Part(root, "B");
        ScoreShape shape = root.AddComponent<ScoreShape>();
        Assert.Equal(2, shape.Colliders.Count);
        return shape;
    }

    private static Collider Part(SceneObject root, string name)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(root.Transform, false);
        return part.AddComponent<BoxCollider>();
    }
}
