using System.Collections;
using System.Numerics;
using Ovra.Core.Input;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.UI.Animations;
using Ovra.UI.ButtonPrompts;

namespace Ovra.UI.Tooltips;

/// <summary>
/// What the toolbar tooltips with two faces share: a simple face and an advanced face that grow in and shrink away
/// in turn, follow an anchor's height, and flip on the gamepad hotkey.
/// </summary>
public abstract class TwoFaceTooltip : Component
{
    private StepSequence? _simpleHideRoutine;
    private StepSequence? _advancedHideRoutine;
    private StepSequence? _advancedWaitRoutine;
    private int _simplePlacedFrame = -1;
    private int _advancedPlacedFrame = -1;

    public SceneObject? AdvancedTooltipParent { get; set; }

    public SceneObject? SimpleTooltipParent { get; set; }

    /// <summary>Seconds of real time before the advanced face follows <see cref="StartAdvancedDelay"/>.</summary>
    public float AppearDelay { get; set; } = 0.4f;

    /// <summary>The gamepad hotkey that flips between the two faces.</summary>
    public ButtonPrompt? InformationTogglePrompt { get; set; }

    /// <summary>The point whose height the faces follow.</summary>
    public RectTransform? AnchorPoint { get; set; }

    /// <summary>The button the faces stand over, when they have one.</summary>
    public RectTransform? FollowedButton { get; set; }

    public AnimationGroup? SimpleShowAnimationGroup { get; set; }

    public AnimationGroup? SimpleHideAnimationGroup { get; set; }

    public AnimationGroup? AdvancedShowAnimationGroup { get; set; }

    public AnimationGroup? AdvancedHideAnimationGroup { get; set; }

    public bool IsShowing { get; private set; }

    /// <summary>The advanced face is the current face.</summary>
    public bool ShowingAdvanced { get; protected set; }

    /// <summary>The shown item has no advanced face built yet.</summary>
    protected bool IsAdvancedDirty { get; private set; }

    /// <summary>Builds the advanced face for the shown item and grows it in place of the simple face.</summary>
    public abstract void ShowAdvancedTooltip();

    public abstract void UpdatePosition();

    /// <summary>Hides both faces; the face last shown is remembered for the gamepad toggle.</summary>
    public void Hide()
    {
        ForgetShown();
        IsShowing = false;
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

    /// <summary>Flips between the faces; the advanced face is built first when the shown item has none yet.</summary>
    public void ToggleTooltip()
    {
        if (IsAdvancedDirty)
        {
            ShowAdvancedTooltip();
            return;
        }

        if (ShowingAdvanced)
        {
            StopRoutine(ref _simpleHideRoutine);
            TooltipFaces.Show(SimpleTooltipParent, SimpleShowAnimationGroup, SimpleHideAnimationGroup);
            AdvancedShowAnimationGroup?.Stop();
            StartHide(ref _advancedHideRoutine, AdvancedShowAnimationGroup, AdvancedHideAnimationGroup, AdvancedTooltipParent);
            ShowingAdvanced = false;
        }
        else
        {
            StopRoutine(ref _advancedHideRoutine);
            TooltipFaces.Show(AdvancedTooltipParent, AdvancedShowAnimationGroup, AdvancedHideAnimationGroup);
            SimpleShowAnimationGroup?.Stop();
            StartHide(ref _simpleHideRoutine, SimpleShowAnimationGroup, SimpleHideAnimationGroup, SimpleTooltipParent);
            ShowingAdvanced = true;
        }
    }

    /// <summary>Drops the shown item as the tooltip hides.</summary>
    protected abstract void ForgetShown();

    /// <summary>Grows the simple face with <paramref name="text"/> for a newly shown item.</summary>
    protected void ShowSimpleFace(Label? header, string text)
    {
        IsShowing = true;
        IsAdvancedDirty = true;
        StopRoutine(ref _simpleHideRoutine);
        StopRoutine(ref _advancedWaitRoutine);
        SetLabel(header, text);
        UpdatePosition();
        TooltipFaces.Show(SimpleTooltipParent, SimpleShowAnimationGroup, SimpleHideAnimationGroup);
    }

    /// <summary>Switches to the simple face with <paramref name="text"/> at once, without growing it.</summary>
    protected void SwitchToSimpleFace(Label? header, string text)
    {
        IsAdvancedDirty = true;
        ShowingAdvanced = false;
        IsShowing = true;
        SetLabel(header, text);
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

    /// <summary>Grows the advanced face, once its texts are set, as the simple face shrinks away.</summary>
    protected void GrowAdvancedFace()
    {
        StopRoutine(ref _advancedHideRoutine);
        SimpleShowAnimationGroup?.Stop();
        StartHide(ref _simpleHideRoutine, SimpleShowAnimationGroup, SimpleHideAnimationGroup, SimpleTooltipParent);
        TooltipFaces.Show(AdvancedTooltipParent, AdvancedShowAnimationGroup, AdvancedHideAnimationGroup);
        IsAdvancedDirty = false;
    }

    protected void PlaceSimpleFace()
    {
        TooltipFaces.PlaceAtAnchorHeight(SimpleTooltipParent, AnchorPoint, ref _simplePlacedFrame);
        TooltipFaces.FollowButton(SimpleTooltipParent?.GetComponent<RectTransform>(), FollowedButton);
    }

    protected void PlaceAdvancedFace()
    {
        TooltipFaces.PlaceAtAnchorHeight(AdvancedTooltipParent, AnchorPoint, ref _advancedPlacedFrame);
        TooltipFaces.FollowButton(AdvancedTooltipParent?.GetComponent<RectTransform>(), FollowedButton);
    }

    protected static void SetLabel(Label? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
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

        routine = StartSteps(BuildingTooltip.HideRoutine(showGroup, hideGroup, face));
    }

    private void StopRoutine(ref StepSequence? routine)
    {
        StopSteps(routine);
        routine = null;
    }
}
