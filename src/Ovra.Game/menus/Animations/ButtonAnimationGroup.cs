using Ovra.Engine.Scenes;
using Ovra.UI.General;

namespace Ovra.UI.Animations;

/// <summary>
/// Switches a button between its show and hide groups on hover, each resuming from the current size, so a quick
/// hover and leave reverses instead of jumping.
/// </summary>
public sealed class ButtonAnimationGroup : Component
{
    private const int CLOSEST_POINT_SAMPLES = 30;

    private StationButton? _button;
    private AnimationGroup? _showGroup;
    private AnimationGroup? _hideGroup;
    private Transform? _scalingObject;

    public StationButton? Button
    {
        get => _button;
        set => _button = value;
    }

    public AnimationGroup? ShowGroup
    {
        get => _showGroup;
        set => _showGroup = value;
    }

    public AnimationGroup? HideGroup
    {
        get => _hideGroup;
        set => _hideGroup = value;
    }

    /// <summary>The object whose current x scale tells where the animation stands.</summary>
    public Transform? ScalingObject
    {
        get => _scalingObject;
        set => _scalingObject = value;
    }

    public void Show() => Switch(_showGroup, _hideGroup);

    public void Hide() => Switch(_hideGroup, _showGroup);

    protected override void OnCreated()
    {
        if (_button != null)
        {
            _button.OnHover.AddListener(Show);
            _button.OnExit.AddListener(Hide);
        }
    }

    protected override void OnDestroyed()
    {
        if (_button != null)
        {
            _button.OnHover.RemoveListener(Show);
            _button.OnExit.RemoveListener(Hide);
        }
    }

    private void Switch(AnimationGroup? play, AnimationGroup? other)
    {
        other?.Stop();
        if (play == null)
        {
            return;
        }

        play.Stop();
        var curve = play.GetFirstCurve();
        var from = curve != null && _scalingObject != null
            ? AnimationGroup.FindClosesPointInCurve(curve, _scalingObject.LocalScale.X, CLOSEST_POINT_SAMPLES)
            : 0f;
        play.Play(0f, false, from);
    }
}
