using Ovra.Buildings;
using Ovra.Core.AssetManagement;
using Ovra.Engine.Scenes;

namespace Ovra.BurnCards;

/// <summary>On an upgraded (blooming) tree template: the type the upgraded tree becomes and the template's own id.</summary>
public sealed class BloomingTreePrefab : Component
{
    public BuildingSetting? BuildingSettings { get; set; }

    internal PrefabWithGuid? _prefabWithGuid;

    public AssetGuid PrefabGuid => (_prefabWithGuid ??= GetComponent<PrefabWithGuid>())?.Guid ?? default;
}
