using Ovra.Engine.Scenes;
using Ovra.Island.Generation;

namespace Ovra.UI.IslandTransitions;

/// <summary>One island preview of the next-island window: the template shown for a level's island type in a biome (none: any biome).</summary>
public readonly record struct IslandBoothData(IslandPropertiesType IslandPropertiesType, BiomeType BiomeType, SceneObject? Asset)
{
    /// <summary>The first entry for the island type in that biome or any biome; without one, the first entry.</summary>
    public static SceneObject? GetAsset(IReadOnlyList<IslandBoothData> islandBoothDatas, IslandPropertiesType islandPropertiesType, BiomeType biomeType)
    {
        foreach (IslandBoothData entry in islandBoothDatas)
        {
            if (entry.IslandPropertiesType == islandPropertiesType && (entry.BiomeType == BiomeType.None || entry.BiomeType == biomeType))
            {
                return entry.Asset;
            }
        }

        return islandBoothDatas.Count > 0 ? islandBoothDatas[0].Asset : null;
    }
}
