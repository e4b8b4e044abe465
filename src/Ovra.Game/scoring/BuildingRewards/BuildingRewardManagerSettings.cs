using Ovra.Core.GameObjectLinking;

namespace Ovra.BuildingRewards;

/// <summary>The authored settings of the building-reward manager.</summary>
public sealed class BuildingRewardManagerSettings
{
    /// <summary>Every building pack of the game, in authored order.</summary>
    public BuildingPack[] BuildingPacks { get; set; } = [];

    /// <summary>The scene's main toolbar.</summary>
    public ScriptableGameObjectLink? BuildingBarHighscoreLink { get; set; }

    /// <summary>The scene's sandbox toolbar.</summary>
    public ScriptableGameObjectLink? BuildingBarSandboxLink { get; set; }

    /// <summary>The first pack of an island is drawn at random instead of taking the first candidate.</summary>
    public bool FirstPackRandom { get; set; }

    /// <summary>Later packs of an island are drawn at random instead of taking the first candidate.</summary>
    public bool RestPacksRandom { get; set; }

    /// <summary>Buildings the first grant of an island brings in all, its pack's buildings included.</summary>
    public int NumBuildingsFromFirstPack { get; set; }

    /// <summary>Buildings every later grant of an island brings in all, its pack's buildings included.</summary>
    public int NumBuildingsFromRestPacks { get; set; }

    public bool LastNotChosenPackIsGuaranteed { get; set; }

    /// <summary>An expansion pack chosen for the next island also gives its buildings there.</summary>
    public bool LastChosenPackInNewIsland { get; set; }

    /// <summary>Seconds after a new island's setup before the chosen next-island reward arrives.</summary>
    public float LastChosenPackDeley { get; set; }

    /// <summary>How far the pack requirements are relaxed, one step at a time, to find enough candidates.</summary>
    public int MaxToleranceThreshold { get; set; }

    public ExpansionPackPickOverride[] OverridePickExpansionPacks { get; set; } = [];

    public SpecialIslandBuildingReward[] SpecialIslandBuildingRewards { get; set; } = [];
}
