/*
 * Scores a preview building before and after surrounding it with 1500 neighbours, and requires the
 * difference to equal the sum of each neighbour's own share. Subtracting the first score cancels
 * whatever already stood in reach. Physics is synced before each radius query, and the score lists
 * are restarted before each measurement.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Content.Scenes;
using Ovra.Engine.Physics;
using Ovra.Engine.Scenes;
using Ovra.Tools;

namespace Ovra.Game.Tests.TestGame;

/// <summary>A preview with more buildings in reach than any fixed hit buffer holds.</summary>
public sealed class CrowdedScoringTests(TestGameFixture fixture) : IClassFixture<TestGameFixture>
{
    private const string PLACED = "Cottage";
    private const string NEIGHBOUR = "Pyre";
    private const int NEIGHBOURS = 1500;
    private const float GOLDEN_ANGLE = 2.39996f;

    private readonly TestGame _game = fixture.Game;

    [GameFact]
    public void Every_neighbour_in_reach_contributes_its_share_to_the_total()
    {
        _game.StartNewHighScoreGame();
        BuildingSetting placed = GameContent.Database.Find<BuildingSetting>(PLACED)!;
        BuildingSetting neighbourType = GameContent.Database.Find<BuildingSetting>(NEIGHBOUR)!;
        // Single also makes the test fail if the placed type has no radius area or several.
        ScoreArea area = Assert.Single(placed.ScoreAreas, a => a.Type == ScoreAreaType.Radius);
        Vector3 centre = _game.FindGroundPoint();
        var preview = new SceneObject("Preview") { Layer = BuildingManager.BUILDING_LAYER };
        preview.Transform.Position = centre;
        var state = new BuildingToolState { Building = preview, Transform = preview.Transform };
        Physics.SyncTransforms();
        state.StartNewScoreLists();
        int before = placed.GetScoreFromRadius(area, placed, state, state.BuildingMask, 1f);
        var neighbours = new HashSet<Building>();
        for (int i = 0; i < NEIGHBOURS; i++)
        {
            // A sunflower spiral fills the disc evenly, well inside the area's radius.
            float distance = area.Radius * 0.8f * MathF.Sqrt((i + 0.5f) / NEIGHBOURS);
            // The square root keeps the density even from centre to rim. The first neighbour
            // stands at about 0.015 of the radius and the last at just under 0.8. The offset is
            // flat, so all stand at the centre's height whatever the ground does.
            var offset = new Vector3(MathF.Sin(i * GOLDEN_ANGLE) * distance, 0f, MathF.Cos(i * GOLDEN_ANGLE) * distance);
            neighbours.Add(_game.Buildings.Create(neighbourType, 0, 0, default, false, -1, centre + offset, Vector3.One, Vector3.Zero));
        }

        _game.Run(1);
        Physics.SyncTransforms();

        // The expected sum is built building by building without a physics query, so hits lost in
        // the query show up as a difference.
        int shares = 0;
        foreach (Building neighbour in neighbours)
        {
            BuildingReference reference = neighbour.ArtInstance.GetComponent<BuildingReference>()!;
            shares += placed.GetScoreForBuilding(placed, reference, reference.Transform.Position, centre, 1f, 0);
        }

        // Restarted so that nothing collected by the first measurement carries over into this one.
        state.StartNewScoreLists();
        int areaScore = placed.GetScoreFromRadius(area, placed, state, state.BuildingMask, 1f);
        var tracking = new List<(Building Building, int Score)>();
        placed.SetScoreTrackingList(tracking);
        PlacementScoring.ComputeTotal(placed, state);
        SceneObject.Destroy(preview);

        // If the shares came to zero, the next assert could hold without any neighbour being
        // scored.
        Assert.NotEqual(0, shares);
        Assert.Equal(shares, areaScore - before);
        // A subset is enough, since other buildings in reach may be tracked as well.
        Assert.True(neighbours.IsSubsetOf(tracking.Select(t => t.Building)), $"{tracking.Count} of {NEIGHBOURS} neighbours scored in the total");
        Assert.Empty(_game.Errors);
    }
}
