using System.Numerics;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.Localization;
using Ovra.UI.Animations;

namespace Ovra.UI.Tooltips;

/// <summary>The one-line tooltip of the toolbar's generic buttons: the mode toggle, the pack buttons and undo.</summary>
public sealed class BasicToolbarTooltip : Component
{
    private StepSequence? _hideRoutine;
    private int _placedFrame = -1;

    /// <summary>The scene object that holds the tooltip.</summary>
    public SceneObject? Parent { get; set; }

    public Label? Text { get; set; }

    /// <summary>The point whose height the tooltip follows.</summary>
    public RectTransform? AnchorPoint { get; set; }

    /// <summary>The button the tooltip stands over, when it has one.</summary>
    public RectTransform? FollowedButton { get; set; }

    public AnimationGroup? ShowAnimationGroup { get; set; }

    public AnimationGroup? HideAnimationGroup { get; set; }

    public void Show(LocalizedString text)
    {
        UpdateText(text);
        UpdatePosition();
        StopSteps(_hideRoutine);
        _hideRoutine = null;
        TooltipFaces.Show(Parent, ShowAnimationGroup, HideAnimationGroup);
    }

    public void UpdateText(LocalizedString text)
    {
        if (Text != null)
        {
            Text.Text = text.Value;
        }
    }

    /// <summary>Called each frame by the toolbars while they run.</summary>
    public void UpdatePosition()
    {
        TooltipFaces.PlaceAtAnchorHeight(Parent, AnchorPoint, ref _placedFrame);
        TooltipFaces.FollowButton(Parent?.GetComponent<RectTransform>(), FollowedButton);
    }

    /// <summary>Starts the hide sequence while the tooltip is shown; without its animations it goes at once.</summary>
    public void Hide()
    {
        if (Parent is not { ActiveSelf: true })
        {
            return;
        }

        StopSteps(_hideRoutine);
        _hideRoutine = null;
        if (ShowAnimationGroup == null || HideAnimationGroup == null || !IsActiveAndEnabled)
        {
            Parent.SetActive(false);
            return;
        }

        _hideRoutine = StartSteps(BuildingTooltip.HideRoutine(ShowAnimationGroup, HideAnimationGroup, Parent));
    }

    protected override void OnCreated()
    {
        if (Parent != null)
        {
            Parent.Transform.LocalScale = Vector3.Zero;
        }
    }
}
