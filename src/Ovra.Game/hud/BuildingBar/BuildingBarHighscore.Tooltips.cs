using System.Numerics;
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
    public BuildingTooltip? _buildingTooltip;
    public BasicToolbarTooltip? _basicTooltip;

    private StationButton? _tooltipOwner;
    private Vector2 _tooltipOwnerPosition;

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

    /// <summary>The button whose tooltip is up; when it goes, is switched off or moves, its tooltip goes with it.</summary>
    private void WatchTooltipOwner(StationButton owner)
    {
        _tooltipOwner = owner;
        _tooltipOwnerPosition = owner.GetComponent<RectTransform>()?.ScreenPosition ?? Vector2.Zero;
    }

    // A button that leaves or slides out from under the pointer sends no exit, so its tooltip would stay behind.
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
            return;
        }

        RectTransform? rect = owner.IsAlive ? owner.GetComponent<RectTransform>() : null;
        bool lost = rect == null || !owner.SceneObject.ActiveInHierarchy || !owner.Interactable;
        if (!lost && !_forcingTooltip)
        {
            // Best-fit scaling nudges a button; a re-laid-out bar moves it by half a slot or more.
            lost = Vector2.Distance(rect!.ScreenPosition, _tooltipOwnerPosition) > rect.ScreenBounds.Width * 0.25f;
        }

        if (!lost)
        {
            return;
        }

        _tooltipOwner = null;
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
