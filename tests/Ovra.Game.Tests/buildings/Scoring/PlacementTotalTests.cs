/*
 * Checks how the parts of a placement's total are combined: base score, area scores, multiplier,
 * chain, spirit, special bonus and the score for twins, meaning placed buildings of the same type.
 * Each test places its neighbours, previews the building at the origin, adjusts the shared state
 * and then calls Total. The ordered event list is compared as well as the number, because it shows
 * which term raised which popup and when.
 */
using Ovra.Buildings;
using Ovra.Code.Buildings;

namespace Ovra.Game.Tests.Buildings.Scoring;

public sealed class PlacementTotalTests : IDisposable
{
    private readonly ScoringIsland _island = new();

    public void Dispose() => _island.Dispose();

    [Fact]
    public void Twins_add_their_score_unmultiplied_except_those_already_scored_as_neighbours()
    {
        BuildingSetting mill = _island.Type("Mill", baseScore: 2);
        mill.TotalPlacedBuildingScore = 2;
        mill.ScoreAreas = [ScoringIsland.Radius(5f)];
        mill.ScoreMatrix = [new ScoreMatrixEntry { Building = mill, Type = ScoreMatrixType.InRange, Score = 1 }];
        _island.Start();
        // Only this mill lies inside the radius of 5. The three at 30 are out of the area's reach
        // and can score as twins only.
        _island.Place(mill, 3f, 0f);
        _island.Place(mill, 30f, 0f);
        _island.Place(mill, -30f, 0f);
        _island.Place(mill, 0f, 30f);
        _island.Preview(0f, 0f);
        // The multiplier covers the neighbour's share but not the far twins: multiplying their 6
        // as well would raise the total above 16.
        _island.State.ScoreMultiplier = 1.5f;
        _island.State.BuildingBarScoreAmount = 2;

        // The near twin scores 1 + 2 as a neighbour; a = 2 + 3 = 5; 1.5 x (5 + 0 + 2) = 10.5 -> 10; three twins add 6.
        Assert.Equal(16, _island.Total(mill));
        Assert.Equal(new[] { "Mill 3" }, _island.Shares());
        Assert.Equal(new[] { "Mill reach 3", "Mill reach 2", "Mill reach 2", "Mill reach 2", "Mill total 16", "Mill ui 16" }, _island.Events);
        Assert.Equal(16, _island.State.LastScore);
    }

    [Fact]
    public void Only_the_nearer_spirit_neighbour_adds_the_spirit_score_and_both_popups_come_from_the_spirit_decision()
    {
        BuildingSetting shrine = _island.Type("Shrine");
        BuildingSetting house = _island.Type("House");
        shrine.ScoreAreas = [ScoringIsland.Radius(10f)];
        shrine.ScoreMatrix = [new ScoreMatrixEntry { Building = house, Type = ScoreMatrixType.InRange, Score = 3 }];
        _island.Start();
        Building near = _island.Place(house, 3f, 0f);
        Building far = _island.Place(house, -6f, 0f);
        _island.Spirits.WithSpirit.Add(near);
        _island.Spirits.WithSpirit.Add(far);
        _island.Preview(0f, 0f);

        // Each house is worth 3 and the spirit adds 4 once, to the house at 3 rather than the one
        // at 6: 7 + 3 = 10.
        Assert.Equal(10, _island.Total(shrine));
        Assert.Same(near, _island.State.HoveredSpiritBuilding);
        Assert.Equal(new[] { "House 3", "House 7" }, _island.Shares());
        // The spirit score is folded into the near house's popup, so there is one popup per house
        // and no third for the spirit.
        Assert.Equal(2, _island.Events.Count(e => e.StartsWith("Shrine reach")));
        Assert.Contains("Shrine reach 7 spirit", _island.Events);

        // With the type barred from spirits the two houses give 3 + 3 = 6, and the hovered
        // building from the previous computation must be cleared.
        shrine.CanGetSpirit = false;
        Assert.Equal(6, _island.Total(shrine));
        Assert.Null(_island.State.HoveredSpiritBuilding);
    }

    [Fact]
    public void A_sacred_rock_is_asked_once_with_the_amount_its_bonus_will_carry()
    {
        BuildingSetting pyre = _island.Type("Pyre");
        BuildingSetting rock = _island.Type("SacredRock");
        pyre.ScoreAreas = [ScoringIsland.Radius(10f), ScoringIsland.Radius(8f)];
        pyre.ScoreMatrix = [new ScoreMatrixEntry { Building = rock, Type = ScoreMatrixType.InRange, Score = 2 }];
        _island.Start();
        _island.Rocks.Rock = _island.Place(rock, 4f, 0f);
        _island.Preview(0f, 0f);

        // Two areas give 2 each: the bonus carries 4, which completes the rock (3 needed), asked once.
        Assert.Equal(4, _island.Total(pyre));
        Assert.Equal(new[] { 4 }, _island.Rocks.Asked);
        // The special 10 stays out of the total and shows up only in the ui amount, 4 + 10 = 14.
        Assert.Equal(new[] { "Pyre reach 2", "Pyre reach 2", "Pyre special 10", "Pyre total 4", "Pyre ui 14" }, _island.Events);
        Assert.Equal(10, pyre.GetSpecialScoring());

        // Halved by the multiplier the bonus carries 2, which does not.
        _island.Rocks.Asked.Clear();
        _island.State.ScoreMultiplier = 0.5f;
        Assert.Equal(2, _island.Total(pyre));
        Assert.Equal(new[] { 2 }, _island.Rocks.Asked);
        Assert.Equal(0, pyre.GetSpecialScoring());
    }

    [Fact]
    public void The_terms_come_in_order_and_the_preview_colliders_are_back_on_afterwards()
    {
        BuildingSetting hall = _island.Type("Hall", baseScore: 1);
        BuildingSetting house = _island.Type("House");
        hall.ScoreAreas =
        [
            new ScoreArea { Type = ScoreAreaType.HeightPreferSky, MaxHeight = 10, HeightScore = 4 },
            ScoringIsland.Radius(10f),
        ];
        // A flat curve of 1 makes the height area pay its full 4 whatever height it measures,
        // which keeps the sum predictable.
        hall.ScoreCurveHeight = ScoringIsland.Linear(1f, 1f);
        hall.ScoreMatrix = [new ScoreMatrixEntry { Building = house, Type = ScoreMatrixType.LineOfSight, Score = 2 }];
        hall.ChainScore = 3;
        hall.TotalPlacedBuildingScore = 1;
        _island.Start();
        Building chained = _island.Place(hall, -2f, 0f);
        // The placed hall gets its chain component by hand and is stepped once before the
        // preview's chain, 2 units away with a check box of 3, looks for it.
        chained.ArtInstance.AddComponent<ChainScoring>();
        _island.World.Host.Step(1);
        Building spirited = _island.Place(house, 5f, 0f);
        _island.Spirits.WithSpirit.Add(spirited);
        ChainScoring tool = _island.Preview(0f, 0f).Building!.AddComponent<ChainScoring>();
        tool.SetAsTool();
        tool.CheckSize = new System.Numerics.Vector3(3f);
        _island.State.AllScoring = true;
        _island.State.AllScoringBaseScoreDelta = 1;

        // 1 base + 1 All Scoring + 4 height + 2 sight + 3 chain + 4 spirit = 15; the hall is a twin: + 1.
        Assert.Equal(16, _island.Total(hall));
        // The order shows the terms: the chain's 3 comes before the house, whose popup joins sight
        // 2 and spirit 4 into 6, and the twin's 1 comes last before the totals.
        Assert.Equal(new[] { "Hall line good", "Hall reach 3", "Hall reach 6 spirit", "Hall reach 1", "Hall total 16", "Hall ui 16" }, _island.Events);
        // A collider left off after scoring would make the preview invisible to later physics
        // queries.
        Assert.All(_island.State.Colliders, c => Assert.True(c.Enabled));
    }
}
