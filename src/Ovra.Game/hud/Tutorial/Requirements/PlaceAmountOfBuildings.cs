/*
 * Counts down from the authored amount as buildings are placed or removed, and is met at zero or
 * below. Placements come from the active building tool, so the tool activation events move the
 * subscription from tool to tool; removals come from the building manager. Beginning and resetting
 * both drop the old subscriptions before they restart the count.
 */
using Ovra.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Tools;

namespace Ovra.UI.Tutorial;

/// <summary>
/// The player placed (or demolished) a number of buildings since tracking began. Only the player's own placements
/// count, one per confirmed placement: generated scenery and the extra items of a scatter group do not.
/// </summary>
public sealed class PlaceAmountOfBuildings : ScriptableRequirement
{
    public enum BuildingPlacementActionType
    {
        Place = 0,
        Demolish = 1,
    }

    public const int DEFAULT_AMOUNT = 3;

    private int _remaining = DEFAULT_AMOUNT;
    private BuildingTool? _watchedTool;
    private BuildingManager? _watchedManager;

    /// <summary>The authored target; tracking counts down a copy of it.</summary>
    public int AmountOfBuildings { get; set; } = DEFAULT_AMOUNT;

    public BuildingPlacementActionType ActionType { get; set; }

    public int Remaining => _remaining;

    public override void BeginTracking()
    {
        // Runs before the new subscriptions, so a second begin without a reset does not make one
        // building count twice.
        Unsubscribe();
        _remaining = AmountOfBuildings;
        if (ActionType == BuildingPlacementActionType.Place)
        {
            ToolManager.OnToolActivated += OnToolActivated;
            ToolManager.OnToolDeactivated += OnToolDeactivated;
            // The activation event only reports later tools, so one that is already active is
            // hooked here.
            if (TutorialGame.ActiveBuildingTool is { } active)
            {
                Watch(active);
            }
        }
        else if (RootManager.HasInstance && RootManager.FindManager<BuildingManager>() is { } buildings)
        {
            _watchedManager = buildings;
            buildings.OnBuildingRemoved += OnBuildingRemoved;
        }
    }

    public override void ResetTracking()
    {
        Unsubscribe();
        _remaining = AmountOfBuildings;
    }

    public override bool IsFullfilled() => _remaining <= 0;

    private void Unsubscribe()
    {
        // Both kinds are undone whatever ActionType says now, since it can be changed after
        // tracking began.
        ToolManager.OnToolActivated -= OnToolActivated;
        ToolManager.OnToolDeactivated -= OnToolDeactivated;
        Watch(null);
        if (_watchedManager != null)
        {
            _watchedManager.OnBuildingRemoved -= OnBuildingRemoved;
            _watchedManager = null;
        }
    }

    private void OnToolActivated(ITool tool)
    {
        if (tool is BuildingTool building)
        {
            Watch(building);
        }
    }

    private void OnToolDeactivated(ITool tool)
    {
        // A late deactivation of another tool must not unhook the one watched now.
        if (ReferenceEquals(tool, _watchedTool))
        {
            Watch(null);
        }
    }

    private void Watch(BuildingTool? tool)
    {
        // Unhooks the old tool before hooking the new one, so at most one is watched; null only
        // unhooks.
        if (_watchedTool != null)
        {
            _watchedTool.OnBuildingPlaced -= OnBuildingPlaced;
        }

        _watchedTool = tool;
        if (tool != null)
        {
            tool.OnBuildingPlaced += OnBuildingPlaced;
        }
    }

    private void OnBuildingPlaced(Building building) => _remaining--;

    private void OnBuildingRemoved(Building building) => _remaining--;
}
