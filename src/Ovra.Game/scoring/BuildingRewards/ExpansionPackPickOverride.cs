namespace Ovra.BuildingRewards;

/// <summary>An expansion pack the next-island window offers at one island index, once per game.</summary>
public sealed class ExpansionPackPickOverride
{
    public int IslandIndex { get; set; }

    public BuildingPack? Pack { get; set; }
}
