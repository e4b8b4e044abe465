using System.Text.Json.Serialization;
using Ovra.Environment;
using Ovra.FX;
using Ovra.Quality;
using Ovra.UI.General;
using Ovra.VFX;

namespace Ovra.Content.Presentation;

/// <summary>Source-generated metadata of the picture's asset kinds.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(QualityManagerSettings))]
[JsonSerializable(typeof(QualityLevelRecipe))]
[JsonSerializable(typeof(FilterManagerSettings))]
[JsonSerializable(typeof(PhotoFilterLook))]
[JsonSerializable(typeof(IslandCloudManagerSettings))]
[JsonSerializable(typeof(CloudSpawningSettings))]
[JsonSerializable(typeof(UIBuildingIconColorVariants))]
[JsonSerializable(typeof(UIGradientColorVariants))]
[JsonSerializable(typeof(OceanColorVariants))]
[JsonSerializable(typeof(VFXColorVariants))]
internal sealed partial class PresentationContentContext : JsonSerializerContext
{
}
