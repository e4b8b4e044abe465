namespace Ovra.Island.Generation;

/// <summary>The layer numbers the island code uses by number.</summary>
public static class IslandLayers
{
    public const int BUILDING_LAYER = 6;
    public const int GRASS_LAYER = 27;
    public const int WOOD_LAYER = 28;
    public const int SAND_LAYER = 29;
    public const int ROCK_LAYER = 30;
    public const int WATER_LAYER = 31;

    public const int BUILDING_MASK = 1 << BUILDING_LAYER;

    /// <summary>Every surface a building can stand on, until the building registry publishes its authored mask.</summary>
    public const int ALL_SURFACES = (1 << GRASS_LAYER) | (1 << WOOD_LAYER) | (1 << SAND_LAYER) | (1 << ROCK_LAYER);
}
