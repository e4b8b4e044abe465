using System.Text.Json.Serialization;
using Ovra.BuildingRewards;
using Ovra.Scores;
using Ovra.Scores.Bonus;

namespace Ovra.Content.Settings;

/// <summary>Source-generated metadata of the scoring settings and the end-of-island bonuses.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(ScoreManagerSettings))]
[JsonSerializable(typeof(ScorePreviewManagerSettings))]
[JsonSerializable(typeof(ScoreCoinManagerSettings))]
[JsonSerializable(typeof(BonusScoreManagerSettings))]
[JsonSerializable(typeof(BonusBoonsUsed))]
[JsonSerializable(typeof(BonusFewUndo))]
[JsonSerializable(typeof(BonusHighestScoreBuilding))]
[JsonSerializable(typeof(BonusNatureInteraction))]
[JsonSerializable(typeof(BonusTotalTemple))]
[JsonSerializable(typeof(BonusBuildingsPlaced))]
[JsonSerializable(typeof(BonusScoreLoops))]
[JsonSerializable(typeof(BuildingRewardManagerSettings))]
[JsonSerializable(typeof(BuildingPack))]
[JsonSerializable(typeof(Templates.PackBoothAsset))]
internal sealed partial class ScoreContentContext : JsonSerializerContext
{
}
