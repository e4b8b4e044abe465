using System.Text.Json.Serialization;
using Ovra.Environment;
using Ovra.Environment.Effect;
using Ovra.Island;
using Ovra.Island.Generation;
using Ovra.Lighting;

namespace Ovra.Content.Islands;

/// <summary>Source-generated metadata of the island asset kinds.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(IslandPieceAsset))]
[JsonSerializable(typeof(SceneryAsset))]
[JsonSerializable(typeof(LevelTemplateAsset))]
[JsonSerializable(typeof(LevelCollection))]
[JsonSerializable(typeof(BiomeEnvironmentCollection))]
[JsonSerializable(typeof(TexturePlacement))]
[JsonSerializable(typeof(IslandBoundsSetting))]
[JsonSerializable(typeof(LevelGenerationManagerSettings))]
[JsonSerializable(typeof(IslandPropertiesManagerSettings))]
[JsonSerializable(typeof(WeatherSettings))]
[JsonSerializable(typeof(LightSettings))]
[JsonSerializable(typeof(SubmergedIslandManagerSettings))]
[JsonSerializable(typeof(HideableManagerSettings))]
[JsonSerializable(typeof(EnvironmentEffectManagerSettings))]
internal sealed partial class IslandContentContext : JsonSerializerContext
{
}
