using System.Collections;
using System.Numerics;
using Ovra.BurnCards;
using Ovra.Core.Input;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.UI.Animations;
using Ovra.UI.ButtonPrompts;
using Ovra.UI.MainMenus;

namespace Ovra.UI.Tooltips;

/// <summary>
/// The tooltip of the boon-card buttons and of the mode toggle while it carries a building-effect card: a simple
/// face with the card's name and an advanced face with its description.
/// </summary>
public sealed class BurnCardTooltip : Component
{
    private StepSequence? _simpleHideRoutine;
    private StepSequence? _advancedHideRoutine;
    private StepSequence? _advancedWaitRoutine;
    private bool _showingAdvanced;
    private bool _isShowing;
    private bool _isAdvancedDirty;
    private bool _useAlternateBurnCardDescription;
    private BurnCard? _burnCard;
    private int _simplePlacedFrame = -1;
    private int _advancedPlacedFrame = -1;

    public SceneObject? AdvancedTooltipParent { get; set; }

    public SceneObject? SimpleTooltipParent { get; set; }

    /// <summary>Seconds of real time before the advanced face follows.</summary>
    public float AppearDelay { get; set; } = 0.4f;

    public ButtonPrompt? InformationTogglePrompt { get; set; }

    public Label? SimpleTooltipHeaderText { get; set; }

    public Label? AdvancedTooltipHeaderText { get; set; }

    public Label? AdvancedTooltipDescriptionText { get; set; }

    public SceneObject? IndustrialBuildingsObjectText { get; set; }

    public SceneObject? IndustrialBuildingsObjectIcon { get; set; }

    public RectTransform? AnchorPoint { get; set; }

    public AnimationGroup? SimpleShowAnimationGroup { get; set; }

    public AnimationGroup? SimpleHideAnimationGroup { get; set; }

    public AnimationGroup? AdvancedShowAnimationGroup { get; set; }

    public AnimationGroup? AdvancedHideAnimationGroup { get; set; }

    public bool IsShowing => _isShowing;

    public bool ShowingAdvanced => _showingAdvanced;

    public BurnCard? BurnCard => _burnCard;

    public void Show(BurnCard card, bool useAlternateDescription)
    {
        ArgumentNullException.ThrowIfNull(card);
        _useAlternateBurnCardDescription = useAlternateDescription;
        if (_isShowing)
        {
            Hide();
        }

        _burnCard = card;
        _isShowing = true;
        _isAdvancedDirty = true;
        StopRoutine(ref _simpleHideRoutine);
        StopRoutine(ref _advancedWaitRoutine);
        SetLabel(SimpleTooltipHeaderText, card.DisplayName.Value);
        UpdatePosition();
        TooltipFaces.Show(SimpleTooltipParent, SimpleShowAnimationGroup, SimpleHideAnimationGroup);
        if (!InputManager.UsingController())
        {
            if (PlayerPreferences.GetInt(PlayerSettings.ALWAYS_ADVANCED_TOOLTIP, 0) == 1)
            {
                ShowAdvancedTooltip();
            }
            else
            {
                _advancedWaitRoutine = StartSteps(AdvancedDelay());
            }
        }
        else if (PlayerPreferences.GetInt(PlayerSettings.GAMEPAD_PERSISTANT_TOOLTIP_TOGGLE, 0) != 1)
        {
            _showingAdvanced = false;
        }
        else if (_showingAdvanced)
        {
            ToggleTooltip();
        }
    }

    /// <summary>Switches to the card's simple face at once, without growing it.</summary>
    public void SetSimple(BurnCard card)
    {
        ArgumentNullException.ThrowIfNull(card);
        _burnCard = card;
        _isAdvancedDirty = true;
        _showingAdvanced = false;
        _isShowing = true;
        SetLabel(SimpleTooltipHeaderText, card.DisplayName.Value);
        StopRoutine(ref _simpleHideRoutine);
        StopRoutine(ref _advancedWaitRoutine);
        if (AdvancedHideAnimationGroup is not { IsRunning: true } && AdvancedTooltipParent is { ActiveSelf: true })
        {
            StartHide(ref _advancedHideRoutine, AdvancedShowAnimationGroup, AdvancedHideAnimationGroup, AdvancedTooltipParent);
        }

        if (SimpleTooltipParent != null)
        {
            SimpleTooltipParent.SetActive(true);
            SimpleHideAnimationGroup?.Stop();
            SimpleTooltipParent.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>Hides both faces; the face last shown is remembered for the gamepad toggle.</summary>
    public void Hide()
    {
        _burnCard = null;
        _isShowing = false;
        SimpleShowAnimationGroup?.Stop();
        AdvancedShowAnimationGroup?.Stop();
        StopRoutine(ref _advancedWaitRoutine);
        if (AdvancedTooltipParent is { ActiveSelf: true } && AdvancedHideAnimationGroup is not { IsRunning: true })
        {
            StartHide(ref _advancedHideRoutine, AdvancedShowAnimationGroup, AdvancedHideAnimationGroup, AdvancedTooltipParent);
        }

        if (SimpleTooltipParent is { ActiveSelf: true } && SimpleHideAnimationGroup is not { IsRunning: true })
        {
            StartHide(ref _simpleHideRoutine, SimpleShowAnimationGroup, SimpleHideAnimationGroup, SimpleTooltipParent);
        }
    }

    /// <summary>With pointer input, shows the advanced face after <see cref="AppearDelay"/> seconds of real time.</summary>
    public void StartAdvancedDelay()
    {
        if (InputManager.UsingController())
        {
            return;
        }

        StopRoutine(ref _advancedWaitRoutine);
        _advancedWaitRoutine = StartSteps(AdvancedDelay());
    }

    public void ShowAdvancedTooltip()
    {
        if (_burnCard == null)
        {
            return;
        }

        _showingAdvanced = true;
        SetAdvancedTexts(_burnCard);
        SetIndustrialTooltip();
        UpdatePosition();
        StopRoutine(ref _advancedHideRoutine);
        SimpleShowAnimationGroup?.Stop();
        StartHide(ref _simpleHideRoutine, SimpleShowAnimationGroup, SimpleHideAnimationGroup, SimpleTooltipParent);
        TooltipFaces.Show(AdvancedTooltipParent, AdvancedShowAnimationGroup, AdvancedHideAnimationGroup);
        _isAdvancedDirty = false;
    }

    public void ToggleTooltip()
    {
        if (_isAdvancedDirty)
        {
            ShowAdvancedTooltip();
            return;
        }

        if (_showingAdvanced)
        {
            StopRoutine(ref _simpleHideRoutine);
            TooltipFaces.Show(SimpleTooltipParent, SimpleShowAnimationGroup, SimpleHideAnimationGroup);
            AdvancedShowAnimationGroup?.Stop();
            StartHide(ref _advancedHideRoutine, AdvancedShowAnimationGroup, AdvancedHideAnimationGroup, AdvancedTooltipParent);
            _showingAdvanced = false;
        }
        else
        {
            StopRoutine(ref _advancedHideRoutine);
            TooltipFaces.Show(AdvancedTooltipParent, AdvancedShowAnimationGroup, AdvancedHideAnimationGroup);
            SimpleShowAnimationGroup?.Stop();
            StartHide(ref _simpleHideRoutine, SimpleShowAnimationGroup, SimpleHideAnimationGroup, SimpleTooltipParent);
            _showingAdvanced = true;
        }
    }

    /// <summary>Called each frame by the main toolbar.</summary>
    public void UpdateTooltip()
    {
        if (_isShowing)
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
        if (_isShowing && _showingAdvanced && _burnCard != null)
        {
            SetAdvancedTexts(_burnCard);
        }
    }

    /// <summary>Each shown face follows the anchor's height.</summary>
    public void UpdatePosition()
    {
        if (AdvancedTooltipParent is { ActiveSelf: true })
        {
            TooltipFaces.PlaceAtAnchorHeight(AdvancedTooltipParent, AnchorPoint, ref _advancedPlacedFrame);
        }

        if (SimpleTooltipParent is { ActiveSelf: true })
        {
            TooltipFaces.PlaceAtAnchorHeight(SimpleTooltipParent, AnchorPoint, ref _simplePlacedFrame);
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

    private void SetAdvancedTexts(BurnCard card)
    {
        SetLabel(AdvancedTooltipHeaderText, card.DisplayName.Value);
        SetLabel(AdvancedTooltipDescriptionText, _useAlternateBurnCardDescription ? card.GetAlternateTooltip() : card.GetTooltip());
    }

    private IEnumerator AdvancedDelay()
    {
        yield return new WaitForUnscaledSeconds(AppearDelay);
        _advancedWaitRoutine = null;
        ShowAdvancedTooltip();
    }

    private void StartHide(ref StepSequence? routine, AnimationGroup? showGroup, AnimationGroup? hideGroup, SceneObject? face)
    {
        StopRoutine(ref routine);
        if (face == null)
        {
            return;
        }

        if (showGroup == null || hideGroup == null || !IsActiveAndEnabled)
        {
            showGroup?.Stop();
            face.SetActive(false);
            return;
        }

        routine = StartSteps(BuildingTooltip.HideRoutine(showGroup, hideGroup, face));
    }

    private void StopRoutine(ref StepSequence? routine)
    {
        StopSteps(routine);
        routine = null;
    }

    private static void SetLabel(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }
}
