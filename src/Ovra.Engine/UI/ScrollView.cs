/*
 * Keeps one clamped scroll offset and derives the content's position, the normalised position and
 * both bars from it. Wheel, drag, bar events and the NormalizedPosition setter all end in
 * SetOffset, which clamps, places the content, updates the bars silently and then notifies
 * listeners. Update repeats this each time without notifying, so changed sizes or swapped bars are
 * picked up.
 */
using System.Numerics;
using Ovra.Engine.Input;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.UI;

/// <summary>
/// Moves a content element inside a clipping viewport, by the wheel, by dragging, or by its scroll bars; the content
/// is kept inside (anchored at the viewport's top-left). Positions are normalised: vertical 1 is the top.
/// </summary>
public sealed class ScrollView : Component, IScrollHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// Distance scrolled from the content's top-left corner, in canvas units: x grows rightward, y
    /// downward.
    /// </summary>
    private Vector2 _offset;
    /// <summary>
    /// The bars currently listened to, kept apart from the public properties so that Bind can
    /// detach from a replaced one.
    /// </summary>
    private Scrollbar? _boundVertical;
    private Scrollbar? _boundHorizontal;

    public RectTransform? Viewport { get; set; }

    public RectTransform? Content { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public Scrollbar? VerticalScrollbar { get; set; }

    public Scrollbar? HorizontalScrollbar { get; set; }

    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 NormalizedPosition
    {
        get
        {
            var range = Range();
            // The vertical axis is flipped: content 500 high in a viewport of 200 has a range of
            // 300, so an offset of 75 reads 0.75. With nothing to scroll it reads left and top,
            // (0, 1).
            return new Vector2(range.X > 0f ? _offset.X / range.X : 0f, range.Y > 0f ? 1f - (_offset.Y / range.Y) : 1f);
        }

        set
        {
            var range = Range();
            SetOffset(new Vector2(Mathf.Clamp01(value.X) * range.X, (1f - Mathf.Clamp01(value.Y)) * range.Y));
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = new Vector2(NormalizedPosition.X, value);
    }

    public void OnScroll(PointerEventData eventData)
    {
        var delta = eventData.ScrollDelta * ScrollSensitivity;
        if (Vertical)
        {
            // A positive wheel delta lowers the offset, moving towards the top. Vertical wins when
            // both axes are on; a horizontal-only view uses the same wheel axis.
            SetOffset(_offset + new Vector2(0f, -delta.Y));
        }
        else if (Horizontal)
        {
            SetOffset(_offset + new Vector2(-delta.Y, 0f));
        }
    }

    /// <summary>
    /// No start position is stored, because OnDrag adds each event's own movement.
    /// </summary>
    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != MouseButton.Left || Viewport == null)
        {
            return;
        }

        // Converting to the viewport's units keeps the content under the pointer when the canvas
        // is scaled.
        var d = Viewport.ScreenToLocalVector(eventData.Delta);
        // Content moving right means a smaller x offset, hence the minus; dragging up, with y up,
        // raises the y offset directly.
        SetOffset(_offset + new Vector2(Horizontal ? -d.X : 0f, Vertical ? d.Y : 0f));
    }

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    protected override void OnEnabled() => Bind();

    protected override void Update()
    {
        Bind();
        SetOffset(_offset, false);
    }

    /// <summary>
    /// Does nothing while the bars are unchanged, so it can run every update. The old bar is
    /// detached first, or it would go on moving this content.
    /// </summary>
    private void Bind()
    {
        if (_boundVertical != VerticalScrollbar)
        {
            _boundVertical?.OnValueChanged.RemoveListener(OnVerticalBar);
            _boundVertical = VerticalScrollbar;
            _boundVertical?.OnValueChanged.AddListener(OnVerticalBar);
        }

        if (_boundHorizontal != HorizontalScrollbar)
        {
            _boundHorizontal?.OnValueChanged.RemoveListener(OnHorizontalBar);
            _boundHorizontal = HorizontalScrollbar;
            _boundHorizontal?.OnValueChanged.AddListener(OnHorizontalBar);
        }
    }

    /// <summary>
    /// Passes the other axis back unchanged, since the setter writes both.
    /// </summary>
    private void OnVerticalBar(float v) => NormalizedPosition = new Vector2(NormalizedPosition.X, v);

    private void OnHorizontalBar(float v) => NormalizedPosition = new Vector2(v, NormalizedPosition.Y);

    private Vector2 Range()
    {
        if (Viewport == null || Content == null)
        {
            return Vector2.Zero;
        }

        // Content smaller than the viewport gives zero, not a negative range.
        return new Vector2(MathF.Max(0f, Content.Width - Viewport.Width), MathF.Max(0f, Content.Height - Viewport.Height));
    }

    private void SetOffset(Vector2 offset, bool notify = true)
    {
        var range = Range();
        // A disabled axis is forced to zero, which also resets any offset left from when it was
        // enabled.
        var clamped = new Vector2(Horizontal ? Mathf.Clamp(offset.X, 0f, range.X) : 0f, Vertical ? Mathf.Clamp(offset.Y, 0f, range.Y) : 0f);
        var changed = clamped != _offset;
        _offset = clamped;
        if (Content != null)
        {
            Content.AnchorMin = new Vector2(0f, 1f);
            // Keeps a content stretched to the full width stretched; any other right anchor
            // collapses to the left edge.
            Content.AnchorMax = new Vector2(Content.AnchorMax.X < 1f ? 0f : 1f, 1f);
            Content.Pivot = new Vector2(0f, 1f);
            // The y offset is added because y points up: scrolling down lifts the content.
            Content.AnchoredPosition = new Vector2(-_offset.X, _offset.Y);
        }

        var normalized = NormalizedPosition;
        if (Viewport != null && Content != null)
        {
            // Set without notifying, otherwise the bar's event would call back into this method.
            VerticalScrollbar?.SetValueWithoutNotify(normalized.Y);
            if (VerticalScrollbar != null)
            {
                // The handle shows the visible share: 200 of 500 gives 0.4. Empty content fills
                // the track.
                VerticalScrollbar.Size = Content.Height > 0f ? Mathf.Clamp01(Viewport.Height / Content.Height) : 1f;
            }

            HorizontalScrollbar?.SetValueWithoutNotify(normalized.X);
            if (HorizontalScrollbar != null)
            {
                HorizontalScrollbar.Size = Content.Width > 0f ? Mathf.Clamp01(Viewport.Width / Content.Width) : 1f;
            }
        }

        if (changed && notify)
        {
            OnValueChanged.Invoke(normalized);
        }
    }
}
