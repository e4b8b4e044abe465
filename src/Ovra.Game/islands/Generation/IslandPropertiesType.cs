namespace Ovra.Island.Generation;

/// <summary>The kind of terrain a level has.</summary>
public enum IslandPropertiesType
{
    None = 0,
    WaterHeavy = 1,
    Vertical = 2,
    Ancient = 3,
    Verdant = 4,
    Precipitous = 5,
    Submerge = 6,
}
