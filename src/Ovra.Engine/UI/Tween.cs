using System.Collections;
using System.Numerics;
using Ovra.Engine.Assets;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;

namespace Ovra.Engine.UI;

/// <summary>
/// Curve-driven tweens as step sequences (start them with <c>StartSteps</c>): each frame the elapsed fraction goes
/// through the curve (linear without one) and into the setter; the last step applies the end value exactly.
/// </summary>
public static class Tween
{
    public static IEnumerator Run(float duration, Action<float> apply, Curve? curve = null, bool unscaled = true)
    {
        var elapsed = 0f;
        while (elapsed < duration)
        {
            var f = duration > 0f ? Mathf.Clamp01(elapsed / duration) : 1f;
            apply(curve?.Evaluate(f) ?? f);
            yield return null;
            elapsed += unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;
        }

        apply(curve?.Evaluate(1f) ?? 1f);
    }

    public static IEnumerator Scale(Transform target, Vector3 from, Vector3 to, float duration, Curve? curve = null, bool unscaled = true) =>
        Run(duration, f => target.LocalScale = Vector3.Lerp(from, to, f), curve, unscaled);

    public static IEnumerator Alpha(CanvasGroup target, float from, float to, float duration, Curve? curve = null, bool unscaled = true) =>
        Run(duration, f => target.Alpha = Mathf.Lerp(from, to, f), curve, unscaled);

    public static IEnumerator Color(Graphic target, Color from, Color to, float duration, Curve? curve = null, bool unscaled = true) =>
        Run(duration, f => target.Color = Ovra.Engine.Color.LerpUnclamped(from, to, f), curve, unscaled);

    public static IEnumerator AnchoredPosition(RectTransform target, Vector2 from, Vector2 to, float duration, Curve? curve = null, bool unscaled = true) =>
        Run(duration, f => target.AnchoredPosition = Vector2.Lerp(from, to, f), curve, unscaled);
}
