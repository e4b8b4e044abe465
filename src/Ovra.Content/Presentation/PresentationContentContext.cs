using System.Text.Json.Serialization;
using Ovra.Environment;
using Ovra.FX;
using Ovra.Quality;

namespace Ovra.Content.Presentation;

/// <summary>Source-generated metadata of the picture's asset kinds.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(QualityManagerSettings))]
[JsonSerializable(typeof(QualityLevelRecipe))]
[JsonSerializable(typeof(FilterManagerSettings))]
[JsonSerializable(typeof(PhotoFilterLook))]
[JsonSerializable(typeof(IslandCloudManagerSettings))]
[JsonSerializable(typeof(CloudSpawningSettings))]
internal sealed partial class PresentationContentContext : JsonSerializerContext
{
}
