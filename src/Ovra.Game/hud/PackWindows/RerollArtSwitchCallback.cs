using Ovra.Engine.Scenes;

namespace Ovra.UI.PackWindows;

/// <summary>Called by a pick window's reroll animation at the frame where the shown art changes.</summary>
public sealed class RerollArtSwitchCallback : Component
{
    public SelectBuildingPackWindow? _buildingPackWindow;

    public void UpdateRerollArt() => _buildingPackWindow?.UpdateArtFromReroll();
}
