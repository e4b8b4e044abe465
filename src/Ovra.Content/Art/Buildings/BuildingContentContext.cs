using System.Text.Json.Serialization;
using Ovra.Buildings;
using Ovra.Code.Buildings;
using Ovra.Scores;

namespace Ovra.Content.Art.Buildings;

/// <summary>Source-generated metadata of the building catalogue's asset kinds.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(BuildingSetting))]
[JsonSerializable(typeof(BuildingManagerSettings))]
[JsonSerializable(typeof(ScriptableCurve))]
[JsonSerializable(typeof(IncreaseTempleCountEvent))]
[JsonSerializable(typeof(DecreaseTempleCountEvent))]
[JsonSerializable(typeof(TradingPostSpecialTooltipBuilder))]
[JsonSerializable(typeof(IslandPropertiesBuildingManagerSettings))]
[JsonSerializable(typeof(SpiritManagerSettings))]
[JsonSerializable(typeof(LanternManagerSettings))]
internal sealed partial class BuildingContentContext : JsonSerializerContext
{
}
