using Ovra.Buildings;
using Ovra.Core.AssetManagement;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Island.Generation;
using Ovra.Localization;

namespace Ovra.BuildingRewards;

/// <summary>An authored pack of buildings the player can be offered; its requirements chain packs into a progression.</summary>
public sealed class BuildingPack : ScriptableObjectWithGuid
{
    public Sprite? PackIcon { get; set; }

    public LocalizedString PackName { get; set; }

    public LocalizedString PackDesc { get; set; }

    /// <summary>The template rendered as the pack's preview in the choice window.</summary>
    public SceneObject? PhotoboothAsset { get; set; }

    /// <summary>One building of each entry is granted, in order; a type may be listed more than once.</summary>
    public BuildingSetting[] Buildings { get; set; } = [];

    public BuildingSetting[] RequiredUnlockedBuildingTypes { get; set; } = [];

    public int NumNeededFromRequiredUnlockedBuildingTypes { get; set; }

    public int NumPreviousUnlockedPacksNeeded { get; set; }

    public bool AlwaysShowPackIfUnlocked { get; set; }

    /// <summary>Offered on an island only once it has been chosen as a next-island reward.</summary>
    public bool IsExpansionPack { get; set; }

    public IslandRequirements IslandRequirements { get; set; } = new();

    /// <summary>The island property this pack belongs to; None for ordinary packs.</summary>
    public IslandPropertiesType IslandPropertiesType { get; set; }
}
