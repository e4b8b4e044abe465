using System.Globalization;
using Ovra.Audio;
using Ovra.BurnCards;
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
    public SceneObject? _activeBurnCardArt;
    public SceneObject? _toggleArt;
    public Image? _activeBurncardIcon;
    public Image? _activeBurncardIconMask;
    public ToolbarDropAnimation? _dropAnimation;

    private bool _inBuildingMode = true;
    private BurnCard? _activeBuildingEffectBurnCard;

    public bool HasActiveEffectBurnCard => _activeBuildingEffectBurnCard != null;

    public BurnCard? ActiveEffectBurnCard => _activeBuildingEffectBurnCard;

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

    public LocalizedString GetTooltipLocKey()
    {
        if (_activeBuildingEffectBurnCard != null)
        {
            return _activeBuildingEffectBurnCard.DisplayName;
        }

        return _inBuildingMode ? _tooltipBuildModeLocKey : _tooltipBurnCardModeLocKey;
    }

    /// <summary>Shows the building-effect card in use on the toggle; a click on it then cancels the card.</summary>
    public void ActivateBuildingEffectBurnCard(BurnCard burnCard)
    {
        ArgumentNullException.ThrowIfNull(burnCard);
        _activeBuildingEffectBurnCard = burnCard;
        Button.ChangePressAudio(UIAudio.DeActivateBurnCard);
        if (_activeBurncardIcon != null)
        {
            _activeBurncardIcon.Sprite = burnCard.Icon;
        }

        if (_activeBurncardIconMask != null)
        {
            _activeBurncardIconMask.Sprite = burnCard.Mask;
        }

        _toggleArt?.SetActive(false);
        _activeBurnCardArt?.SetActive(true);
    }

    /// <summary>Drops an icon into the toggle, as a leyline's boon cards arrive while the building side shows.</summary>
    public void PlayDrop(Sprite? icon, Sprite? iconMask) => _dropAnimation?.PlayDrop(icon, iconMask, false);

    public void DeactivateBuildingEffectBurnCard()
    {
        _activeBuildingEffectBurnCard = null;
        _toggleArt?.SetActive(true);
        _activeBurnCardArt?.SetActive(false);
        Button.ChangePressAudio(UIAudio.ToggleMode);
    }

    public override void Cleanup()
    {
        base.Cleanup();
        DeactivateBuildingEffectBurnCard();
        ToggleMode(true);
    }
}
