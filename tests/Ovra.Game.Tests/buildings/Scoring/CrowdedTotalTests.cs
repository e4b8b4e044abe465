using Ovra.Buildings;
using Ovra.Engine.Assets;
using Ovra.Scores;

namespace Ovra.Game.Tests.Buildings.Scoring;

/// <summary>
/// The totals of a preview among many neighbours, pinned as they were while the radius areas took their neighbours
/// nearest first: the order in which an area meets its neighbours must not change what a placement scores.
/// </summary>
public sealed class CrowdedTotalTests : IDisposable
{
    private const float GOLDEN_ANGLE = 2.39996f;

    private readonly ScoringIsland _island = new();

    public void Dispose() => _island.Dispose();

    [Theory]
    [InlineData(12, 30, 8, 0)]
    [InlineData(300, 324, 128, 13)]
    [InlineData(1500, 1397, 592, 65)]
    public void A_crowded_total_is_the_same_whatever_order_the_area_meets_its_neighbours_in(int neighbours, int total, int positives, int negatives)
    {
        BuildingSetting hall = _island.Type("Hall", baseScore: 3);
        BuildingSetting house = _island.Type("House");
        BuildingSetting shed = _island.Type("Shed");
        BuildingSetting well = _island.Type("Well");
        BuildingSetting tree = _island.Type("Tree");
        tree.IsEnviromental = true;
        hall.UseUniqueScoring = true;
        hall.UniqueBonus = 2;
        hall.UniqueRepeatBonus = 1;
        hall.TotalPlacedBuildingScore = 1;
        hall.MaxDistanceClose = 40f;
        hall.ScoreCurveClose = new ScriptableCurve { Curve = Curve.Linear(0f, 1f, 1f, 0f) };
        hall.ScoreAreas = [ScoringIsland.Radius(40f)];
        hall.ScoreMatrix =
        [
            new ScoreMatrixEntry { Building = house, Type = ScoreMatrixType.InRange, Score = 2 },
            new ScoreMatrixEntry { Building = shed, Type = ScoreMatrixType.LineOfSight, Score = 3 },
            new ScoreMatrixEntry { Building = well, Type = ScoreMatrixType.DistancePreferClose, Score = 5 },
            new ScoreMatrixEntry { Building = hall, Type = ScoreMatrixType.InRange, Score = -3 },
        ];
        BuildingSetting[] kinds = [house, shed, well, tree];
        _island.Start();
        for (int i = 0; i < neighbours; i++)
        {
            // A sunflower spiral keeps every neighbour inside the area however many there are; some stand beyond it.
            float distance = 4f + (40f * MathF.Sqrt(i / (float)neighbours));
            _island.Place(i % 20 == 0 ? hall : kinds[i % 4], MathF.Sin(i * GOLDEN_ANGLE) * distance, MathF.Cos(i * GOLDEN_ANGLE) * distance);
        }

        _island.Preview(0f, 0f);

        Assert.Equal((total, positives, negatives), (_island.Total(hall), _island.State.PositiveScoreBuildings.Count, _island.State.NegativeScoreBuildings.Count));
        Assert.Equal(total, _island.Total(hall));
    }
}
