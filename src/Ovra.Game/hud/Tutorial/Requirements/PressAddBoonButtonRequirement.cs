using Ovra.UI.BuildingBar;

namespace Ovra.UI.Tutorial;

/// <summary>The player pressed the boon-pack button; until then its tooltip is forced up and the mode toggle is locked.</summary>
public sealed class PressAddBoonButtonRequirement : PackButtonPressRequirement
{
    protected override BuildingPackButton PackButton(BuildingBarHighscore toolbar) => toolbar.BurnCardPackButton;

    protected override void ForceTooltip(BuildingBarHighscore toolbar) => toolbar.ForceAddBurnPackButtonTooltip();

    protected override void OnWatch(BuildingBarHighscore toolbar) => toolbar.ToggleButton.Button.Interactable = false;

    protected override void OnRelease(BuildingBarHighscore toolbar) => toolbar.ToggleButton.Button.Interactable = true;
}
