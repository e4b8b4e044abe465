namespace Ovra.Island;

/// <summary>How one island property is shown and which time of day it asks for.</summary>
public sealed class IslandPropertiesData
{
    public IslandProperties IslandProperties { get; set; }

    /// <summary>Localization keys of the property's name, description and island-button tooltips.</summary>
    public string LocalizedName { get; set; } = string.Empty;

    public string LocalizedDesc { get; set; } = string.Empty;

    public string LocalizedIslandButtonHoverTooltip { get; set; } = string.Empty;

    public string LocalizedIslandButtonCanTravelHoverTooltip { get; set; } = string.Empty;

    /// <summary>Names of the property's icon and score-chunk icon in the interface atlas.</summary>
    public string Icon { get; set; } = string.Empty;

    public string ScoreChunkIcon { get; set; } = string.Empty;

    /// <summary>The day fraction an island with this property starts at while the day-night cycle runs.</summary>
    public float DesiredTimeOfDay { get; set; }
}
