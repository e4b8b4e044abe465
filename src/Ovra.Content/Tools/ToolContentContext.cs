using System.Text.Json.Serialization;
using Ovra.Buildings;
using Ovra.Core.Rendering;
using Ovra.Tools;
using Ovra.Tools.BuildingToolPlacements;
using Ovra.Tools.BuildingToolValidators;

namespace Ovra.Content.Tools;

/// <summary>Source-generated metadata of the building tools' asset kinds.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(BuildingToolSettings))]
[JsonSerializable(typeof(ValidateGrounded))]
[JsonSerializable(typeof(ValidateAgainstBuildings))]
[JsonSerializable(typeof(DefaultPlacement))]
[JsonSerializable(typeof(ValidateScatter))]
[JsonSerializable(typeof(ScatterPlacement))]
[JsonSerializable(typeof(Ovra.Sandbox.SandboxHeightPreviewManagerSettings))]
[JsonSerializable(typeof(ValidateWall))]
[JsonSerializable(typeof(WallPlacement))]
[JsonSerializable(typeof(SnapPointManagerSettings))]
[JsonSerializable(typeof(OutlineManagerSettings))]
[JsonSerializable(typeof(BuildingToolMobileControlsManagerSettings))]
internal sealed partial class ToolContentContext : JsonSerializerContext
{
}
