using Ovra.Buildings;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;

namespace Ovra.Island;

/// <summary>The marker of every scatter asset: how a placed copy behaves.</summary>
public sealed class EnviromentReference : Component
{
    private BuildingSetting? _buildingReference;
    private BiomeType _ignoreBiome;
    private bool _spawnEffectOnClick;
    private bool _hideOnSubmergedIslandWater;
    private bool _isGrass;

    /// <summary>When set, a placed copy becomes a building of this type instead of scenery.</summary>
    public BuildingSetting? BuildingReference
    {
        get => _buildingReference;
        set => _buildingReference = value;
    }

    /// <summary>Biomes in which a generator drawing this asset stops.</summary>
    public BiomeType IgnoreBiome
    {
        get => _ignoreBiome;
        set => _ignoreBiome = value;
    }

    public bool SpawnEffectOnClick
    {
        get => _spawnEffectOnClick;
        set => _spawnEffectOnClick = value;
    }

    public bool HideOnSubmergedIslandWater
    {
        get => _hideOnSubmergedIslandWater;
        set => _hideOnSubmergedIslandWater = value;
    }

    public bool IsGrass
    {
        get => _isGrass;
        set => _isGrass = value;
    }
}
