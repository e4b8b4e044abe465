using Ovra.BuildingRewards;

namespace Ovra.UI.IslandTransitions;

/// <summary>What comes with a candidate island: an expansion pack, else a boon pack, else nothing when neither could be found.</summary>
public sealed record PackReward(BuildingPack? BuildingPack)
{
    public static PackReward None { get; } = new((BuildingPack?)null);

    public bool IsNone => BuildingPack == null;
}
