using System.Numerics;
using Ovra.Engine;
using Ovra.Engine.Scenes;
using Ovra.Engine.Timing;
using Ovra.Engine.UI;
using Ovra.UI.Animations;

namespace Ovra.UI.Tooltips;

/// <summary>What every face of the toolbar tooltips shares: growing in from its current size, following an anchor's height and its button's place.</summary>
internal static class TooltipFaces
{
    public const int CLOSEST_POINT_SAMPLES = 30;

    // Room kept between a tooltip that follows its button and the window's edge.
    private const float FOLLOW_MARGIN = 8f;

    /// <summary>Activates the face and plays its show animation from the point that matches its current width, so a half-hidden face grows again.</summary>
    public static void Show(SceneObject? face, AnimationGroup? showGroup, AnimationGroup? hideGroup)
    {
        if (face == null)
        {
            return;
        }

        face.SetActive(true);
        hideGroup?.Stop();
        if (showGroup == null)
        {
            face.Transform.LocalScale = Vector3.One;
            return;
        }

        showGroup.Play(0f, false, StartFraction(showGroup, face));
    }

    /// <summary>The point of the group's first curve nearest to the face's current x scale.</summary>
    public static float StartFraction(AnimationGroup group, SceneObject face) =>
        group.GetFirstCurve() is { } curve ? AnimationGroup.FindClosesPointInCurve(curve, face.Transform.LocalScale.X, CLOSEST_POINT_SAMPLES) : 0f;

    /// <summary>
    /// Moves the face to the anchor's screen height, keeping its horizontal place. The height is worked out in the
    /// parent's space, whose matrices the last layout pass made even when the face itself was hidden then (a face
    /// placed just before it is shown has none of its own yet). Once a frame is enough.
    /// </summary>
    public static void PlaceAtAnchorHeight(SceneObject? face, RectTransform? anchor, ref int placedFrame)
    {
        if (face == null || anchor == null || placedFrame == Time.FrameCount || !face.TryGetComponent(out RectTransform rect))
        {
            return;
        }

        placedFrame = Time.FrameCount;
        RectTransform? parent = rect.ParentRect;
        if (parent == null || !parent.ScreenToLocal(anchor.ScreenPosition, out Vector2 local))
        {
            Vector2 position = rect.ScreenPosition;
            rect.ScreenPosition = new Vector2(position.X, anchor.ScreenPosition.Y);
            return;
        }

        // The pivot sits at the anchors' reference point plus the anchored position, in the parent's space.
        Rect box = parent.Rect;
        float reference = box.YMin + (box.Height * (rect.AnchorMin.Y + ((rect.AnchorMax.Y - rect.AnchorMin.Y) * rect.Pivot.Y)));
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, local.Y - reference);
    }

    /// <summary>
    /// Moves <paramref name="moved"/> sideways to stand over the middle of <paramref name="button"/>, as far as it
    /// stays inside its parent (the window), so a tooltip never floats where its button is not.
    /// </summary>
    public static void FollowButton(RectTransform? moved, RectTransform? button)
    {
        if (moved == null || button is not { IsAlive: true } || moved.ParentRect is not { } parent
            || !parent.ScreenToLocal(button.ScreenBounds.Center, out Vector2 local))
        {
            return;
        }

        Rect box = parent.Rect;
        float pivot = moved.Pivot.X;
        float min = box.XMin + (moved.Width * pivot) + FOLLOW_MARGIN;
        float max = box.XMax - (moved.Width * (1f - pivot)) - FOLLOW_MARGIN;
        float x = min <= max ? Math.Clamp(local.X, min, max) : box.Center.X;
        float reference = box.XMin + (box.Width * (moved.AnchorMin.X + ((moved.AnchorMax.X - moved.AnchorMin.X) * pivot)));
        moved.AnchoredPosition = new Vector2(x - reference, moved.AnchoredPosition.Y);
    }

    /// <summary>Whether the screen point lies on the face while it is shown.</summary>
    public static bool Contains(SceneObject? face, Vector2 screenPoint) =>
        face != null && face.ActiveInHierarchy && face.TryGetComponent(out RectTransform rect) && rect.ContainsScreenPoint(screenPoint);
}
