using System.Globalization;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.UI.Animations;

namespace Ovra.UI.BuildingBar;

/// <summary>The switch between the bar's building side and its boon side; it shows the other side's pack count.</summary>
public sealed class BuildingBarToggleButton : ToolbarButton
{
    public BuildingPackButton? _buildingPackButton;
    public BuildingPackButton? _burnCardPackButton;
    public AnimationGroup? _flipModeAnimation;
    public Label? _countText;
    public SceneObject? _countContainer;
    public SceneObject? _buildingModeIconParent;
    public SceneObject? _burnCardModeIconParent;
    public LocalizedString _tooltipBuildModeLocKey;
    public LocalizedString _tooltipBurnCardModeLocKey;

    private bool _inBuildingMode = true;

    public void ToggleMode(bool building)
    {
        _inBuildingMode = building;
        _flipModeAnimation?.Play(0f, true);
        _buildingModeIconParent?.SetActive(building);
        _burnCardModeIconParent?.SetActive(!building);
    }

    /// <summary>Shows the pack count of the side not shown.</summary>
    public void UpdatePackText(bool building)
    {
        BuildingPackButton? other = building ? _burnCardPackButton : _buildingPackButton;
        int count = other?.NumPacks ?? 0;
        if (_countText != null)
        {
            _countText.Text = count.ToString(CultureInfo.InvariantCulture);
        }

        _countContainer?.SetActive(count > 0);
    }

    public LocalizedString GetTooltipLocKey() => _inBuildingMode ? _tooltipBuildModeLocKey : _tooltipBurnCardModeLocKey;

    public override void Cleanup()
    {
        base.Cleanup();
        ToggleMode(true);
    }
}
