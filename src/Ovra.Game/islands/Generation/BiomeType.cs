namespace Ovra.Island.Generation;

/// <summary>The biomes; a level supports a set of them, an island has exactly one.</summary>
[Flags]
public enum BiomeType
{
    None = 0,
    Temperate = 2,
    Tundra = 4,
    Tropical = 8,
    Desert = 16,
    Fantasy = 32,
    Lava = 64,
    Luminescent = 128,
}
