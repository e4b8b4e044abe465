using System.Numerics;
using Ovra.Engine.Input;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.UI;

/// <summary>
/// A track with a handle whose length shows the visible share (<see cref="Size"/>) and whose place shows
/// <see cref="Value"/> (0 bottom or left, 1 top or right). Pressing or dragging on the track moves it. The handle is
/// an element of its own, so it can carry hover behaviour.
/// </summary>
public sealed class Scrollbar : Component, IPointerDownHandler, IDragHandler
{
    private float _value;
    private float _size = 0.2f;

    public RectTransform? HandleRect { get; set; }

    public bool Vertical { get; set; } = true;

    public bool Interactable { get; set; } = true;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float Size
    {
        get => _size;
        set
        {
            _size = Mathf.Clamp01(value);
            ShowHandle();
        }
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public void OnPointerDown(PointerEventData eventData) => FromPointer(eventData);

    public void OnDrag(PointerEventData eventData) => FromPointer(eventData);

    private void FromPointer(PointerEventData e)
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        if (e.Button != MouseButton.Left || !Interactable || rect == null || !rect.ScreenToLocal(e.Position, out var local))
        {
            return;
        }

        var r = rect.Rect;
        var length = Vertical ? r.Height : r.Width;
        var travel = length * (1f - _size);
        if (travel <= 0f)
        {
            return;
        }

        var along = Vertical ? local.Y - r.YMin : local.X - r.XMin;
        Value = Mathf.Clamp01((along - (length * _size * 0.5f)) / travel);
    }

    private void Set(float value, bool notify)
    {
        var v = Mathf.Clamp01(value);
        var changed = v != _value;
        _value = v;
        ShowHandle();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void ShowHandle()
    {
        if (HandleRect is not { IsAlive: true } handle)
        {
            return;
        }

        var start = _value * (1f - _size);
        handle.AnchorMin = Vertical ? new Vector2(0f, start) : new Vector2(start, 0f);
        handle.AnchorMax = Vertical ? new Vector2(1f, start + _size) : new Vector2(start + _size, 1f);
        handle.SizeDelta = Vector2.Zero;
        handle.AnchoredPosition = Vector2.Zero;
    }
}
