/*
 * Checks a lone building's total, its base score times the state's multiplier: -7 x 1.5 = -10.5
 * must give -10, where rounding down would give -11. The returned total and the state's LastScore
 * have to agree.
 */
using Ovra.Buildings;

namespace Ovra.Game.Tests.Buildings.Scoring;

public sealed class NegativeTotalTests : IDisposable
{
    private readonly ScoringIsland _island = new();

    public void Dispose() => _island.Dispose();

    // The multiplied total drops its fraction toward zero, for losses as for gains.
    [Theory]
    [InlineData(-7, 1.5f, -10)]
    [InlineData(-3, 0.5f, -1)]
    [InlineData(-17, 0.1f, -1)]
    [InlineData(7, 1.5f, 10)]
    public void A_multiplied_total_is_truncated_toward_zero(int baseScore, float multiplier, int expected)
    {
        BuildingSetting bog = _island.Type("Bog", baseScore);
        _island.Start();
        _island.Preview(0f, 0f);
        _island.State.ScoreMultiplier = multiplier;

        Assert.Equal(expected, _island.Total(bog));
        Assert.Equal(expected, _island.State.LastScore);
    }
}
