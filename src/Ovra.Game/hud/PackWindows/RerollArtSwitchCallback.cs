using Ovra.Engine.Scenes;
using Ovra.UI.IslandTransitions;

namespace Ovra.UI.PackWindows;

/// <summary>Called by a pick window's reroll animation at the frame where the shown art changes; one window is set.</summary>
public sealed class RerollArtSwitchCallback : Component
{
    internal SelectBuildingPackWindow? _buildingPackWindow;
    internal SelectBurnCardPackWindow? _burncardPackWindow;
    internal NextIslandWindow? _nextIslandWindow;

    public void UpdateRerollArt()
    {
        if (_buildingPackWindow != null)
        {
            _buildingPackWindow.UpdateArtFromReroll();
        }
        else if (_burncardPackWindow != null)
        {
            _burncardPackWindow.UpdateArtFromReroll();
        }
        else
        {
            _nextIslandWindow?.UpdateArtFromReroll();
        }
    }
}
