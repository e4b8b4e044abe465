using System.Text.Json.Serialization;
using Ovra.BurnCards;

namespace Ovra.Content.Settings;

/// <summary>Source-generated metadata of the boon cards' asset kinds.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(BurnCardManagerSettings))]
[JsonSerializable(typeof(BurnCardPack))]
[JsonSerializable(typeof(AddPack))]
[JsonSerializable(typeof(AddRandomBurnCard))]
[JsonSerializable(typeof(AllScoring))]
[JsonSerializable(typeof(BloomingTrees))]
[JsonSerializable(typeof(Bargain))]
[JsonSerializable(typeof(Bypass))]
[JsonSerializable(typeof(Demolish))]
[JsonSerializable(typeof(ChangeArea))]
[JsonSerializable(typeof(Duplicate))]
[JsonSerializable(typeof(LevelUp))]
[JsonSerializable(typeof(Neighborly))]
[JsonSerializable(typeof(Reroll))]
[JsonSerializable(typeof(ScoreBlacklist))]
[JsonSerializable(typeof(ScoreMultiplier))]
[JsonSerializable(typeof(ShrinkBuilding))]
[JsonSerializable(typeof(Spirit))]
internal sealed partial class BurnCardContentContext : JsonSerializerContext
{
}
