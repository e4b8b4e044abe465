namespace Ovra.Island.Generation;

/// <summary>The terrain kinds as bits, 1 shifted by the kind.</summary>
[Flags]
public enum IslandPropertiesFlags
{
    None = 0,
    WaterHeavy = 1 << IslandPropertiesType.WaterHeavy,
    Vertical = 1 << IslandPropertiesType.Vertical,
    Ancient = 1 << IslandPropertiesType.Ancient,
    Verdant = 1 << IslandPropertiesType.Verdant,
    Precipitous = 1 << IslandPropertiesType.Precipitous,
    Submerge = 1 << IslandPropertiesType.Submerge,
}
