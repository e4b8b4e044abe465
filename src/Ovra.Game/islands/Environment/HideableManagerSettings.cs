using Ovra.Buildings;
using Ovra.Engine.Assets;

namespace Ovra.Environment;

/// <summary>The authored settings of the hideable scenery.</summary>
public sealed class HideableManagerSettings : DataAsset
{
    public bool BounceWhenRevealed { get; set; } = true;

    public float BounceStrengthOnBuildingRemoved { get; set; } = 0.4f;

    public float BounceStrengthOnBuildingTool { get; set; } = 0.2f;

    /// <summary>With <see cref="Flower"/>, the types whose hidden buildings block the Respectful achievement.</summary>
    public BuildingSetting? Tree { get; set; }

    public BuildingSetting? Flower { get; set; }
}
