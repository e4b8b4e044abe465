namespace Ovra.VFX;

/// <summary>The particle colour tables of the biome variants.</summary>
public enum VFXType
{
    Grass = 0,
    Rock = 1,
    Sand = 2,
    Water = 3,
    PrimaryWater = 4,
    Flower = 5,
}
