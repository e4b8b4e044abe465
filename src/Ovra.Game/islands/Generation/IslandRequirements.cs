namespace Ovra.Island.Generation;

/// <summary>What a pack asks of an island: resources it must offer, resources it must not, and the biomes it fits (none: any).</summary>
public sealed class IslandRequirements
{
    public IslandResourceType IslandResources { get; set; }

    public IslandResourceType ExcludeOn { get; set; }

    public BiomeType Biomes { get; set; }
}
