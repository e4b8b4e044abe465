using System.Numerics;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.UI.General;

/// <summary>Scales one interface element by the player's interface scale.</summary>
public sealed class UIScalingListener : Component
{
    private RectTransform? _transform;
    private bool _ignoreScaleChanges;

    public bool IgnoreScaleChanges { get => _ignoreScaleChanges; set => _ignoreScaleChanges = value; }

    public void UpdateScale(float scale)
    {
        if (!_ignoreScaleChanges && _transform != null && _transform.IsAlive)
        {
            _transform.Transform.LocalScale = new Vector3(scale, scale, scale);
        }
    }

    protected override void OnCreated()
    {
        _transform = SceneObject.GetComponent<RectTransform>();
        UIManager.OnUIScaleChanged += UpdateScale;
    }

    protected override void OnFirstFrame() => UpdateScale(PlayerPreferences.GetFloat(UIManager.USER_UI_SCALE_KEY, UIManager.DEFAULT_UI_SCALE));

    protected override void OnDestroyed() => UIManager.OnUIScaleChanged -= UpdateScale;
}
