using System.Numerics;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.UI;

/// <summary>
/// The rectangle of an interface element, beside the object's <see cref="Scenes.Transform"/>: anchors in the parent's
/// rectangle, a pivot, an anchored position and a size delta. Children, sibling order (draw order), active flags, scale
/// and rotation about the view axis come from the scene hierarchy and the transform; the canvas pass computes the
/// rectangle and writes the pivot's position back into the transform, so <c>Transform.Position</c> reads in screen pixels.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = value;
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = value;
    }

    /// <summary>The size beyond the distance between the anchors.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>
    /// Along a stretched axis, lay the element out at its anchored size divided by its own scale, so that scaled it
    /// still covers the same part of its parent: a layer whose children grow with its scale while edge-anchored
    /// ones stay at the edges, as with a canvas's scale factor.
    /// </summary>
    public bool KeepsAreaWhenScaled { get; set; }

    /// <summary>The element's rectangle in its own space (the pivot at the origin), as of the last canvas pass.</summary>
    public Rect Rect => new(-_pivot.X * LayoutWidth, -_pivot.Y * LayoutHeight, LayoutWidth, LayoutHeight);

    public float Width => LayoutWidth;

    public float Height => LayoutHeight;

    /// <summary>Local scale per axis (negative mirrors); the transform's scale.</summary>
    public Vector2 LocalScale
    {
        get
        {
            var s = Transform.LocalScale;
            return new Vector2(s.X, s.Y);
        }

        set => Transform.LocalScale = new Vector3(value.X, value.Y, Transform.LocalScale.Z);
    }

    /// <summary>Maps the element's own space to screen pixels (origin bottom-left, y up).</summary>
    public Matrix3x2 LocalToScreen { get; internal set; } = Matrix3x2.Identity;

    /// <summary>The pivot in screen pixels; setting it moves the anchored position.</summary>
    public Vector2 ScreenPosition
    {
        get => LocalToScreen.Translation;
        set
        {
            var parent = ParentRect;
            if (parent == null)
            {
                _anchoredPosition += value - LocalToScreen.Translation;
                return;
            }

            var delta = parent.ScreenToLocalVector(value - LocalToScreen.Translation);
            _anchoredPosition += delta;
        }
    }

    /// <summary>The four corners in screen pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToScreen;
        corners[0] = Vector2.Transform(new Vector2(r.XMin, r.YMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.XMin, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.YMin), m);
    }

    /// <summary>The axis-aligned box around the element on screen.</summary>
    public Rect ScreenBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    public RectTransform? ParentRect => Transform.Parent?.SceneObject.GetComponent<RectTransform>();

    /// <summary>A screen point in the element's own space (pivot at the origin); false when the element is degenerate.</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inverse))
        {
            local = Vector2.Zero;
            return false;
        }

        local = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    /// <summary>A screen-space displacement in the element's own units.</summary>
    public Vector2 ScreenToLocalVector(Vector2 screenDelta)
    {
        return Matrix3x2.Invert(LocalToScreen, out var inverse) ? Vector2.TransformNormal(screenDelta, inverse) : Vector2.Zero;
    }

    /// <summary>A point in the element's own space, in the parent's space (the parent's pivot at the origin).</summary>
    public Vector2 LocalToParent(Vector2 local)
    {
        var parent = ParentRect;
        var screen = Vector2.Transform(local, LocalToScreen);
        if (parent == null || !parent.ScreenToLocal(screen, out var p))
        {
            return screen;
        }

        return p;
    }

    /// <summary>Whether a screen point lies inside the element's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenToLocal(screenPoint, out var local) && Rect.Contains(local);

    /// <summary>Sets the size along one axis keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentRect is { } p ? new Vector2(p.Width, p.Height) : Vector2.Zero;
        var i = (int)axis;
        var stretch = (i == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y) * (i == 0 ? parentSize.X : parentSize.Y);
        if (i == 0)
        {
            _sizeDelta.X = size - stretch;
            LayoutWidth = size;
        }
        else
        {
            _sizeDelta.Y = size - stretch;
            LayoutHeight = size;
        }
    }

    /// <summary>Stretches the element over its parent with these insets (left, bottom, right, top).</summary>
    public void StretchToParent(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2(left - ((left + right) * _pivot.X), bottom - ((bottom + top) * _pivot.Y));
    }

    /// <summary>Anchors at one point of the parent (both anchors there) with a fixed size.</summary>
    public void SetAnchor(Vector2 anchor, Vector2 size, Vector2 anchoredPosition)
    {
        _anchorMin = anchor;
        _anchorMax = anchor;
        _sizeDelta = size;
        _anchoredPosition = anchoredPosition;
    }

    // Results of the canvas pass, read by graphics, hit-testing and code.
    internal float LayoutWidth { get; set; } = 100f;

    internal float LayoutHeight { get; set; } = 100f;

    internal float InheritedAlpha { get; set; } = 1f;

    internal bool Visible { get; set; }

    /// <summary>Whether no canvas group above the element lets the pointer through, as of the last canvas pass.</summary>
    public bool BlocksRaycasts { get; internal set; } = true;

    internal bool InteractableInHierarchy { get; set; } = true;

    /// <summary>The screen box masks above the element cut its drawing to, when <see cref="HasClip"/>.</summary>
    public Rect Clip { get; internal set; }

    public bool HasClip { get; internal set; }

    internal int LastPassFrame { get; set; } = -1;

    // Components on the same object the canvas pass needs, found once per pass.
    internal Graphic? Graphic { get; set; }

    internal LayoutGroup? Group { get; set; }

    internal LayoutElement? Element { get; set; }

    internal ContentSizeFitter? Fitter { get; set; }

    internal CanvasGroup? CanvasGroup { get; set; }

    internal Canvas? Canvas { get; set; }

    internal RectMask? Mask { get; set; }

    /// <summary>Whether the last canvas pass drew the element (active, under an enabled canvas).</summary>
    public bool IsShown => Visible && SceneObject.ActiveInHierarchy;

    /// <summary>True when no canvas group above the element makes it non-interactable.</summary>
    public bool IsInteractable => InteractableInHierarchy;
}
