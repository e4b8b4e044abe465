using Ovra.Buildings;
using Ovra.Localization;

namespace Ovra.UI.BuildingBar;

/// <summary>The main toolbar's calls into its tooltips.</summary>
public sealed partial class BuildingBarHighscore
{
    private void ShowBuildingTooltip(BuildingSetting type)
    {
    }

    private void SetSimpleBuildingTooltip(BuildingSetting type)
    {
    }

    private void HideBuildingTooltip()
    {
    }

    private void UpdateTooltipBaseText()
    {
    }

    private void ShowBasicTooltip(LocalizedString key)
    {
    }

    private void HideBasicTooltip()
    {
    }

    private void UpdateTooltips()
    {
    }
}
