using System.Text.Json.Serialization;
using Ovra.Scores;
using Ovra.UI.WorldTooltips;

namespace Ovra.Content.Settings;

/// <summary>Source-generated metadata of the score-area preview and world tooltip settings.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, UseStringEnumConverter = true)]
[JsonSerializable(typeof(ScoreShapePreviewManagerSettings))]
[JsonSerializable(typeof(WorldTooltipManagerSettings))]
internal sealed partial class PreviewContentContext : JsonSerializerContext
{
}
