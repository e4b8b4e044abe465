using Ovra.Buildings;
using Ovra.Localization;
using Ovra.UI.Tooltips;

namespace Ovra.UI.BuildingBar;

/// <summary>The main toolbar's tooltips: the building tooltip of the pressed button and the one-line tooltip of the other buttons.</summary>
public sealed partial class BuildingBarHighscore
{
    public BuildingTooltip? _buildingTooltip;
    public BasicToolbarTooltip? _basicTooltip;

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
        _buildingTooltip?.UpdateTooltip();
        _basicTooltip?.UpdatePosition();
    }
}
