using Ovra.Island.Generation;

namespace Ovra.Buildings;

/// <summary>A dependency amount that applies on the given biomes instead of the default one.</summary>
public sealed class RandomPoolDependencyBiomeOverride
{
    public BiomeType Biome { get; set; }

    public float RelationAmount { get; set; }
}
