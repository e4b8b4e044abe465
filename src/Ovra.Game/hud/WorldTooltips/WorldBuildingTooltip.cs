using System.Numerics;
using Ovra.Buildings;
using Ovra.Core.Cameras;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;
using Ovra.UI.Animations;

namespace Ovra.UI.WorldTooltips;

/// <summary>The floating label that names the building under the pointer, held a little above it on screen.</summary>
public sealed class WorldBuildingTooltip : Component
{
    public const float HEIGHT_ABOVE_BUILDING = 4f;
    public const int CLOSEST_POINT_SAMPLES = 30;

    private Canvas? _canvas;
    private AnimationGroup? _showAnimationGroup;
    private AnimationGroup? _hideAnimationGroup;
    private SceneObject? _tooltipObject;
    private Label? _text;
    private BuildingReference? _buildingReference;

    public Canvas? Canvas
    {
        get => _canvas;
        set => _canvas = value;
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

    /// <summary>The label's object, scaled by the two animations.</summary>
    public SceneObject? TooltipObject
    {
        get => _tooltipObject;
        set => _tooltipObject = value;
    }

    public Label? Text
    {
        get => _text;
        set => _text = value;
    }

    /// <summary>The building the label follows, or none.</summary>
    public BuildingReference? BuildingReference => _buildingReference;

    /// <summary>Names the building and grows in from the label's current size (no restart while already growing).</summary>
    public void Show(BuildingReference buildingReference)
    {
        ArgumentNullException.ThrowIfNull(buildingReference);
        _buildingReference = buildingReference;
        _hideAnimationGroup?.Stop();
        if (_showAnimationGroup is { IsRunning: false } show)
        {
            show.Play(0f, false, StartFraction(show));
        }

        if (_text != null)
        {
            _text.Text = buildingReference.Setting?.Name.Value ?? string.Empty;
        }
    }

    /// <summary>Shrinks away from the label's current size and lets go of the building.</summary>
    public void Hide()
    {
        float start = _hideAnimationGroup != null ? StartFraction(_hideAnimationGroup) : 0f;
        _showAnimationGroup?.Stop();
        _hideAnimationGroup?.Play(0f, false, start);
        _buildingReference = null;
    }

    /// <summary>Holds the label over the followed building's screen point, also where the camera puts it off screen.</summary>
    public void UpdatePosition()
    {
        if (_buildingReference is not { IsAlive: true } reference || _tooltipObject == null || !_tooltipObject.TryGetComponent(out RectTransform rect))
        {
            return;
        }

        Vector3 world = reference.Transform.Position + (Vector3.UnitY * HEIGHT_ABOVE_BUILDING);
        Vector3 screen = RootManager.GetManager<CameraManager>().Camera.WorldToScreenPoint(world);
        rect.ScreenPosition = new Vector2(screen.X, screen.Y);
    }

    private float StartFraction(AnimationGroup group) =>
        group.GetFirstCurve() is { } curve && _tooltipObject != null
            ? AnimationGroup.FindClosesPointInCurve(curve, _tooltipObject.Transform.LocalScale.X, CLOSEST_POINT_SAMPLES)
            : 0f;
}
