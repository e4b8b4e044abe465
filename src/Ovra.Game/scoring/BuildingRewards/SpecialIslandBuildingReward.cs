using Ovra.Buildings;
using Ovra.Island.Generation;

namespace Ovra.BuildingRewards;

/// <summary>Extra buildings every pick brings on islands of one property, on every, even or odd pack level.</summary>
public sealed class SpecialIslandBuildingReward
{
    public IslandPropertiesType IslandProperty { get; set; }

    public BuildingSetting? Building { get; set; }

    public int NumBuildingsToReward { get; set; }

    public RewardInterval Interval { get; set; }
}
