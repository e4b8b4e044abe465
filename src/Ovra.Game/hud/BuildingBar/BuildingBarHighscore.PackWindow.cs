using Ovra.BuildingRewards;
using Ovra.Core.ManagerSystem;
using Ovra.Tools;
using Ovra.UI.AutoSaving;
using Ovra.UI.PackWindows;

namespace Ovra.UI.BuildingBar;

/// <summary>The building-pack button's press: the offer in the pack window, or random buildings when there is none.</summary>
public sealed partial class BuildingBarHighscore
{
    internal SelectBuildingPackWindow? _buildingPackWindow;

    private readonly List<BuildingPack> _buildingPacksTempList = new();

    /// <summary>Opens the pack window with up to two packs; with no pack to offer, random buildings come at once and spend the pack.</summary>
    public void OnAddBuildingPackButtonPressed()
    {
        ToolManager tools = RootManager.GetManager<ToolManager>();
        if (_activeBuildingTool != null && ReferenceEquals(tools.GetActiveTool(), _activeBuildingTool))
        {
            tools.DeactivateCurrentTool();
        }

        BuildingRewardManager rewards = RootManager.GetManager<BuildingRewardManager>();
        _buildingPacksTempList.Clear();
        rewards.GetBuildingPacks(2, _buildingPacksTempList);
        if (_buildingPacksTempList.Count > 0 && _buildingPackWindow != null)
        {
            _buildingPackWindow.Open();
            _buildingPackWindow.ShowPacks(_buildingPacksTempList, true, true, true, false);
        }
        else if (_buildingPacksTempList.Count > 0)
        {
            // A bar built without the choice window takes the first pack offered.
            rewards.RewardBuildingsFromPack(_buildingPacksTempList[0]);
            rewards.ClearCurrentPacksToDisplay();
            HideBasicTooltip();
        }
        else
        {
            rewards.RewardRandomBuildings();
            HideBasicTooltip();
        }

        AutoSaveManager.TrySave();
    }
}
