using Ovra.Engine.Assets;

namespace Ovra.Content.Presentation;

/// <summary>What one quality level draws; the levels are built into pipeline assets in <see cref="Level"/> order.</summary>
public sealed class QualityLevelRecipe : DataAsset
{
    /// <summary>0 lowest to 4 highest.</summary>
    public int Level { get; set; }

    /// <summary>The volumes' effects (grading, depth of field).</summary>
    public bool PostProcessing { get; set; }

    public bool AntiAliasing { get; set; }

    /// <summary>The drifting cloud shadows in the sun's cookie.</summary>
    public bool CloudShadows { get; set; }

    public bool AmbientOcclusion { get; set; }

    /// <summary>Steps of the interface blur after the first; below 0 the blur is left out.</summary>
    public int BlurIterations { get; set; } = -1;

    public float BlurDownsample { get; set; } = 2f;
}
