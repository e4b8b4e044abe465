namespace Ovra.BuildingRewards;

/// <summary>The authored settings of the building-reward manager.</summary>
public sealed class BuildingRewardManagerSettings
{
    /// <summary>Buildings handed out by the rest packs of an island.</summary>
    public int NumBuildingsFromRestPacks { get; set; }
}
