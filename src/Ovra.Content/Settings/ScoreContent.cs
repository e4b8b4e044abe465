/*
 * Registers the scoring, bonus and building-pack assets with the content schema, adding the JSON
 * resolver first and then each type with the name content knows it by.
 */
using Ovra.BuildingRewards;
using Ovra.Content.Loading;
using Ovra.Scores;
using Ovra.Scores.Bonus;

namespace Ovra.Content.Settings;

/// <summary>The asset kinds of scoring: the score, preview, coin and bonus settings, each bonus kind, and the building packs with their manager's settings.</summary>
public static class ScoreContent
{
    public static void Register(ContentSchema schema)
    {
        // Each type below also has a JsonSerializable entry on ScoreContentContext; a new kind has
        // to be added in both places.
        schema.AddResolver(ScoreContentContext.Default);
        schema.AddKind<ScoreManagerSettings>(nameof(ScoreManagerSettings));
        schema.AddKind<ScorePreviewManagerSettings>(nameof(ScorePreviewManagerSettings));
        schema.AddKind<ScoreCoinManagerSettings>(nameof(ScoreCoinManagerSettings));
        schema.AddKind<BonusScoreManagerSettings>(nameof(BonusScoreManagerSettings));
        // Bonuses are registered one concrete class at a time, so a new bonus class needs its own
        // line.
        schema.AddKind<BonusBoonsUsed>(nameof(BonusBoonsUsed));
        schema.AddKind<BonusFewUndo>(nameof(BonusFewUndo));
        schema.AddKind<BonusHighestScoreBuilding>(nameof(BonusHighestScoreBuilding));
        schema.AddKind<BonusNatureInteraction>(nameof(BonusNatureInteraction));
        schema.AddKind<BonusTotalTemple>(nameof(BonusTotalTemple));
        schema.AddKind<BonusBuildingsPlaced>(nameof(BonusBuildingsPlaced));
        schema.AddKind<BonusScoreLoops>(nameof(BonusScoreLoops));
        schema.AddKind<BuildingRewardManagerSettings>(nameof(BuildingRewardManagerSettings));
        schema.AddKind<BuildingPack>(nameof(BuildingPack));
        // The one name written as a literal: the kind is "PackBooth" while the class is
        // PackBoothAsset. Switching to nameof would change the kind name, whereas renaming the
        // class leaves it alone.
        schema.AddKind<Templates.PackBoothAsset>("PackBooth");
    }
}
