using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;

namespace Ovra.Environment;

/// <summary>The biome variants of an environment or building art asset.</summary>
public sealed class BiomeEnvironmentCollection : DataAsset
{
    public List<BiomeEnvironmentAsset> Assets { get; set; } = new();

    /// <summary>
    /// The art for a biome: the entry at <paramref name="index"/> among the biome's entries, or the first of them
    /// for -1; none when the biome has no entry.
    /// </summary>
    public SceneObject? GetAsset(BiomeType biome, int index, bool sandbox)
    {
        int seen = 0;
        foreach (BiomeEnvironmentAsset asset in Assets)
        {
            if ((asset.Biome & biome) == 0 || asset.Prefab == null || (asset.SandboxOnly && !sandbox))
            {
                continue;
            }

            if (index < 0 || seen == index)
            {
                return asset.Prefab;
            }

            seen++;
        }

        return null;
    }
}
