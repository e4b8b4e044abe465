using System.Collections;
using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;

namespace Ovra.UI.BuildingBar;

/// <summary>
/// Drops icons from a fixed height into its button and counts them, so the button's count can rise as each one
/// lands. The falls run in real time; only the icons in flight exist.
/// </summary>
public sealed class ToolbarDropAnimation : Component
{
    internal Template? _dropObjectPrefab;
    internal ToolbarDropAnimationValues? _animationValues;

    /// <summary>Drops started since the counters were last reset.</summary>
    public int NumObjectsToDrop;

    /// <summary>Drops landed since the counters were last reset.</summary>
    public int NumObjectsFinishedDrop;

    /// <summary>The height the icons fall from; set by the owning button.</summary>
    public RectTransform? DropPointY;

    private readonly List<ToolbarDropObject> _currentDropObjects = new();

    public event Action? OnObjectDropFinish;

    /// <summary>Queues one falling icon. A button that is not shown has nothing to fall into, so its count shows at once.</summary>
    public void PlayDrop(Sprite? icon, Sprite? maskIcon, bool isFirst)
    {
        if (!IsActiveAndEnabled || _animationValues == null || _dropObjectPrefab == null || DropPointY == null)
        {
            return;
        }

        int k = NumObjectsToDrop;
        NumObjectsToDrop = k + 1;
        ToolbarDropAnimationValues values = _animationValues;
        float delay = values.StartSpawnDelay + (values.DelayBetweenDropOfSameType * k) + GlobalRandom.Range(values.RandomStartDelay.X, values.RandomStartDelay.Y);
        StartSteps(Drop(icon, maskIcon, delay, values, DropPointY));
    }

    /// <summary>Stops every fall, removes the icons and resets both counters.</summary>
    public void Cancel()
    {
        StopAllSteps();
        foreach (ToolbarDropObject dropObject in _currentDropObjects)
        {
            if (dropObject.IsAlive)
            {
                SceneObject.Destroy(dropObject.SceneObject);
            }
        }

        _currentDropObjects.Clear();
        NumObjectsToDrop = 0;
        NumObjectsFinishedDrop = 0;
    }

    protected override void OnDisabled() => Cancel();

    private IEnumerator Drop(Sprite? icon, Sprite? maskIcon, float delay, ToolbarDropAnimationValues values, RectTransform dropPoint)
    {
        yield return new WaitForUnscaledSeconds(delay);
        values.AnimationStartAudio?.Play();
        ToolbarDropObject dropObject = _dropObjectPrefab!.Instantiate(dropPoint.Transform).GetComponent<ToolbarDropObject>()
            ?? throw new InvalidOperationException("The drop template of '" + Name + "' has no ToolbarDropObject.");
        _currentDropObjects.Add(dropObject);
        if (dropObject.Icon != null)
        {
            dropObject.Icon.Sprite = icon;
        }

        if (dropObject.MaskIcon != null)
        {
            dropObject.MaskIcon.Sprite = maskIcon;
        }

        RectTransform own = GetComponent<RectTransform>() ?? throw new InvalidOperationException("'" + Name + "' has no RectTransform to drop into.");
        RectTransform falling = dropObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException("The drop template of '" + Name + "' has no RectTransform.");
        var start = new Vector2(own.ScreenPosition.X, dropPoint.ScreenPosition.Y);
        float t = 0f;
        while (t < 1f)
        {
            t += values.DropTime > 0f ? Time.UnscaledDeltaTime / values.DropTime : 1f;

            // The button may move in the layout while the icon falls; the icon stays straight above it.
            Vector2 target = own.ScreenPosition;
            start.X = target.X;
            float p = Math.Clamp(values.PositionCurve.Evaluate(t), 0f, 1f);
            falling.ScreenPosition = start + (p * (target - start));
            dropObject.Transform.LocalScale = new Vector3(values.ScaleCurve.Evaluate(t));
            yield return null;
        }

        if (Transform.LocalScale.X < 0.01f)
        {
            Transform.LocalScale = Vector3.One;
        }

        _currentDropObjects.Remove(dropObject);
        SceneObject.Destroy(dropObject.SceneObject);
        NumObjectsFinishedDrop++;
        OnObjectDropFinish?.Invoke();
        if (NumObjectsFinishedDrop == NumObjectsToDrop)
        {
            NumObjectsToDrop = 0;
            NumObjectsFinishedDrop = 0;
        }

        values.AnimationDoneAudio?.Play();
        if (values.PlayImpactBump)
        {
            t = 0f;
            while (t < 1f)
            {
                t += values.BumpImpactDuration > 0f ? Time.UnscaledDeltaTime / values.BumpImpactDuration : 1f;
                Transform.LocalScale = new Vector3(values.BumpImpactCurve.Evaluate(t));
                yield return null;
            }
        }
    }
}
