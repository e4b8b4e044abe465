using Ovra.Audio;
using Ovra.Buildings;
using Ovra.Engine.Assets;

namespace Ovra;

/// <summary>The authored settings of the building registry.</summary>
public sealed class BuildingManagerSettings : DataAsset
{
    /// <summary>Layers 27 to 30.</summary>
    public const int DEFAULT_ALL_SURFACE_LAYERS = (1 << 27) | (1 << 28) | (1 << 29) | (1 << 30);

    public int AllSurfaceLayers { get; set; } = DEFAULT_ALL_SURFACE_LAYERS;

    public int BuildingMask { get; set; } = 1 << BuildingManager.BUILDING_LAYER;

    /// <summary>Played when a building is removed.</summary>
    public AudioReference? DestroyBuilding { get; set; }

    public List<BuildingSetting> ArtVariantBuildings { get; set; } = new();

    public BuildingArtVariantUnlockBatch[] ArtVariantBuildingUnlockBatches { get; set; } = [];
}
