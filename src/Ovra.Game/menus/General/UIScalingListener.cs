/*
 * Applies the interface scale to the RectTransform beside it at three moments: on the first frame,
 * when UIManager announces a new scale, and when the window size no longer matches the one last
 * used. All three go through UpdateScale.
 */
using System.Numerics;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;
using Ovra.Engine.UI;

namespace Ovra.UI.General;

/// <summary>
/// Scales one interface element by the player's interface scale, as far as the window holds it; a resized window
/// applies it again.
/// </summary>
public sealed class UIScalingListener : Component
{
    private RectTransform? _transform;
    private bool _ignoreScaleChanges;
    /// <summary>
    /// Stays at -1 until UpdateScale has succeeded once, which keeps Update from comparing sizes
    /// before then.
    /// </summary>
    private int _appliedWidth = -1;
    private int _appliedHeight = -1;

    public bool IgnoreScaleChanges { get => _ignoreScaleChanges; set => _ignoreScaleChanges = value; }

    public void UpdateScale(float scale)
    {
        if (!_ignoreScaleChanges && _transform != null && _transform.IsAlive)
        {
            float applied = UIManager.AppliedUIScale(scale);
            _transform.Transform.LocalScale = new Vector3(applied, applied, applied);
            _appliedWidth = Screen.Width;
            _appliedHeight = Screen.Height;
        }
    }

    protected override void OnCreated()
    {
        _transform = SceneObject.GetComponent<RectTransform>();
        UIManager.OnUIScaleChanged += UpdateScale;
    }

    protected override void OnFirstFrame() => UpdateScale(UIManager.StoredUIScale);

    protected override void Update()
    {
        // The recorded size stays old while changes are ignored, so a resize made meanwhile is
        // caught up once the flag clears.
        if (_appliedWidth >= 0 && (Screen.Width != _appliedWidth || Screen.Height != _appliedHeight))
        {
            UpdateScale(UIManager.StoredUIScale);
        }
    }

    protected override void OnDestroyed() => UIManager.OnUIScaleChanged -= UpdateScale;
}
