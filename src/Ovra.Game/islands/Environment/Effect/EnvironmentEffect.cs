using Ovra.Audio;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;

namespace Ovra.Environment.Effect;

/// <summary>One authored surface effect: the layer it answers (or 32, the rare sand) and the biomes it plays on.</summary>
public sealed class EnvironmentEffect
{
    /// <summary>A single layer number despite the name, or 32.</summary>
    public int LayerMask { get; set; }

    /// <summary>0 plays on every biome.</summary>
    public BiomeType BiomeType { get; set; }

    public Template? ClickEffect { get; set; }

    public Template? PlaceBuildingEffect { get; set; }

    public Template? UndoBuildingEffect { get; set; }

    public AudioReference? ClickAudioReference { get; set; }

    public AudioReference? PlaceBuildingAudioReference { get; set; }
}
