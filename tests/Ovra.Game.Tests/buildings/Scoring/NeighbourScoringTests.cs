/*
 * Checks what one neighbour inside a radius area contributes to a placement, by relation type,
 * distance, line of sight, unique bonus and blacklist. Each scoring test sets up its types and
 * matrix, starts the island, places the neighbours and previews the new building at the origin.
 * Total then runs the computation, and the asserts compare its result with what that run left
 * behind: the tracked shares, the event list and the positive and negative building sets. The last
 * test calls the popup position helper directly instead.
 */
using System.Numerics;
using Ovra.Buildings;

namespace Ovra.Game.Tests.Buildings.Scoring;

public sealed class NeighbourScoringTests : IDisposable
{
    private readonly ScoringIsland _island = new();

    public void Dispose() => _island.Dispose();

    /// <summary>
    /// One neighbour N on the +x axis, a radius area of 30, close curve 1 to 0 and far curve 0 to 1 over 20 units,
    /// unique bonus 100 where on. Between: "rock" scenery without a building, "hut" another building (no relation),
    /// "tree" a tall environmental building; "high" aims the ray 10 units above N so N itself is not hit.
    /// </summary>
    public static IEnumerable<object[]> Relations => new object[][]
    {
        // name, relation, score, distance, between, area modifier, zero bonus, unique, N's share, total, lines
        new object[] { "in range", ScoreMatrixType.InRange, 3, 5f, "", 1f, 0, false, 3, 3, 0 },
        new object[] { "negative in range", ScoreMatrixType.InRange, -3, 5f, "", 1f, 0, false, -3, -3, 0 },
        new object[] { "no relation, All Scoring", ScoreMatrixType.InRange, 0, 5f, "absent", 1f, 2, false, 2, 3, 0 },
        new object[] { "no relation, unique", ScoreMatrixType.InRange, 0, 5f, "absent", 1f, 0, true, 100, 100, 0 },
        new object[] { "sight free", ScoreMatrixType.LineOfSight, 4, 5f, "", 1f, 0, false, 4, 4, 1 },
        new object[] { "sight with area modifier", ScoreMatrixType.LineOfSight, 4, 5f, "", 1.5f, 0, false, 6, 6, 1 },
        new object[] { "sight worth 0 takes no zero bonus", ScoreMatrixType.LineOfSight, 0, 5f, "", 1f, 2, false, 0, 1, 0 },
        new object[] { "sight blocked by terrain, no unique", ScoreMatrixType.LineOfSight, 4, 6f, "rock", 1f, 0, true, 0, 0, 0 },
        new object[] { "sight blocked by a building, no unique", ScoreMatrixType.LineOfSight, 4, 6f, "hut", 1f, 0, true, 0, 100, 0 },
        new object[] { "sight meets only a tree, unique", ScoreMatrixType.LineOfSight, 4, 6f, "tree high", 1f, 0, true, 100, 100, 0 },
        new object[] { "sight meets nothing, unique", ScoreMatrixType.LineOfSight, 4, 6f, "high", 1f, 0, true, 100, 100, 0 },
        new object[] { "sight past a tree to N", ScoreMatrixType.LineOfSight, 4, 6f, "tree", 1f, 0, false, 4, 4, 1 },
        new object[] { "prefer close at 0.55", ScoreMatrixType.DistancePreferClose, 10, 9f, "", 1f, 0, false, 5, 5, 0 },
        new object[] { "prefer close at its end", ScoreMatrixType.DistancePreferClose, 10, 20f, "", 1f, 0, false, 0, 0, 0 },
        new object[] { "prefer far at 0.75", ScoreMatrixType.DistancePreferFar, 10, 15f, "", 1f, 0, false, 7, 7, 0 },
        new object[] { "prefer far past its end", ScoreMatrixType.DistancePreferFar, 10, 25f, "", 1f, 0, false, 10, 10, 0 },
        new object[] { "prefer close with modifier", ScoreMatrixType.DistancePreferClose, 10, 9f, "", 1.5f, 0, false, 5, 5, 0 },
        new object[] { "sight prefer close with modifier", ScoreMatrixType.LineOfSightPreferClose, 10, 9f, "", 1.5f, 0, false, 8, 8, 1 },
        new object[] { "sight prefer far", ScoreMatrixType.LineOfSightPreferFar, 10, 15f, "", 1f, 0, false, 7, 7, 1 },
        new object[] { "sight prefer far blocked", ScoreMatrixType.LineOfSightPreferFar, 10, 15f, "rock", 1f, 0, false, 0, 0, 0 },
    };

    /// <summary>
    /// Distance rows work out as score x curve, with the fraction dropped: 9 of 20 units on the
    /// close curve is 0.55, so 10 gives 5.5 and then 5. The area modifier changes sight relations
    /// only: the same row with sight and 1.5 gives 8.25 and then 8, while plain prefer close stays
    /// at 5. Past its end a curve keeps its last value, so prefer far at 25 still gives the full
    /// 10.
    /// </summary>
    [Theory]
    [MemberData(nameof(Relations))]
    public void A_neighbour_scores_by_its_relation(string name, ScoreMatrixType relation, int score, float distance, string between, float modifier, int zeroBonus, bool unique, int share, int total, int lines)
    {
        BuildingSetting placed = _island.Type("Placed");
        BuildingSetting neighbourType = _island.Type("N");
        BuildingSetting hut = _island.Type("Hut");
        BuildingSetting tree = _island.Type("Tree", artSize: new Vector3(2f, 12f, 2f));
        tree.IsEnviromental = true;
        placed.ScoreAreas = [ScoringIsland.Radius(30f)];
        placed.MaxDistanceClose = 20f;
        placed.MaxDistanceFar = 20f;
        placed.ScoreCurveClose = ScoringIsland.Linear(1f, 0f);
        placed.ScoreCurveFar = ScoringIsland.Linear(0f, 1f);
        placed.UseUniqueScoring = unique;
        placed.UniqueBonus = 100;
        // With "absent" the matrix gets no entry for N at all, which differs from an entry worth
        // 0: the first takes the zero bonus, the second does not.
        if (between != "absent")
        {
            placed.ScoreMatrix = [new ScoreMatrixEntry { Building = neighbourType, Type = relation, Score = score }];
        }

        // Contains is used here and StartsWith below, so that "tree high" both raises the aim
        // point and places the tree.
        if (between.Contains("high"))
        {
            neighbourType.LineOfSightTargetOffset = new Vector3(0f, 10f, 0f);
        }

        _island.Start();
        Building n = _island.Place(neighbourType, distance, 0f);
        // The obstacle stands halfway to N, at 3 for the rows with N at 6, so it lies on the
        // straight ray from the origin.
        if (between.StartsWith("rock"))
        {
            _island.Block("Rock", new Vector3(distance / 2f, 0f, 0f), new Vector3(1f, 4f, 4f), ScoringIsland.SCENERY_LAYER);
        }
        else if (between.StartsWith("hut"))
        {
            _island.Place(hut, distance / 2f, 0f);
        }
        else if (between.StartsWith("tree"))
        {
            _island.Place(tree, distance / 2f, 0f);
        }

        // One number drives the whole All Scoring setup: any non-zero bonus also turns the mode on
        // and adds 1 to the base. That is why "no relation, All Scoring" totals 2 + 1 = 3, and a
        // sight relation worth 0 still totals 1.
        _island.State.AllScoring = zeroBonus != 0;
        _island.State.AllScoringZeroScoreBonus = zeroBonus;
        _island.State.AllScoringBaseScoreDelta = zeroBonus != 0 ? 1 : 0;
        _island.State.AreaModifier = modifier;
        _island.Preview(0f, 0f);

        int actual = _island.Total(placed);
        Assert.True(total == actual, name + " gave " + actual);
        // The share is summed for N alone because another building can score too: with the hut in
        // between, N gets 0 while the hut takes the unique bonus of 100. An untracked N sums to 0.
        Assert.Equal(share, _island.Tracking.Where(t => t.Building == n).Sum(t => t.Score));
        Assert.Equal(lines, _island.Events.Count(e => e == "Placed line good"));
        // A share of exactly 0 must put N in neither set.
        Assert.Equal(share > 0, _island.State.PositiveScoreBuildings.Contains(n));
        Assert.Equal(share < 0, _island.State.NegativeScoreBuildings.Contains(n));
    }

    [Fact]
    public void Only_the_first_entry_for_a_type_counts_and_the_lookup_keeps_it_until_reset()
    {
        BuildingSetting placed = _island.Type("Placed");
        BuildingSetting house = _island.Type("House");
        placed.ScoreAreas = [ScoringIsland.Radius(10f)];
        placed.ScoreMatrix =
        [
            new ScoreMatrixEntry { Building = house, Type = ScoreMatrixType.InRange, Score = 2 },
            new ScoreMatrixEntry { Building = house, Type = ScoreMatrixType.InRange, Score = 9 },
        ];
        _island.Start();
        _island.Place(house, 3f, 0f);
        _island.Preview(0f, 0f);

        // The second entry, worth 9, is neither added nor preferred to the first. Emptying the
        // matrix afterwards changes nothing until the look-up is reset.
        Assert.Equal(2, _island.Total(placed));
        placed.ScoreMatrix = [];
        Assert.Equal(2, _island.Total(placed));

        // The look-up the scoring reads is the one the type resets.
        placed.ResetScoreLookUp();
        Assert.Equal(0, _island.Total(placed));
    }

    [Fact]
    public void Unique_bonus_goes_to_the_first_of_each_type_and_the_repeat_bonus_to_the_rest()
    {
        BuildingSetting placed = _island.Type("Placed");
        BuildingSetting house = _island.Type("House");
        BuildingSetting shed = _island.Type("Shed");
        BuildingSetting ignored = _island.Type("Ignored");
        BuildingSetting bush = _island.Type("Bush");
        // Two separate ways out of unique scoring are covered: the explicit flag on this type and
        // the environmental mark on the bush.
        ignored.IgnoredInUniqueScoring = true;
        bush.IsEnviromental = true;
        placed.ScoreAreas = [ScoringIsland.Radius(20f)];
        placed.UseUniqueScoring = true;
        placed.UniqueBonus = 5;
        placed.UniqueRepeatBonus = 1;
        placed.ScoreMatrix = [new ScoreMatrixEntry { Building = shed, Type = ScoreMatrixType.InRange, Score = -2 }];
        _island.Start();
        // The three houses are equally far from the preview, so the test fixes the amounts 5, 1
        // and 1 but not which house receives the 5.
        _island.Place(house, 4f, 0f);
        _island.Place(house, -4f, 0f);
        _island.Place(house, 0f, 4f);
        _island.Place(shed, 0f, -4f);
        _island.Place(ignored, 8f, 0f);
        _island.Place(bush, -8f, 0f);
        _island.Preview(0f, 0f);

        // Houses 5 + 1 + 1, the shed -2 + 5; the ignored type and the bush earn nothing.
        Assert.Equal(10, _island.Total(placed));
        Assert.Equal(new[] { "House 1", "House 1", "House 5", "Shed 3" }, _island.Shares());

        // The tracker lives for one computation only.
        Assert.Equal(10, _island.Total(placed));
    }

    [Fact]
    public void A_blacklisted_negative_neighbour_scores_0_with_the_modifier_event_or_silently_without_a_modifier()
    {
        BuildingSetting placed = _island.Type("Placed");
        BuildingSetting shed = _island.Type("Shed");
        placed.ScoreAreas = [ScoringIsland.Radius(10f)];
        placed.ScoreMatrix = [new ScoreMatrixEntry { Building = shed, Type = ScoreMatrixType.InRange, Score = -3 }];
        _island.Start();
        _island.Place(shed, 4f, 0f);
        _island.Preview(0f, 0f);
        // The modifier given here decides how a blacklisted neighbour is reported, not what it
        // scores, which is 0 either way instead of -3.
        placed.StartBlacklist(ScorePreviewModifier.Neighbourly);
        placed.AddToBlacklist(shed);

        Assert.Equal(0, _island.Total(placed));
        // With a named modifier the neighbour is still tracked, with a share of 0, but it does not
        // count as a negative building.
        Assert.Equal(new[] { "Shed 0" }, _island.Shares());
        Assert.Equal(new[] { "Placed modifier Neighbourly", "Placed total 0", "Placed ui 0" }, _island.Events);
        Assert.Empty(_island.State.NegativeScoreBuildings);

        // The first blacklist is cleared before one with another modifier begins, so the shed is
        // judged under None alone.
        placed.ResetBlacklist();
        placed.StartBlacklist(ScorePreviewModifier.None);
        placed.AddToBlacklist(shed);
        Assert.Equal(0, _island.Total(placed));
        // Without a modifier the shed leaves no tracked share and no modifier event; the total and
        // ui events are still raised.
        Assert.Empty(_island.Tracking);
        Assert.Equal(new[] { "Placed total 0", "Placed ui 0" }, _island.Events);
    }

    [Fact]
    public void The_popup_shows_above_the_neighbour_with_its_offset_turned_by_its_rotation()
    {
        BuildingSetting placed = _island.Type("Placed");
        BuildingSetting house = _island.Type("House");
        house.ScoreBonusTextOffset = new Vector3(0f, 0f, 2f);
        _island.Start();
        // Created through the registry directly in order to give the building a rotation of 90
        // degrees about Y.
        Building building = _island.World.Registry.Create(house, 0, 0, default, true, -1, new Vector3(5f, 0f, 0f), Vector3.One, new Vector3(0f, 90f, 0f));
        BuildingReference reference = building.ArtInstance.GetComponent<BuildingReference>()!;

        Vector3 popup = NeighbourScoring.GetPosition(reference, reference.Transform.Position, Vector3.Zero);

        // The quarter turn carries the offset (0, 0, 2) onto +x, so X is 5 + 2 = 7 and Z is 0; an
        // unturned offset would give X 5 and Z 2. The height of 1.5 comes from neither the
        // position nor the offset, as both have Y 0.
        Assert.Equal(7f, popup.X, 3);
        Assert.Equal(1.5f, popup.Y, 3);
        Assert.Equal(0f, popup.Z, 3);
    }
}
