/*
 * Pins a pack button's tooltip by raising a flag that OnGenericButtonUnHovered checks before it
 * hides anything. UnForceTooltip must be called to release it.
 */
using Ovra.UI.General;

namespace Ovra.UI.BuildingBar;

/// <summary>A tutorial step keeps a pack button's one-line tooltip up and the button shown selected until it is pressed.</summary>
public sealed partial class BuildingBarHighscore
{
    private bool _forcingTooltip;
    private StationButton? _forcedTooltipButton;

    public bool IsForcingTooltip => _forcingTooltip;

    public void ForceAddBuildingPackButtonTooltip() => ForceTooltip(BuildingPackButton);

    public void ForceAddBurnPackButtonTooltip() => ForceTooltip(BurnCardPackButton);

    public void UnForceTooltip()
    {
        // Lowered first, because OnGenericButtonUnHovered below returns early while the flag is up
        // and would leave the tooltip standing.
        _forcingTooltip = false;
        if (_forcedTooltipButton != null)
        {
            _forcedTooltipButton.SetSelectedState(false);
            _forcedTooltipButton = null;
        }

        OnGenericButtonUnHovered();
    }

    private void ForceTooltip(BuildingPackButton packButton)
    {
        // The first forced tooltip wins; a second request is dropped until UnForceTooltip runs.
        if (_forcingTooltip)
        {
            return;
        }

        _forcingTooltip = true;
        OnGenericButtonHovered(packButton.Button, packButton.TooltipLocKey);
        _forcedTooltipButton = packButton.Button;
        _forcedTooltipButton.SetSelectedState(true);
    }
}
