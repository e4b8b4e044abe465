using Ovra.Engine.Assets;

namespace Ovra.Island;

/// <summary>The authored settings of <see cref="IslandPropertiesManager"/>.</summary>
public sealed class IslandPropertiesManagerSettings : DataAsset
{
    /// <summary>Score granted for each finished boon card on an Aurora island.</summary>
    public int AuroraScore { get; set; } = 100;

    /// <summary>Extra boon packs on a Stellar island.</summary>
    public int StellarBonusPacks { get; set; } = 2;

    public List<IslandPropertiesData> IslandPropertiesData { get; set; } = new();
}
