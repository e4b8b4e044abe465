using System.Collections;
using System.Globalization;
using System.Numerics;
using Ovra.BuildingRewards;
using Ovra.Buildings;
using Ovra.Core.Input;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.UI.Animations;
using Ovra.UI.ButtonPrompts;
using Ovra.UI.MainMenus;

namespace Ovra.UI.Tooltips;

/// <summary>
/// The tooltip of a building button. Its simple face names the type; its advanced face adds the base score, the
/// special description, the score relations (text rows or icon cells, by the player's "tooltip_style") and the
/// place button. A press anywhere but on the tooltip itself hides it.
/// </summary>
public sealed class BuildingTooltip : Component
{
    public const string ASTERISK = "<sprite name=\"UI_ButtonPrompt_Special_01\"> ";
    public const string PREFIX_POSITIVE = "+";
    public const string PREFIX_NEGATIVE = "";

    private TextStyleBuildingTooltip _textStyleTooltip = new();
    private IconStyleBuildingTooltip _iconStyleTooltip = new();

    private StepSequence? _simpleHideRoutine;
    private StepSequence? _advancedHideRoutine;
    private StepSequence? _advancedWaitRoutine;
    private bool _showingAdvanced;
    private bool _isShowing;
    private bool _isAdvancedDirty;
    private BuildingSetting? _buildingSetting;
    private int _simplePlacedFrame = -1;
    private int _advancedPlacedFrame = -1;

    public LocalizedString BaseScoreLocKey { get; set; } = new("tooltip_base_score");

    public Label? AdvancedTooltipBaseScoreText { get; set; }

    public Label? AdvancedTooltipBuildingNameText { get; set; }

    public Label? AdvancedTooltipSpecialDescriptionText { get; set; }

    /// <summary>Shown together with the special description.</summary>
    public SceneObject? AdvancedTooltipSpecialDescriptionSpacer { get; set; }

    public Color PositiveColor { get; set; } = new(0.45f, 0.85f, 0.4f);

    public Color NegativeColor { get; set; } = new(0.92f, 0.36f, 0.3f);

    public SceneObject? AdvancedTooltipParent { get; set; }

    public SceneObject? SimpleTooltipParent { get; set; }

    /// <summary>Holds the place button of the advanced face, which starts placing the shown type.</summary>
    public SceneObject? AddBuildingButtonParent { get; set; }

    /// <summary>Seconds of real time before the advanced face follows <see cref="StartAdvancedDelay"/>.</summary>
    public float AppearDelay { get; set; } = 0.4f;

    /// <summary>The gamepad hotkey that flips between the two faces.</summary>
    public ButtonPrompt? InformationTogglePrompt { get; set; }

    public Label? SimpleTooltipText { get; set; }

    public TextStyleBuildingTooltip TextStyleTooltip
    {
        get => _textStyleTooltip;
        set => _textStyleTooltip = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IconStyleBuildingTooltip IconStyleTooltip
    {
        get => _iconStyleTooltip;
        set => _iconStyleTooltip = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The point whose height the faces follow.</summary>
    public RectTransform? AnchorPoint { get; set; }

    public AnimationGroup? SimpleShowAnimationGroup { get; set; }

    public AnimationGroup? SimpleHideAnimationGroup { get; set; }

    public AnimationGroup? AdvancedShowAnimationGroup { get; set; }

    public AnimationGroup? AdvancedHideAnimationGroup { get; set; }

    public bool IsShowing => _isShowing;

    /// <summary>The type shown; none while hidden.</summary>
    public BuildingSetting? BuildingSetting => _buildingSetting;

    /// <summary>The advanced face is the current face.</summary>
    public bool ShowingAdvanced => _showingAdvanced;

    /// <summary>
    /// Entries with the asterisk first, the rest by absolute score, largest first. Two entries that both carry (or
    /// both lack) the asterisk compare by score, so the order is consistent and the sort never fails.
    /// </summary>
    public static int CompareScoreMatrixEntries(ScoreMatrixEntry x, ScoreMatrixEntry y)
    {
        ArgumentNullException.ThrowIfNull(x);
        ArgumentNullException.ThrowIfNull(y);
        if (x.ShowAsterisk != y.ShowAsterisk)
        {
            return x.ShowAsterisk ? -1 : 1;
        }

        return Math.Abs(y.Score).CompareTo(Math.Abs(x.Score));
    }

    /// <summary>
    /// Whether the player can get the type now: an environmental type, one that stands on the island, or one with a
    /// button on the main toolbar.
    /// </summary>
    public static bool BuildingAvailable(BuildingSetting type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return type.IsEnviromental
            || RootManager.FindManager<BuildingManager>()?.HaveBuildingsOfType(type) == true
            || RootManager.FindManager<BuildingRewardManager>()?.BuildingBarHighscore?.HasBuildingButton(type) == true;
    }

    /// <summary>The hide sequence of one face: plays the hide animation from the face's current size, then deactivates the face.</summary>
    public static IEnumerator HideRoutine(AnimationGroup showGroup, AnimationGroup hideGroup, SceneObject tooltipParent)
    {
        ArgumentNullException.ThrowIfNull(showGroup);
        ArgumentNullException.ThrowIfNull(hideGroup);
        ArgumentNullException.ThrowIfNull(tooltipParent);
        showGroup.Stop();
        hideGroup.Play(0f, false, TooltipFaces.StartFraction(hideGroup, tooltipParent));
        while (hideGroup.IsRunning)
        {
            yield return null;
        }

        tooltipParent.SetActive(false);
    }

    /// <summary>Shows the type's simple face; without a gamepad the advanced face follows at once.</summary>
    public void Show(BuildingSetting type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (_isShowing)
        {
            Hide();
        }

        _buildingSetting = type;
        _isShowing = true;
        _isAdvancedDirty = true;
        StopRoutine(ref _simpleHideRoutine);
        StopRoutine(ref _advancedWaitRoutine);
        SetLabel(SimpleTooltipText, type.Name.Value);
        UpdatePosition();
        TooltipFaces.Show(SimpleTooltipParent, SimpleShowAnimationGroup, SimpleHideAnimationGroup);
        if (!InputManager.UsingController())
        {
            ShowAdvancedTooltip();
        }
    }

    /// <summary>Switches to the type's simple face at once, without growing it.</summary>
    public void SetSimple(BuildingSetting type)
    {
        ArgumentNullException.ThrowIfNull(type);
        _buildingSetting = type;
        _isAdvancedDirty = true;
        _showingAdvanced = false;
        _isShowing = true;
        SetLabel(SimpleTooltipText, type.Name.Value);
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

    public void Hide()
    {
        _buildingSetting = null;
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

    /// <summary>Without a gamepad, shows the advanced face after <see cref="AppearDelay"/> seconds of real time.</summary>
    public void StartAdvancedDelay()
    {
        if (InputManager.UsingController())
        {
            return;
        }

        StopRoutine(ref _advancedWaitRoutine);
        _advancedWaitRoutine = StartSteps(AdvancedDelay());
    }

    /// <summary>Builds the advanced face for the shown type and grows it in place of the simple face.</summary>
    public void ShowAdvancedTooltip()
    {
        BuildingSetting? type = _buildingSetting;
        if (type == null)
        {
            return;
        }

        AddBuildingButtonParent?.SetActive(!InputManager.UsingController());
        _showingAdvanced = true;
        _textStyleTooltip.Clear();
        _iconStyleTooltip.Clear();
        SetBaseTexts();
        SetSpecialDescription();
        if (PlayerPreferences.GetInt(PlayerSettings.TOOLTIP_STYLE, 0) != 0)
        {
            _iconStyleTooltip.Show(type, PositiveColor, NegativeColor);
        }
        else
        {
            _textStyleTooltip.Show(type, PositiveColor, NegativeColor);
        }

        TooltipFaces.PlaceAtAnchorHeight(AdvancedTooltipParent, AnchorPoint, ref _advancedPlacedFrame);
        StopRoutine(ref _advancedHideRoutine);
        SimpleShowAnimationGroup?.Stop();
        StartHide(ref _simpleHideRoutine, SimpleShowAnimationGroup, SimpleHideAnimationGroup, SimpleTooltipParent);
        TooltipFaces.Show(AdvancedTooltipParent, AdvancedShowAnimationGroup, AdvancedHideAnimationGroup);
        _isAdvancedDirty = false;
    }

    /// <summary>Flips between the faces; the advanced face is built first when the shown type has none yet.</summary>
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

    /// <summary>Called each frame by the main toolbar: follows the anchor and answers the face toggle.</summary>
    public void UpdateTooltip()
    {
        if (!_isShowing)
        {
            return;
        }

        UpdatePosition();
        if (InformationTogglePrompt != null && InformationTogglePrompt.HotkeyPressed())
        {
            ToggleTooltip();
        }
    }

    /// <summary>Rebuilds the base-score line while the advanced face shows; a placement can change the base score.</summary>
    public void UpdateBaseText()
    {
        if (_isShowing && _showingAdvanced)
        {
            SetBaseTexts();
        }
    }

    public void UpdatePosition() => TooltipFaces.PlaceAtAnchorHeight(SimpleTooltipParent, AnchorPoint, ref _simplePlacedFrame);

    /// <summary>The name and the base-score line, "+n" in the gain colour or "-n" in the loss colour.</summary>
    public void SetBaseTexts()
    {
        BuildingSetting? type = _buildingSetting;
        if (type == null)
        {
            return;
        }

        SetLabel(AdvancedTooltipBuildingNameText, type.Name.Value);
        int baseScore = type.GetBaseScore();
        string line = (type.ShowAsteriskOnBaseScore ? ASTERISK : string.Empty) + BaseScoreLocKey.Value
            + " <color=" + (baseScore < 0 ? NegativeColor : PositiveColor).ToHex(true) + "><b>"
            + (baseScore < 0 ? string.Empty : PREFIX_POSITIVE) + baseScore.ToString(CultureInfo.InvariantCulture) + "</b></color>";
        SetLabel(AdvancedTooltipBaseScoreText, line);
    }

    /// <summary>The type's special description with its spacer, in the type's colour; hidden for a type without one.</summary>
    public void SetSpecialDescription()
    {
        BuildingSetting? type = _buildingSetting;
        if (type != null && !string.IsNullOrEmpty(type.SpecialDescription.Key))
        {
            AdvancedTooltipSpecialDescriptionSpacer?.SetActive(true);
            if (AdvancedTooltipSpecialDescriptionText != null)
            {
                AdvancedTooltipSpecialDescriptionText.SceneObject.SetActive(true);
                AdvancedTooltipSpecialDescriptionText.Text = type.GetSpecialTooltip();
                AdvancedTooltipSpecialDescriptionText.Color = type.SpecialDescriptionColor;
            }

            return;
        }

        if (AdvancedTooltipSpecialDescriptionText is { SceneObject.ActiveSelf: true } label)
        {
            label.SceneObject.SetActive(false);
            AdvancedTooltipSpecialDescriptionSpacer?.SetActive(false);
        }
    }

    protected override void OnCreated()
    {
        if (SimpleTooltipParent != null)
        {
            SimpleTooltipParent.Transform.LocalScale = Vector3.Zero;
        }

        if (AdvancedTooltipParent != null)
        {
            AdvancedTooltipParent.Transform.LocalScale = Vector3.Zero;
        }
    }

    // A press beside the tooltip hides it; a press on it (its place button among others) does not.
    protected override void Update()
    {
        if (!_isShowing || InputManager.UsingController() || RootManager.FindManager<InputManager>() is not { } input
            || !input.GetButtonDown(GameInputActions.PRIMARY_TOUCH_CONTACT))
        {
            return;
        }

        Vector2 pointer = input.GetAxis2D(GameInputActions.PRIMARY_FINGER_POSITION);
        if (!TooltipFaces.Contains(AdvancedTooltipParent, pointer) && !TooltipFaces.Contains(SimpleTooltipParent, pointer))
        {
            Hide();
        }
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

        routine = StartSteps(HideRoutine(showGroup, hideGroup, face));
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
