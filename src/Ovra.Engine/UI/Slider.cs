/*
 * Turns pointer positions or assigned numbers into a stored value and mirrors it in the anchors of
 * two optional rects. Presses and drags become a fraction of the element's own rect, and that
 * fraction takes the same route as values set from code: through Set, which limits, stores,
 * redraws and then notifies. Changing either bound sends the current value down that route again,
 * so it can move the value and raise the event.
 */
using System.Numerics;
using Ovra.Engine.Input;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, set by pressing and dragging along the element (left to right, or bottom
/// to top when vertical); the fill rect and the handle rect follow the value.
/// </summary>
public sealed class Slider : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public RectTransform? FillRect { get; set; }

    public RectTransform? HandleRect { get; set; }

    public bool Vertical { get; set; }

    public bool WholeNumbers { get; set; }

    public bool Interactable { get; set; } = true;

    public UiEvent<float> OnValueChanged { get; } = new();

    public bool IsDragging { get; private set; }

    public float MinValue
    {
        get => _min;
        set
        {
            _min = value;
            Set(_value, true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range, 0 when the range is empty.</summary>
    public float NormalizedValue
    {
        // The equality test keeps an empty range from dividing zero by zero.
        get => _max == _min ? 0f : Mathf.InverseLerp(_min, _max, _value);
        set => Value = Mathf.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!CanDrag(eventData))
        {
            return;
        }

        IsDragging = true;
        SetFromPointer(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (CanDrag(eventData))
        {
            SetFromPointer(eventData.Position);
        }
    }

    /// <summary>
    /// Release skips the interactable check, so a slider disabled in mid-drag still clears
    /// IsDragging.
    /// </summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button == MouseButton.Left)
        {
            IsDragging = false;
        }
    }

    /// <summary>
    /// Assigning FillRect or HandleRect redraws nothing, so the first frame positions them.
    /// </summary>
    protected override void OnFirstFrame() => ShowValue();

    private bool CanDrag(PointerEventData e) =>
        e.Button == MouseButton.Left && Interactable && (SceneObject.GetComponent<RectTransform>()?.IsInteractable ?? true);

    private void SetFromPointer(Vector2 screen)
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect == null || !rect.ScreenToLocal(screen, out var local))
        {
            return;
        }

        var r = rect.Rect;
        // With XMin -100, width 200 and a local X of 50, t is 0.75; on a range of 0 to 10 that
        // gives 7.5, or 8 with WholeNumbers. The floor on the divisor guards against a rect of no
        // size.
        var t = Vertical ? (local.Y - r.YMin) / MathF.Max(r.Height, 1e-5f) : (local.X - r.XMin) / MathF.Max(r.Width, 1e-5f);
        NormalizedValue = Mathf.Clamp01(t);
    }

    private void Set(float value, bool notify)
    {
        // The bounds are sorted because they are set one at a time and may be reversed in between:
        // raising MinValue to 5 while MaxValue is 1 clamps to 1..5.
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        var v = Mathf.Clamp(value, lo, hi);
        if (WholeNumbers)
        {
            v = MathF.Round(v);
        }

        var changed = v != _value;
        _value = v;
        // Redraws even when the value is unchanged, since a new bound alters the fraction.
        ShowValue();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void ShowValue()
    {
        var f = NormalizedValue;
        var axis = Vertical ? 1 : 0;
        if (FillRect is { IsAlive: true } fill)
        {
            fill.AnchorMin = Vector2.Zero;
            fill.AnchorMax = axis == 0 ? new Vector2(f, 1f) : new Vector2(1f, f);
            fill.SizeDelta = Vector2.Zero;
            fill.AnchoredPosition = Vector2.Zero;
        }

        // Both anchors share f along the axis, so the handle sits at a point there and its
        // SizeDelta, left untouched, still counts.
        if (HandleRect is { IsAlive: true } handle)
        {
            handle.AnchorMin = axis == 0 ? new Vector2(f, 0f) : new Vector2(0f, f);
            handle.AnchorMax = axis == 0 ? new Vector2(f, 1f) : new Vector2(1f, f);
            handle.AnchoredPosition = Vector2.Zero;
        }
    }
}
