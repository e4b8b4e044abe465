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
using Ovra.UI.MainMenus;

namespace Ovra.UI.Tooltips;

/// <summary>
/// The tooltip of a building button. Its simple face names the type; its advanced face adds the base score, the
/// special description, the score relations (text rows or icon cells, by the player's "tooltip_style") and the
/// place button. A press anywhere but on the tooltip itself hides it.
/// </summary>
public sealed class BuildingTooltip : TwoFaceTooltip
{
    public const string ASTERISK = "<sprite name=\"UI_ButtonPrompt_Special_01\"> ";
    public const string PREFIX_POSITIVE = "+";
    public const string PREFIX_NEGATIVE = "";

    // Room kept between the advanced face and what it must stay below; the face never shrinks below this fraction.
    private const float FIT_MARGIN = 8f;
    private const float MIN_FIT = 0.5f;

    private TextStyleBuildingTooltip _textStyleTooltip = new();
    private IconStyleBuildingTooltip _iconStyleTooltip = new();

    private BuildingSetting? _buildingSetting;
    private int _shownFrame = -1;

    public LocalizedString BaseScoreLocKey { get; set; } = new("tooltip_base_score");

    public Label? AdvancedTooltipBaseScoreText { get; set; }

    public Label? AdvancedTooltipBuildingNameText { get; set; }

    public Label? AdvancedTooltipSpecialDescriptionText { get; set; }

    /// <summary>Shown together with the special description.</summary>
    public SceneObject? AdvancedTooltipSpecialDescriptionSpacer { get; set; }

    public Color PositiveColor { get; set; } = new(0.45f, 0.85f, 0.4f);

    public Color NegativeColor { get; set; } = new(0.92f, 0.36f, 0.3f);

    /// <summary>
    /// The advanced face's parent, pivoted at the anchor: scaled down when the face is taller than the room between the
    /// anchor and <see cref="TopLimit"/> (or the window's top), so a long tooltip in a small window covers nothing above it.
    /// </summary>
    public RectTransform? AdvancedFit { get; set; }

    /// <summary>What the advanced face must stay below (the score bar); ignored while it is not shown.</summary>
    public RectTransform? TopLimit { get; set; }

    /// <summary>Holds the place button of the advanced face, which starts placing the shown type.</summary>
    public SceneObject? AddBuildingButtonParent { get; set; }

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

    /// <summary>The type shown; none while hidden.</summary>
    public BuildingSetting? BuildingSetting => _buildingSetting;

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
        if (IsShowing)
        {
            Hide();
        }

        _buildingSetting = type;
        _shownFrame = Time.FrameCount;
        ShowSimpleFace(SimpleTooltipText, type.Name.Value);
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
        SwitchToSimpleFace(SimpleTooltipText, type.Name.Value);
    }

    /// <summary>Builds the advanced face for the shown type and grows it in place of the simple face.</summary>
    public override void ShowAdvancedTooltip()
    {
        BuildingSetting? type = _buildingSetting;
        if (type == null)
        {
            return;
        }

        AddBuildingButtonParent?.SetActive(!InputManager.UsingController());
        ShowingAdvanced = true;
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

        PlaceAdvancedFace();
        GrowAdvancedFace();
    }

    /// <summary>Called each frame by the main toolbar: follows the anchor and answers the face toggle.</summary>
    public void UpdateTooltip()
    {
        if (!IsShowing)
        {
            return;
        }

        UpdatePosition();
        FitAdvancedFace();
        if (InformationTogglePrompt != null && InformationTogglePrompt.HotkeyPressed())
        {
            ToggleTooltip();
        }
    }

    /// <summary>Rebuilds the base-score line while the advanced face shows; a placement can change the base score.</summary>
    public void UpdateBaseText()
    {
        if (IsShowing && ShowingAdvanced)
        {
            SetBaseTexts();
        }
    }

    /// <summary>The simple face follows the anchor's height; both faces stand over the followed button.</summary>
    public override void UpdatePosition()
    {
        PlaceSimpleFace();
        TooltipFaces.FollowButton(AdvancedFit, FollowedButton);
    }

    /// <summary>Scales the advanced face's holder so the face, at its laid-out height, ends below the top limit.</summary>
    public void FitAdvancedFace()
    {
        if (AdvancedFit is not { IsAlive: true } fit || AnchorPoint == null || AdvancedTooltipParent == null
            || !AdvancedTooltipParent.TryGetComponent(out RectTransform face))
        {
            return;
        }

        float current = fit.Transform.LocalScale.Y;
        float unitsToScreen = new Vector2(fit.LocalToScreen.M21, fit.LocalToScreen.M22).Length() / MathF.Max(current, 1e-3f);
        float top = TopLimit is { IsShown: true } limit ? limit.ScreenBounds.YMin : Engine.Platform.Screen.Height;
        float room = top - FIT_MARGIN - AnchorPoint.ScreenPosition.Y;
        float natural = face.Height * unitsToScreen;
        float scale = natural > 0f ? Math.Clamp(room / natural, MIN_FIT, 1f) : 1f;
        if (MathF.Abs(scale - current) > 0.001f)
        {
            fit.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }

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

    // A press beside the tooltip hides it; a press on it (its place button among others) does not. Nor does the press
    // of a click that began and ended within the frame that showed it: that press was on the building's button.
    protected override void Update()
    {
        if (!IsShowing || InputManager.UsingController() || RootManager.FindManager<InputManager>() is not { } input
            || !input.GetButtonDown(GameInputActions.PRIMARY_TOUCH_CONTACT) || _shownFrame == Time.FrameCount)
        {
            return;
        }

        Vector2 pointer = input.GetAxis2D(GameInputActions.PRIMARY_FINGER_POSITION);
        if (!TooltipFaces.Contains(AdvancedTooltipParent, pointer) && !TooltipFaces.Contains(SimpleTooltipParent, pointer))
        {
            Hide();
        }
    }

    protected override void ForgetShown() => _buildingSetting = null;
}
