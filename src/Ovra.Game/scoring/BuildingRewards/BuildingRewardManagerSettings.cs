using Ovra.Core.GameObjectLinking;

namespace Ovra.BuildingRewards;

/// <summary>The authored settings of the building-reward manager.</summary>
public sealed class BuildingRewardManagerSettings
{
    /// <summary>Buildings handed out by the rest packs of an island.</summary>
    public int NumBuildingsFromRestPacks { get; set; }

    /// <summary>The building packs of the game, in authored order.</summary>
    public BuildingPack[] BuildingPacks { get; set; } = [];

    /// <summary>The scene's main toolbar.</summary>
    public ScriptableGameObjectLink? BuildingBarHighscoreLink { get; set; }
}
