namespace Ovra.BuildingRewards;

/// <summary>The authored settings of the building-reward manager.</summary>
public sealed class BuildingRewardManagerSettings
{
}
