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
    private SceneObject? _parent;
    private Label? _text;
    private RectTransform? _anchorPoint;
    private AnimationGroup? _showAnimationGroup;
    private AnimationGroup? _hideAnimationGroup;
    private StepSequence? _hideRoutine;
    private int _placedFrame = -1;

    /// <summary>The scene object that holds the tooltip.</summary>
    public SceneObject? Parent
    {
        get => _parent;
        set => _parent = value;
    }

    public Label? Text
    {
        get => _text;
        set => _text = value;
    }

    /// <summary>The point whose height the tooltip follows.</summary>
    public RectTransform? AnchorPoint
    {
        get => _anchorPoint;
        set => _anchorPoint = value;
    }

    public AnimationGroup? ShowAnimationGroup
    {
        get => _showAnimationGroup;
        set => _showAnimationGroup = value;
    }

    public AnimationGroup? HideAnimationGroup
    {
        get => _hideAnimationGroup;
        set => _hideAnimationGroup = value;
    }

    public void Show(LocalizedString text)
    {
        UpdateText(text);
        UpdatePosition();
        StopSteps(_hideRoutine);
        _hideRoutine = null;
        TooltipFaces.Show(_parent, _showAnimationGroup, _hideAnimationGroup);
    }

    public void UpdateText(LocalizedString text)
    {
        if (_text != null)
        {
            _text.Text = text.Value;
        }
    }

    /// <summary>Called each frame by the toolbars while they run.</summary>
    public void UpdatePosition() => TooltipFaces.PlaceAtAnchorHeight(_parent, _anchorPoint, ref _placedFrame);

    public void Hide()
    {
        if (_parent is not { ActiveSelf: true } || _showAnimationGroup == null || _hideAnimationGroup == null)
        {
            return;
        }

        StopSteps(_hideRoutine);
        _hideRoutine = StartSteps(BuildingTooltip.HideRoutine(_showAnimationGroup, _hideAnimationGroup, _parent));
    }

    protected override void OnCreated()
    {
        if (_parent != null)
        {
            _parent.Transform.LocalScale = Vector3.Zero;
        }
    }
}
