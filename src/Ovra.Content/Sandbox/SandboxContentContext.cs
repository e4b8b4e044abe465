using System.Text.Json.Serialization;
using Ovra.Sandbox;
using Ovra.UI.BuildingBar;

namespace Ovra.Content.Sandbox;

/// <summary>Source-generated metadata of the sandbox asset kinds.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(SandboxManagerSettings))]
[JsonSerializable(typeof(SandboxInformation))]
[JsonSerializable(typeof(BuildingBarSandboxSettings))]
[JsonSerializable(typeof(ScatterGeneratorAsset))]
[JsonSerializable(typeof(DemolishRingAsset))]
internal sealed partial class SandboxContentContext : JsonSerializerContext
{
}
