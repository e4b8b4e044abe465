/*
 * Checks how placement scoring values a type's score areas by running real scoring over a small
 * test island. A case configures a building type and its areas, starts the island, places
 * neighbours or blocks, sets the preview, and compares the total with a hand-worked number.
 * Computing a total also refreshes the recorded events and the tracking list, so assertions on
 * those have to follow the total they describe. Several cases change an area between two totals,
 * which shows that settings are read afresh on each pass.
 */
using System.Numerics;
using Ovra.Buildings;
using Ovra.Environment;

namespace Ovra.Game.Tests.Buildings.Scoring;

public sealed class ScoreAreaTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so types, blocks and events do not carry
    /// over from one case to the next.
    /// </summary>
    private readonly ScoringIsland _island = new();

    public void Dispose() => _island.Dispose();

    /// <summary>
    /// The share is height / MaxHeight clamped to 0..1, and the curve value is multiplied by
    /// HeightScore 10. Height 30 of 20 clamps to 1 and gives 10; -5 clamps to 0. The ground variant
    /// inverts the share: 5 of 20 is 0.25, so 0.75 x 10 = 7.5, and the fraction is dropped to give
    /// 7. A MaxHeight of 0 counts as share 0 instead of dividing, so sky gives 0 and ground gives
    /// 10.
    /// </summary>
    [Theory]
    [InlineData(ScoreAreaType.HeightPreferSky, 20, 30f, 10)]
    [InlineData(ScoreAreaType.HeightPreferSky, 20, -5f, 0)]
    [InlineData(ScoreAreaType.HeightPreferSky, 20, 10f, 5)]
    [InlineData(ScoreAreaType.HeightPreferSky, 0, 10f, 0)]
    [InlineData(ScoreAreaType.HeightPreferGround, 0, 10f, 10)]
    [InlineData(ScoreAreaType.HeightPreferGround, 20, 5f, 7)]
    [InlineData(ScoreAreaType.HeightPreferGround, -10, 5f, 10)]
    public void Height_areas_evaluate_the_curve_at_the_clamped_height_share(ScoreAreaType kind, int maxHeight, float height, int expected)
    {
        BuildingSetting tower = _island.Type("Tower");
        tower.ScoreCurveHeight = ScoringIsland.Linear(0f, 1f);
        tower.ScoreAreas = [new ScoreArea { Type = kind, MaxHeight = maxHeight, HeightScore = 10 }];
        _island.Start();
        _island.Preview(0f, 0f, height);

        Assert.Equal(expected, _island.Total(tower));
    }

    /// <summary>
    /// Eight rays at 2 points each. The two houses block two rays and the tree blocks none, so free
    /// views score 6 x 2 = 12 with share 6 / 8 = 0.75, and obstructed views score 2 x 2 = 4.
    /// Positive previews draw a line for each scoring ray and negative ones for each ray that does
    /// not score, hence 6 against 2 lines in the first two rows.
    /// </summary>
    [Theory]
    [InlineData(ScoreAreaType.ViewPreferFree, "", LinePreviewType.Positive, 12, 0.75f, 6)]
    [InlineData(ScoreAreaType.ViewPreferFree, "", LinePreviewType.Negative, 12, 0.75f, 2)]
    [InlineData(ScoreAreaType.ViewPreferFree, "sea in front", LinePreviewType.Positive, 14, 0.875f, 7)]
    [InlineData(ScoreAreaType.ViewPreferObstructed, "", LinePreviewType.Positive, 4, 0.25f, 2)]
    [InlineData(ScoreAreaType.ViewPreferObstructed, "sea behind", LinePreviewType.Negative, 6, 0.375f, 5)]
    public void View_rays_score_free_or_obstructed_views_with_environment_seen_through(ScoreAreaType kind, string sea, LinePreviewType preview, int expected, float share, int lines)
    {
        BuildingSetting lookout = _island.Type("Lookout");
        BuildingSetting house = _island.Type("House");
        BuildingSetting tree = _island.Type("Tree");
        tree.IsEnviromental = true;
        lookout.ScoreAreas = [new ScoreArea { Type = kind, ViewNumberOfRays = 8, Radius = 10f, ViewScorePerRay = 2, ViewPlane = ViewPlane.Y, RayPreviewType = preview }];
        _island.Start();

        // Rays run at yaw 0, 45, ... 315: houses stand in the 0 and 90 rays, a tree in the 270 ray.
        _island.Place(house, 0f, 5f);
        _island.Place(house, 5f, 0f);
        _island.Place(tree, -5f, 0f);
        // Sea counts as a free view: in front of the first house, or in the free 180 ray.
        if (sea != "")
        {
            // The successful mask makes a sea hit count as a scoring ray. In front of the first
            // house it lifts 6 free rays to 7, giving 14; behind the preview in the obstructed
            // case it joins the two houses, giving 3 x 2 = 6 and leaving 5 bad lines.
            lookout.lineOfSightViewSuccessfulMask = 1 << ScoringIsland.WATER_LAYER;
            Vector3 spot = sea == "sea in front" ? new Vector3(0f, 0f, 3f) : new Vector3(0f, 0f, -8f);
            _island.Block("Sea", spot, new Vector3(1f, 4f, 0.5f), ScoringIsland.WATER_LAYER);
        }

        _island.Preview(0f, 0f);

        Assert.Equal(expected, _island.Total(lookout));
        // Exact float comparison works here because shares in eighths have an exact binary form.
        Assert.Equal(share, lookout.PercentageOfPositiveScoringViewRays);
        Assert.Equal(lines, _island.Events.Count(e => e.StartsWith("Lookout line")));
        Assert.All(_island.Events.Where(e => e.StartsWith("Lookout line")), e => Assert.EndsWith(preview == LinePreviewType.Positive ? "good" : "bad", e));
    }

    [Fact]
    public void A_view_area_without_rays_scores_0_and_a_share_of_0()
    {
        BuildingSetting lookout = _island.Type("Lookout");
        lookout.ScoreAreas = [new ScoreArea { Type = ScoreAreaType.ViewPreferFree, ViewNumberOfRays = 0, Radius = 10f, ViewScorePerRay = 2 }];
        // Starts from a non-zero share to prove that scoring writes 0 when there are no rays,
        // instead of keeping the old value or dividing by zero.
        lookout.PercentageOfPositiveScoringViewRays = 0.5f;
        _island.Start();
        _island.Preview(0f, 0f);

        Assert.Equal(0, _island.Total(lookout));
        Assert.Equal(0f, lookout.PercentageOfPositiveScoringViewRays);
    }

    [Fact]
    public void A_pitched_view_fan_looks_down_at_the_ground()
    {
        BuildingSetting lookout = _island.Type("Lookout");
        // Only the ground can stop a ray here. Its top lies at y -1.5, which a ray falling at 45
        // degrees from y 0 meets after about 2.1 units, well inside radius 10, so the four rays
        // score 1 each.
        lookout.lineOfSightMask = 1 << ScoringIsland.GROUND_LAYER;
        lookout.ScoreAreas = [new ScoreArea { Type = ScoreAreaType.ViewPreferObstructed, ViewNumberOfRays = 4, Radius = 10f, ViewScorePerRay = 1, ViewPlane = ViewPlane.X, ViewAngleOffset = 45f }];
        _island.Start();
        _island.Preview(0f, 0f);

        Assert.Equal(4, _island.Total(lookout));
    }

    [Fact]
    public void Surface_feelers_score_water_below_not_rock_and_skip_starts_inside_buildings_but_not_inside_hideables()
    {
        // Feelers at +z, +x, -z and -x, 5 units out, 2 units up; water scores, ground and rock do not.
        BuildingSetting fisher = _island.Type("Fisher");
        // The art is 8 high so that it encloses a feeler's start 2 units up; the default height of
        // 3 would reach only 1.5 above the centre.
        BuildingSetting house = _island.Type("House", artSize: new Vector3(2f, 8f, 2f));
        BuildingSetting bush = _island.Type("Bush", artSize: new Vector3(2f, 8f, 2f));
        bush.ArtPrefabs[0].AddComponent<Hideable>();
        fisher.ScoreAreas = [new ScoreArea { Type = ScoreAreaType.SurfaceFeelers, NumberOfFeelers = 4, Radius = 5f, ScorePerFeeler = 3, ScoreRayLength = 10f, FeelerMask = 1 << ScoringIsland.WATER_LAYER }];
        _island.Start();
        foreach (Vector3 spot in new[] { new Vector3(0f, -1f, 5f), new Vector3(5f, -1f, 0f), new Vector3(0f, -1f, -5f), new Vector3(-5f, -1f, 0f) })
        {
            _island.Block("Water", spot, new Vector3(2f, 0.5f, 2f), ScoringIsland.WATER_LAYER);
        }

        // The water's top is at -0.75, so a feeler starting at 2 travels 2.75 of its 10 units and
        // hits water before the ground at -1.5. Four hits at 3 points make 12.
        _island.Preview(0f, 0f);
        Assert.Equal(12, _island.Total(fisher));
        Assert.Equal(4, _island.Events.Count(e => e == "Fisher reach 3"));

        // A house around the +z feeler's start, a hideable bush around the +x one, a rock slab over the -x water.
        _island.Place(house, 0f, 5f);
        _island.Place(bush, 5f, 0f);
        _island.Block("Rock", new Vector3(-5f, 0.5f, 0f), new Vector3(2f, 0.5f, 2f), ScoringIsland.ROCK_LAYER);
        // The house cancels the +z feeler and the rock stops the -x one before it reaches water.
        // The bush is hideable, so the +x feeler still counts, as does -z: 2 x 3 = 6.
        Assert.Equal(6, _island.Total(fisher));
        // This physics switch is static, so scoring must leave it off or later queries outside
        // scoring would behave differently.
        Assert.False(Ovra.Engine.Physics.Physics.QueriesHitBackfaces);

        // Half a unit from y 2 ends at 1.5, far above the water. Infinite range then ignores this
        // length and brings back the 6.
        fisher.ScoreAreas[0].ScoreRayLength = 0.5f;
        Assert.Equal(0, _island.Total(fisher));
        fisher.ScoreAreas[0].FeelerInfiniteRange = true;
        Assert.Equal(6, _island.Total(fisher));
    }

    [Fact]
    public void Feelers_turn_with_the_preview_only_when_asked()
    {
        BuildingSetting fisher = _island.Type("Fisher");
        // Radius 0 puts the feeler exactly at the offset, so its position depends only on whether
        // the offset is turned.
        var area = new ScoreArea { Type = ScoreAreaType.SurfaceFeelers, NumberOfFeelers = 1, Radius = 0f, Offset = new Vector3(0f, 0f, 5f), ScorePerFeeler = 3, FeelerInfiniteRange = true, FeelerMask = 1 << ScoringIsland.WATER_LAYER };
        fisher.ScoreAreas = [area];
        _island.Start();
        _island.Block("Water", new Vector3(5f, -1f, 0f), new Vector3(2f, 0.5f, 2f), ScoringIsland.WATER_LAYER);
        // A yaw of 90 degrees carries +z to +x. The unturned feeler looks down at (0, 5) in x and
        // z and misses; the turned one stands over the water at (5, 0).
        _island.Preview(0f, 0f).Transform!.Rotation = Ovra.Engine.Rotations.Euler(0f, 90f, 0f);

        Assert.Equal(0, _island.Total(fisher));
        area.FeelerRotateWithBuilding = true;
        Assert.Equal(3, _island.Total(fisher));
    }

    [Fact]
    public void A_neighbour_is_scored_once_per_area_however_many_of_its_colliders_are_inside()
    {
        BuildingSetting placed = _island.Type("Placed");
        BuildingSetting house = _island.Type("House");
        var second = new Ovra.Engine.Scenes.SceneObject("Annex") { Layer = Ovra.Buildings.BuildingManager.BUILDING_LAYER };
        // The second collider is parented to the art prefab before the house is placed, so the
        // placed building owns both colliders.
        second.Transform.SetParent(house.ArtPrefabs[0].Transform, false);
        second.Transform.LocalPosition = new Vector3(0f, 0f, 1.5f);
        second.AddComponent<Ovra.Engine.Physics.BoxCollider>();
        placed.ScoreMatrix = [new ScoreMatrixEntry { Building = house, Type = ScoreMatrixType.InRange, Score = 2 }];
        placed.ScoreAreas = [ScoringIsland.Radius(10f)];
        _island.Start();
        Building building = _island.Place(house, 4f, 0f);
        _island.Preview(0f, 0f);

        Assert.Equal(2, building.Colliders.Length);
        Assert.Equal(2, _island.Total(placed));

        // The house lies in both areas: within 10 of the preview and at the centre of the second
        // area. Counting once applies per area, so the total is 2 + 2 and the tracking list holds
        // two entries.
        placed.ScoreAreas = [ScoringIsland.Radius(10f), new ScoreArea { Type = ScoreAreaType.Radius, Radius = 3f, Offset = new Vector3(4f, 0f, 0f) }];
        Assert.Equal(4, _island.Total(placed));
        Assert.Equal(new[] { "House 2", "House 2" }, _island.Shares());
    }

    [Fact]
    public void Radius_areas_skip_hidden_and_sunken_buildings_and_turn_and_scale_with_the_preview()
    {
        BuildingSetting placed = _island.Type("Placed");
        BuildingSetting house = _island.Type("House");
        BuildingSetting bush = _island.Type("Bush");
        bush.ArtPrefabs[0].AddComponent<Hideable>();
        placed.ScoreMatrix =
        [
            new ScoreMatrixEntry { Building = house, Type = ScoreMatrixType.InRange, Score = 2 },
            new ScoreMatrixEntry { Building = bush, Type = ScoreMatrixType.InRange, Score = 5 },
        ];
        placed.ScoreAreas = [new ScoreArea { Type = ScoreAreaType.Radius, Radius = 2f, Offset = new Vector3(0f, 0f, 4f) }];
        _island.Start();
        _island.Place(house, 4f, 0f);
        // With art 3 high centred on the building, the top of this house is at -1.7, still within
        // radius 2 of the area's centre. Distance alone would therefore add another 2.
        _island.Place(house, 4f, 0f, y: -3.2f);
        Building hidden = _island.Place(bush, 4f, 1f);
        // A visible bush here would add 5, so the expected 2 proves that hidden buildings are left
        // out.
        hidden.Hideable!.ForceHide();

        // Turned by 90 degrees the offset points at +x.
        _island.Preview(0f, 0f).Transform!.Rotation = Ovra.Engine.Rotations.Euler(0f, 90f, 0f);
        Assert.Equal(2, _island.Total(placed));

        // Without the turn the area's centre moves back to (0, 0, 4), out of reach of the
        // buildings near x 4.
        _island.State.Transform!.Rotation = System.Numerics.Quaternion.Identity;
        Assert.Equal(0, _island.Total(placed));
    }
}
