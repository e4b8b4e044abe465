using Ovra.UI.BuildingBar;

namespace Ovra.UI.Tutorial;

/// <summary>
/// The player pressed the boon-pack button; until then its tooltip is forced up. The mode toggle is the only way to
/// the boon side where that button is, so it stays usable on the building side and is locked once the bar shows its
/// boon side, keeping the player there until the pack is opened.
/// </summary>
public sealed class PressAddBoonButtonRequirement : PackButtonPressRequirement
{
    protected override BuildingPackButton PackButton(BuildingBarHighscore toolbar) => toolbar.BurnCardPackButton;

    protected override void ForceTooltip(BuildingBarHighscore toolbar) => toolbar.ForceAddBurnPackButtonTooltip();

    protected override void OnWatch(BuildingBarHighscore toolbar) => LockToggleOnBoonSide(toolbar);

    protected override void OnWaiting(BuildingBarHighscore toolbar) => LockToggleOnBoonSide(toolbar);

    protected override void OnRelease(BuildingBarHighscore toolbar) => toolbar.ToggleButton.Button.Interactable = true;

    private static void LockToggleOnBoonSide(BuildingBarHighscore toolbar) => toolbar.ToggleButton.Button.Interactable = toolbar.IsInBuildingMode;
}
