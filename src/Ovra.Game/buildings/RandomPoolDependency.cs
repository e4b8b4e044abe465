using Ovra.Island.Generation;

namespace Ovra.Buildings;

/// <summary>A condition for a type to join the random building pool: enough of another type rewarded first.</summary>
public sealed class RandomPoolDependency
{
    private const float NO_DEPENDENCY = 0.001f;

    public BuildingSetting? Building { get; set; }

    public float RelationAmount { get; set; }

    public RandomPoolDependencyBiomeOverride[] BiomeOverrides { get; set; } = [];

    /// <summary>The amount for the biome: the first override whose flags include it, else the default.</summary>
    public float GetRelationAmount(BiomeType biome)
    {
        foreach (RandomPoolDependencyBiomeOverride biomeOverride in BiomeOverrides)
        {
            if ((biomeOverride.Biome & biome) == biome)
            {
                return biomeOverride.RelationAmount;
            }
        }

        return RelationAmount;
    }

    /// <summary>
    /// Whether the dependency lets the dependent type in, given how often the dependent type and this dependency's
    /// type have been rewarded so far.
    /// </summary>
    public bool Holds(BiomeType biome, int dependentRewarded, int dependencyRewarded)
    {
        float amount = GetRelationAmount(biome);
        return amount < NO_DEPENDENCY || amount * (dependentRewarded + 1) <= dependencyRewarded;
    }
}
