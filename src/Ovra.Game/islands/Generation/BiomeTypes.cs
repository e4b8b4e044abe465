namespace Ovra.Island.Generation;

/// <summary>Walks over the biomes always go in this order.</summary>
public static class BiomeTypes
{
    public static readonly BiomeType[] All =
    {
        BiomeType.Temperate, BiomeType.Tundra, BiomeType.Tropical, BiomeType.Desert, BiomeType.Fantasy, BiomeType.Lava, BiomeType.Luminescent,
    };
}
