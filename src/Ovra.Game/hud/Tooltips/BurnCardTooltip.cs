using Ovra.BurnCards;
using Ovra.Core.Input;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.UI.MainMenus;

namespace Ovra.UI.Tooltips;

/// <summary>
/// The tooltip of the boon-card buttons and of the mode toggle while it carries a building-effect card: a simple
/// face with the card's name and an advanced face with its description.
/// </summary>
public sealed class BurnCardTooltip : TwoFaceTooltip
{
    private bool _useAlternateBurnCardDescription;
    private BurnCard? _burnCard;

    public Label? SimpleTooltipHeaderText { get; set; }

    public Label? AdvancedTooltipHeaderText { get; set; }

    public Label? AdvancedTooltipDescriptionText { get; set; }

    public SceneObject? IndustrialBuildingsObjectText { get; set; }

    public SceneObject? IndustrialBuildingsObjectIcon { get; set; }

    public BurnCard? BurnCard => _burnCard;

    public void Show(BurnCard card, bool useAlternateDescription)
    {
        ArgumentNullException.ThrowIfNull(card);
        _useAlternateBurnCardDescription = useAlternateDescription;
        if (IsShowing)
        {
            Hide();
        }

        _burnCard = card;
        ShowSimpleFace(SimpleTooltipHeaderText, card.DisplayName.Value);
        if (!InputManager.UsingController())
        {
            if (PlayerPreferences.GetInt(PlayerSettings.ALWAYS_ADVANCED_TOOLTIP, 0) == 1)
            {
                ShowAdvancedTooltip();
            }
            else
            {
                StartAdvancedDelay();
            }
        }
        else if (PlayerPreferences.GetInt(PlayerSettings.GAMEPAD_PERSISTANT_TOOLTIP_TOGGLE, 0) != 1)
        {
            ShowingAdvanced = false;
        }
        else if (ShowingAdvanced)
        {
            ToggleTooltip();
        }
    }

    /// <summary>Switches to the card's simple face at once, without growing it.</summary>
    public void SetSimple(BurnCard card)
    {
        ArgumentNullException.ThrowIfNull(card);
        _burnCard = card;
        SwitchToSimpleFace(SimpleTooltipHeaderText, card.DisplayName.Value);
    }

    public override void ShowAdvancedTooltip()
    {
        if (_burnCard == null)
        {
            return;
        }

        ShowingAdvanced = true;
        SetAdvancedTexts(_burnCard);
        SetIndustrialTooltip();
        UpdatePosition();
        GrowAdvancedFace();
    }

    /// <summary>Called each frame by the main toolbar.</summary>
    public void UpdateTooltip()
    {
        if (IsShowing)
        {
            UpdatePosition();
        }

        if (InformationTogglePrompt != null && InformationTogglePrompt.HotkeyPressed())
        {
            ToggleTooltip();
        }
    }

    /// <summary>Re-reads the texts while the advanced face is shown; a card's text can depend on the game state.</summary>
    public void UpdateAdvancedText()
    {
        if (IsShowing && ShowingAdvanced && _burnCard != null)
        {
            SetAdvancedTexts(_burnCard);
        }
    }

    /// <summary>Each shown face follows the anchor's height.</summary>
    public override void UpdatePosition()
    {
        if (AdvancedTooltipParent is { ActiveSelf: true })
        {
            PlaceAdvancedFace();
        }

        if (SimpleTooltipParent is { ActiveSelf: true })
        {
            PlaceSimpleFace();
        }
    }

    /// <summary>Exactly one of the two industrial hints shows for a card that asks for it, chosen by the tooltip style.</summary>
    public void SetIndustrialTooltip()
    {
        bool show = _burnCard is { ShowIndustrialBuildingsInTooltip: true };
        bool icons = PlayerPreferences.GetInt(PlayerSettings.TOOLTIP_STYLE, 0) != 0;
        IndustrialBuildingsObjectIcon?.SetActive(show && icons);
        IndustrialBuildingsObjectText?.SetActive(show && !icons);
    }

    protected override void ForgetShown() => _burnCard = null;

    private void SetAdvancedTexts(BurnCard card)
    {
        SetLabel(AdvancedTooltipHeaderText, card.DisplayName.Value);
        SetLabel(AdvancedTooltipDescriptionText, _useAlternateBurnCardDescription ? card.GetAlternateTooltip() : card.GetTooltip());
    }
}
