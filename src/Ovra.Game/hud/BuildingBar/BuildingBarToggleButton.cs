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
    internal BuildingPackButton? _buildingPackButton;
    internal BuildingPackButton? _burnCardPackButton;
    internal AnimationGroup? _flipModeAnimation;
    internal AnimationGroup? _burnCardRewardedAnimation;
    internal AnimationGroup? _activeBurnCardShowAnimation;
    internal AnimationLoopGroup? _activeBurnCardLoopAnimation;
    internal Label? _countText;
    internal SceneObject? _countContainer;
    internal SceneObject? _buildingModeIconParent;
    internal SceneObject? _burnCardModeIconParent;
    internal SceneObject? _buildingModeBoarder;
    internal SceneObject? _burnCardModeBoarder;
    internal Image? _buildingModeBoarderHighlight;
    internal Image? _burnCardModeBoarderHighlight;
    internal LocalizedString _tooltipBuildModeLocKey;
    internal LocalizedString _tooltipBurnCardModeLocKey;
    internal SceneObject? _activeBurnCardArt;
    internal SceneObject? _toggleArt;
    internal Image? _activeBurncardIcon;
    internal Image? _activeBurncardIconMask;
    internal ToolbarDropAnimation? _dropAnimation;

    private bool _inBuildingMode = true;
    private BurnCard? _activeBuildingEffectBurnCard;

    public bool HasActiveEffectBurnCard => _activeBuildingEffectBurnCard != null;

    public BurnCard? ActiveEffectBurnCard => _activeBuildingEffectBurnCard;

    public void ToggleMode(bool building)
    {
        _inBuildingMode = building;
        _flipModeAnimation?.Play(0f, true);
        if (!building)
        {
            CleanupBurnCardPipAnimation();
        }

        _buildingModeIconParent?.SetActive(building);
        _buildingModeBoarder?.SetActive(building);
        _buildingModeBoarderHighlight?.SceneObject.SetActive(building);
        _burnCardModeIconParent?.SetActive(!building);
        _burnCardModeBoarder?.SetActive(!building);
        _burnCardModeBoarderHighlight?.SceneObject.SetActive(!building);
    }

    /// <summary>Tells of a boon pack just earned; the boon side shows the pack itself, and a shown card hides the pip.</summary>
    public void PlayBurnCardPipAnimation()
    {
        // The toggle art and the active-card art swap exactly with the card.
        if (!_inBuildingMode || _activeBuildingEffectBurnCard != null || _burnCardRewardedAnimation == null)
        {
            return;
        }

        _burnCardRewardedAnimation.SetDefaultScales();
        _burnCardRewardedAnimation.Play();
    }

    public void CleanupBurnCardPipAnimation()
    {
        if (_burnCardRewardedAnimation is not { IsRunning: true })
        {
            return;
        }

        _burnCardRewardedAnimation.Stop();
        _burnCardRewardedAnimation.SetDefaultScales();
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
            // Without a mask sprite the image would cover the icon with a plain square.
            _activeBurncardIconMask.Sprite = burnCard.Mask;
            _activeBurncardIconMask.SceneObject.SetActive(burnCard.Mask != null);
        }

        _toggleArt?.SetActive(false);
        _activeBurnCardArt?.SetActive(true);
        _activeBurnCardLoopAnimation?.ResetAnimation();
        _activeBurnCardShowAnimation?.Play(0f, true);
        CleanupBurnCardPipAnimation();
    }

    /// <summary>Advances the shown card's idle loop; called each frame by the toolbar.</summary>
    public void UpdateButton()
    {
        if (_activeBurnCardLoopAnimation != null && _activeBurnCardArt is { ActiveInHierarchy: true })
        {
            _activeBurnCardLoopAnimation.UpdateAnimation();
        }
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

    protected override void BeforeHide(bool animate) => CleanupBurnCardPipAnimation();

    public override void Cleanup()
    {
        base.Cleanup();
        DeactivateBuildingEffectBurnCard();
        ToggleMode(true);
    }
}
