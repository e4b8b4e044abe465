namespace Ovra.Core.SaveLoad;

/// <summary>The field of the save root that holds a manager's table; tables are written in this order.</summary>
public enum SaveTableSlot
{
    BuildingManager = 1,
    ScoreManager = 2,
    BuildingRewardManager = 3,
    LevelGenerationManager = 4,
    BurnCardManager = 5,
    PropertiesBuildingManager = 6,
    IslandPropertiesManager = 7,
    WeatherEffects = 8,
    TutorialManager = 9,
    SubmergedIslandsManager = 10,
    MiscTrackerManager = 11,
    SpiritManager = 12,
}
