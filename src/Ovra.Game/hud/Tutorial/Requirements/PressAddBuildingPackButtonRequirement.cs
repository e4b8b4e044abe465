using Ovra.UI.BuildingBar;

namespace Ovra.UI.Tutorial;

/// <summary>The player pressed the building-pack button; until then its tooltip is forced up.</summary>
public sealed class PressAddBuildingPackButtonRequirement : PackButtonPressRequirement
{
    protected override BuildingPackButton PackButton(BuildingBarHighscore toolbar) => toolbar.BuildingPackButton;

    protected override void ForceTooltip(BuildingBarHighscore toolbar) => toolbar.ForceAddBuildingPackButtonTooltip();
}
