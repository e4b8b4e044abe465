using Ovra.Audio;
using Ovra.Core.GameObjectLinking;
using Ovra.Engine.Assets;
using Ovra.Island;

namespace Ovra.Island.Generation;

/// <summary>The authored settings of <see cref="LevelGenerationManager"/>.</summary>
public sealed class LevelGenerationManagerSettings : DataAsset
{
    /// <summary>One row per island index; its length is the number of islands of a run.</summary>
    public LevelSettings[] Levels { get; set; } = Array.Empty<LevelSettings>();

    public BiomeSettings[] Biomes { get; set; } = Array.Empty<BiomeSettings>();

    public int IslandPropertiesChance { get; set; } = 40;

    public Curve MassModifier { get; set; } = new();

    public float MaxMassSize { get; set; } = 250f;

    public float MassIgnoreSize { get; set; } = 0.1f;

    public IslandBoundsSetting? BoundsSetting { get; set; }

    /// <summary>Played when the travel to the next island starts.</summary>
    public AudioReference? TravelToNextIsland { get; set; }

    public ScriptableGameObjectLink? NextIslandWindowLink { get; set; }

    public ScriptableGameObjectLink? FacadeRewardsWindowLink { get; set; }

    public ScriptableGameObjectLink? IslandBonusWindowLink { get; set; }

    /// <summary>Every environment template (its root marker) that can be saved and restored.</summary>
    public List<EnviromentReference?> EnviromentReference { get; set; } = new();

    /// <summary>The row whose name is <paramref name="biomeName"/>, else the first row.</summary>
    public BiomeSettings GetBiom(string biomeName)
    {
        foreach (BiomeSettings row in Biomes)
        {
            if (string.Equals(row.Name, biomeName, StringComparison.Ordinal))
            {
                return row;
            }
        }

        return Biomes.Length > 0 ? Biomes[0] : throw new InvalidOperationException("LevelGenerationManagerSettings has no biome rows.");
    }
}
