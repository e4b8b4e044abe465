using Ovra.Engine;

namespace Ovra.Island.Generation;

/// <summary>What kind of island a level template makes: the resources it offers, its terrain kind and the biomes it supports.</summary>
public sealed class IslandSettings
{
    public IslandResourceType IslandResources;
    public IslandPropertiesType IslandProperties;
    public BiomeType Biomes;

    private readonly List<BiomeType> _biomeScratch = new();

    /// <summary>A uniform pick among the supported biomes in biome order; Temperate (with no draw) when there is none.</summary>
    public BiomeType GetRandomBiom()
    {
        _biomeScratch.Clear();
        foreach (BiomeType biome in BiomeTypes.All)
        {
            if ((Biomes & biome) != 0)
            {
                _biomeScratch.Add(biome);
            }
        }

        if (_biomeScratch.Count == 0)
        {
            return BiomeType.Temperate;
        }

        return _biomeScratch[GlobalRandom.Range(0, _biomeScratch.Count)];
    }

    /// <summary>A pack's requirement against this level in a given biome.</summary>
    public bool IsPackValid(IslandRequirements levelDesign, BiomeType biomType)
    {
        if (levelDesign.Biomes != 0 && (biomType & ~levelDesign.Biomes) != 0)
        {
            return false;
        }

        return IsPackValid(levelDesign);
    }

    /// <summary>A pack's requirement against this level, biomes aside.</summary>
    public bool IsPackValid(IslandRequirements levelDesign)
    {
        if (levelDesign.ExcludeOn != 0 && (levelDesign.ExcludeOn & IslandResources) != 0)
        {
            return false;
        }

        return (levelDesign.IslandResources & IslandResources) == levelDesign.IslandResources;
    }

    /// <summary>A boon pack restricted to island kinds: any level without a kind, and a level whose kind's bit is set.</summary>
    public bool IsPackValid(IslandPropertiesFlags flags)
    {
        if (flags == 0 || IslandProperties == IslandPropertiesType.None)
        {
            return true;
        }

        return ((int)flags & (1 << (int)IslandProperties)) != 0;
    }
}
