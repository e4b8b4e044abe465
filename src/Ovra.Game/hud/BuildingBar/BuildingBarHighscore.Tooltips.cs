using Ovra.Buildings;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.Tools;
using Ovra.UI.General;
using Ovra.UI.Tooltips;

namespace Ovra.UI.BuildingBar;

/// <summary>The main toolbar's tooltips: the building tooltip of the pressed button and the one-line tooltip of the other buttons.</summary>
public sealed partial class BuildingBarHighscore
{
    internal BuildingTooltip? _buildingTooltip;
    internal BasicToolbarTooltip? _basicTooltip;

    private StationButton? _tooltipOwner;

    private void ShowBuildingTooltip(BuildingSetting type) => _buildingTooltip?.Show(type);

    private void SetSimpleBuildingTooltip(BuildingSetting type) => _buildingTooltip?.SetSimple(type);

    private void HideBuildingTooltip()
    {
        if (_buildingTooltip is { IsShowing: true })
        {
            _buildingTooltip.Hide();
        }
    }

    private void UpdateTooltipBaseText() => _buildingTooltip?.UpdateBaseText();

    private void ShowBasicTooltip(LocalizedString key) => _basicTooltip?.Show(key);

    private void HideBasicTooltip() => _basicTooltip?.Hide();

    private void UpdateTooltips()
    {
        HideTooltipsOfLostOwner();
        HideBuildingTooltipWhileHolding();
        _buildingTooltip?.UpdateTooltip();
        _basicTooltip?.UpdatePosition();
    }

    /// <summary>
    /// The button whose tooltip is up: the tooltip stands over it wherever the bar moves it, and when it goes or is
    /// switched off, its tooltip goes with it.
    /// </summary>
    private void WatchTooltipOwner(StationButton owner)
    {
        _tooltipOwner = owner;
        FollowWithTooltips(owner.GetComponent<RectTransform>());
    }

    private void FollowWithTooltips(RectTransform? button)
    {
        if (_buildingTooltip != null)
        {
            _buildingTooltip.FollowedButton = button;
        }

        if (_basicTooltip != null)
        {
            _basicTooltip.FollowedButton = button;
        }

        if (_burnCardTooltip != null)
        {
            _burnCardTooltip.FollowedButton = button;
        }
    }

    // A button that leaves from under the pointer sends no exit, so its tooltip would stay behind.
    private void HideTooltipsOfLostOwner()
    {
        StationButton? owner = _tooltipOwner;
        if (owner == null)
        {
            return;
        }

        if (!AnyToolbarTooltipShowing())
        {
            _tooltipOwner = null;
            FollowWithTooltips(null);
            return;
        }

        // A button that only moves keeps its tooltip, which follows it: the bar re-lays itself out right after a
        // press (the tutorial hides and shows pack buttons), and the Place button must stay in reach.
        RectTransform? rect = owner.IsAlive ? owner.GetComponent<RectTransform>() : null;
        bool lost = rect == null || !owner.SceneObject.ActiveInHierarchy || !owner.Interactable;
        if (!lost)
        {
            return;
        }

        _tooltipOwner = null;
        FollowWithTooltips(null);
        HideBuildingTooltip();
        HideBasicTooltip();
        HideBurnCardTooltip();
    }

    // The held building's preview is under the pointer above the bar, where the building tooltip would open.
    private void HideBuildingTooltipWhileHolding()
    {
        if (_activeBuildingTool != null && ReferenceEquals(RootManager.GetManager<ToolManager>().GetActiveTool(), _activeBuildingTool))
        {
            HideBuildingTooltip();
        }
    }

    private bool AnyToolbarTooltipShowing() =>
        _buildingTooltip is { IsShowing: true } || _burnCardTooltip is { IsShowing: true } || _basicTooltip is { Parent.ActiveSelf: true };
}
