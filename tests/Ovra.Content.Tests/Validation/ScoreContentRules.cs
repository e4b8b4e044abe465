/*
 * Loads the repository's content and checks that the pack thresholds and the multiplier for packs
 * after the list are multiples of five and not too small.
 */
using Ovra.Content.Loading;
using Ovra.Scores;

namespace Ovra.Content.Tests.Validation;

/// <summary>Scoring settings rules: every pack threshold keeps its target above 0.</summary>
public class ScoreContentRules
{
    [Fact]
    public void Pack_thresholds_are_positive_multiples_of_five()
    {
        var db = AssetDatabase.Load(ContentFixture.RepositoryContent());
        var settings = db.GetSingle<ScoreManagerSettings>();

        Assert.NotEmpty(settings.TargetPackThresholds);
        Assert.All(settings.TargetPackThresholds, t => Assert.True(t >= ScoreManagerSettings.MIN_PACK_TARGET && t % 5 == 0, $"pack threshold {t} rounds to a target of 0 or is not a multiple of 5"));
        // Unlike a listed threshold this may be 0, since 0 % 5 is 0; 5 passes, 7 and -5 fail.
        Assert.True(settings.TargetPackThresholdMultiplierPerPackAfterList >= 0 && settings.TargetPackThresholdMultiplierPerPackAfterList % 5 == 0);
    }
}
