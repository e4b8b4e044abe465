/*
 * Picks the art for a biome from rows of variants, falling back to Default when no row covers the
 * biome. GetLength tells how many indices GetAsset can be asked for, counted with the same row
 * lookup.
 */
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;

namespace Ovra.Island.Generation;

/// <summary>The biome variants of an environment or building art asset; the first row sharing a biome flag wins.</summary>
public sealed class BiomeEnvironmentCollection : DataAsset
{
    public SceneObject? Default { get; set; }

    public List<BiomAsset> BiomAsset { get; set; } = new();

    public SceneObject? GetAsset(BiomeType currentBiome, int forceIndex, bool includeSandbox)
    {
        BiomAsset? row = FindRow(currentBiome);
        if (row == null)
        {
            return Default;
        }

        if (forceIndex == -1)
        {
            return row.GetRandomAsset();
        }

        // Sandbox variants are numbered after the regular ones: with 3 regular variants, index 4
        // is SandboxAsset[1]. Without the sandbox, GetAsset clamps the index instead.
        if (includeSandbox && forceIndex >= row.Asset.Count)
        {
            return row.SandboxAsset[forceIndex - row.Asset.Count];
        }

        return row.GetAsset(forceIndex);
    }

    /// <summary>
    /// Gives 0 when no row matches, although GetAsset still returns Default then.
    /// </summary>
    public int GetLength(BiomeType currentBiome, bool includeSandboxAssets)
    {
        BiomAsset? row = FindRow(currentBiome);
        if (row == null)
        {
            return 0;
        }

        return row.Asset.Count + (includeSandboxAssets ? row.SandboxAsset.Count : 0);
    }

    private BiomAsset? FindRow(BiomeType biome)
    {
        foreach (BiomAsset row in BiomAsset)
        {
            if ((row.Biome & biome) != 0)
            {
                return row;
            }
        }

        return null;
    }
}
