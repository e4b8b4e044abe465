/*
 * Tests the rules that building settings and their small data types hold on their own, without a
 * world or managers. Settings carry temporary scoring state that is started, filled and reset,
 * while dependencies and matrix entries only compute an answer from their fields and arguments.
 */
using Ovra.Buildings;
using Ovra.Island.Generation;
using Ovra.Scores;

namespace Ovra.Game.Tests.Buildings;

public sealed class BuildingSettingTests
{
    [Fact]
    public void Working_state_keeps_the_first_blacklist_modifier_and_the_tracking_list_stays_the_tools()
    {
        var type = new BuildingSetting();
        var other = new BuildingSetting();
        var tracking = new List<(Building Building, int Score)>();

        type.StartBlacklist(ScorePreviewModifier.Neighbourly);
        // The second start must not replace the modifier of the first. Only a reset clears it,
        // together with the blacklist.
        type.StartBlacklist(ScorePreviewModifier.CleanEnergy);
        type.AddToBlacklist(other);
        type.SetScoreTrackingList(tracking);
        type.RemoveScoreTrackingList();

        Assert.Equal(ScorePreviewModifier.Neighbourly, type.CurrentModifier);
        Assert.Contains(other, type.ScoreBlacklist!);
        Assert.Null(type.ScoreTracking);
        type.ResetBlacklist();
        Assert.Equal(ScorePreviewModifier.None, type.CurrentModifier);
        Assert.Null(type.ScoreBlacklist);
    }

    /// <summary>
    /// The first five rows fit a limit of amount times (rewarded + 1). At 0.5 with 2 rewarded that
    /// is 1.5, so 1 is too few and 2 is enough. The last row holds with none rewarded, so a tiny
    /// amount asks for nothing.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0, 0, false)]
    [InlineData(0.5f, 0, 1, true)]
    [InlineData(0.5f, 1, 1, true)]
    [InlineData(0.5f, 2, 1, false)]
    [InlineData(0.5f, 2, 2, true)]
    [InlineData(0.0005f, 5, 0, true)]
    public void A_dependency_lets_a_type_in_once_enough_of_the_other_was_rewarded(float amount, int rewarded, int dependencyRewarded, bool holds)
    {
        var dependency = new RandomPoolDependency { RelationAmount = amount };

        Assert.Equal(holds, dependency.Holds(BiomeType.Temperate, rewarded, dependencyRewarded));
    }

    [Fact]
    public void A_biome_override_replaces_the_dependency_amount()
    {
        var dependency = new RandomPoolDependency
        {
            RelationAmount = 2f,
            BiomeOverrides = [new RandomPoolDependencyBiomeOverride { Biome = BiomeType.Tundra | BiomeType.Desert, RelationAmount = 0f }],
        };

        Assert.Equal(0f, dependency.GetRelationAmount(BiomeType.Tundra));
        Assert.Equal(2f, dependency.GetRelationAmount(BiomeType.Temperate));
    }

    [Theory]
    [InlineData(ScoreMatrixType.InRange, false)]
    [InlineData(ScoreMatrixType.LineOfSight, false)]
    [InlineData(ScoreMatrixType.DistancePreferClose, true)]
    [InlineData(ScoreMatrixType.LineOfSightPreferFar, true)]
    public void Only_distance_relations_follow_a_curve(ScoreMatrixType type, bool curved) =>
        Assert.Equal(curved, new ScoreMatrixEntry { Type = type }.ShouldModifyByCurve());
}
