using System.Text.Json.Serialization;
using Ovra.Engine.Assets;
using Ovra.Engine.Rendering;

namespace Ovra.Quality;

/// <summary>The pipeline assets of the quality levels, built from the authored level recipes when the scene is made.</summary>
public sealed class QualityManagerSettings : DataAsset
{
    [JsonIgnore]
    public RenderPipelineAsset? LowQuality { get; set; }

    [JsonIgnore]
    public RenderPipelineAsset? MediumQuality { get; set; }

    [JsonIgnore]
    public RenderPipelineAsset? HighQuality { get; set; }

    /// <summary>One pipeline per quality level, lowest first; when empty the levels share the three above.</summary>
    [JsonIgnore]
    public List<RenderPipelineAsset> TestQualityCollection { get; set; } = new();

    /// <summary>The pipeline a quality level (0 lowest to 4) renders with.</summary>
    public RenderPipelineAsset? GetPipeline(int level)
    {
        if (level >= 0 && level < TestQualityCollection.Count)
        {
            return TestQualityCollection[level];
        }

        return level switch
        {
            <= 1 => LowQuality,
            2 => MediumQuality,
            _ => HighQuality,
        };
    }
}
