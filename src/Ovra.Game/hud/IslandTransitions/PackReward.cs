using Ovra.BuildingRewards;
using Ovra.BurnCards;

namespace Ovra.UI.IslandTransitions;

/// <summary>
/// What comes with a candidate island: an expansion pack, else a boon pack; neither when no pack could be found for
/// the candidate, which the window shows as "no reward".
/// </summary>
public sealed record PackReward(BuildingPack? BuildingPack, BurnCardPack? BurnCardPack)
{
    public static PackReward None { get; } = new(null, null);

    public bool IsNone => BuildingPack == null && BurnCardPack == null;
}
