using System.Numerics;
using Ovra.Engine.Input;
using Ovra.Engine.Platform;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.UI;

/// <summary>
/// Delivers pointer events to interface elements: enter and exit along the hovered chain, down, up and click per
/// button (to the nearest element up the hierarchy that handles them), drag and scroll; and keeps the one selected
/// element that owns keyboard text entry. Handlers receive events only while active and enabled.
/// </summary>
public sealed class EventSystem
{
    /// <summary>Pointer travel in pixels from the press after which a drag begins.</summary>
    public const float DRAG_THRESHOLD = 10f;

    private static readonly MouseButton[] Buttons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    private readonly List<Graphic> _hits = new();
    private readonly List<SceneObject> _hovered = new();
    private readonly List<SceneObject> _nextHovered = new();
    private readonly PointerEventData[] _pointers;
    private SceneObject? _selected;

    public EventSystem()
    {
        _pointers = new PointerEventData[Buttons.Length];
        for (var i = 0; i < Buttons.Length; i++)
        {
            _pointers[i] = new PointerEventData(Buttons[i], _hovered, _hits);
        }
    }

    /// <summary>Whether the pointer is over any element that takes pointer input.</summary>
    public bool IsPointerOverAnyElement => _hits.Count > 0;

    /// <summary>The primary button's pointer state (also the one enter, exit and scroll carry).</summary>
    public PointerEventData Pointer => _pointers[0];

    /// <summary>The selected element, or none once it was destroyed or deactivated.</summary>
    public SceneObject? Selected
    {
        get
        {
            if (_selected != null && (!_selected.IsAlive || !_selected.ActiveInHierarchy))
            {
                _selected = null;
            }

            return _selected;
        }
    }

    /// <summary>Selects an element (or none), telling the previous one it was deselected.</summary>
    public void SetSelected(SceneObject? obj)
    {
        var previous = Selected;
        if (previous == obj)
        {
            return;
        }

        _selected = obj;
        if (previous != null)
        {
            Execute<IDeselectHandler>(previous, Pointer, static (h, _) => h.OnDeselect());
        }

        if (obj != null)
        {
            Execute<ISelectHandler>(obj, Pointer, static (h, _) => h.OnSelect());
        }
    }

    /// <summary>The nearest object from <paramref name="start"/> upward with an active handler of type T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start)
        where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                {
                    return t.SceneObject;
                }
            }
        }

        return null;
    }

    internal void Process()
    {
        var mouse = Mouse.Current;
        if (mouse.IsPresent)
        {
            UiSystem.Raycast(mouse.Position, _hits);
        }
        else
        {
            _hits.Clear();
        }

        var target = _hits.Count > 0 ? _hits[0].SceneObject : null;
        UpdateHover(target);
        for (var b = 0; b < _pointers.Length; b++)
        {
            ProcessButton(_pointers[b], mouse, target);
        }

        if (mouse.Scroll != Vector2.Zero && target != null)
        {
            var data = Pointer;
            data.ScrollDelta = mouse.Scroll;
            var handler = FindHandler<IScrollHandler>(target);
            if (handler != null)
            {
                Execute<IScrollHandler>(handler, data, static (h, d) => h.OnScroll(d));
            }

            data.ScrollDelta = Vector2.Zero;
        }

        var selected = Selected;
        if (selected != null)
        {
            Execute<IUpdateSelectedHandler>(selected, Pointer, static (h, _) => h.OnUpdateSelected());
        }
    }

    private void UpdateHover(SceneObject? target)
    {
        _nextHovered.Clear();
        for (var t = target?.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectTransform>() != null)
            {
                _nextHovered.Add(t.SceneObject);
            }
        }

        var data = Pointer;
        data.CurrentTarget = target;
        data.Position = Mouse.Current.Position;
        for (var i = 0; i < _hovered.Count; i++)
        {
            var old = _hovered[i];
            if (!_nextHovered.Contains(old) && old.IsAlive)
            {
                Execute<IPointerExitHandler>(old, data, static (h, d) => h.OnPointerExit(d));
            }
        }

        for (var i = 0; i < _nextHovered.Count; i++)
        {
            var entered = _nextHovered[i];
            if (!_hovered.Contains(entered))
            {
                Execute<IPointerEnterHandler>(entered, data, static (h, d) => h.OnPointerEnter(d));
            }
        }

        _hovered.Clear();
        _hovered.AddRange(_nextHovered);
    }

    // A frame can hold a whole click (down, up and click are all delivered in it) or, with the button still held at
    // its end, the release of one press and the start of the next, which are delivered in that order.
    private void ProcessButton(PointerEventData data, Mouse mouse, SceneObject? target)
    {
        data.Position = mouse.Position;
        data.Delta = mouse.Delta;
        data.CurrentTarget = target;
        var pressed = mouse.WasPressedThisFrame(data.Button);
        var released = mouse.WasReleasedThisFrame(data.Button);
        var down = mouse.IsDown(data.Button);
        if (pressed && released && down)
        {
            Release(data, target);
        }

        if (pressed)
        {
            data.PressPosition = mouse.Position;
            data.EligibleForClick = true;
            data.Dragging = false;
            if (data.Button == MouseButton.Left)
            {
                SetSelected(FindHandler<ISelectHandler>(target));
            }

            var press = FindHandler<IPointerDownHandler>(target);
            if (press != null)
            {
                Execute<IPointerDownHandler>(press, data, static (h, d) => h.OnPointerDown(d));
            }

            data.PointerPress = press ?? FindHandler<IPointerClickHandler>(target);
            data.PointerDrag = FindHandler<IDragHandler>(target);
        }

        if (down && data.PointerDrag is { } drag)
        {
            if (!drag.IsAlive)
            {
                data.PointerDrag = null;
                data.Dragging = false;
            }
            else
            {
                if (!data.Dragging && Vector2.Distance(mouse.Position, data.PressPosition) >= DRAG_THRESHOLD)
                {
                    data.Dragging = true;
                    Execute<IBeginDragHandler>(drag, data, static (h, d) => h.OnBeginDrag(d));
                    if (data.PointerPress != null && data.PointerPress != drag)
                    {
                        Execute<IPointerUpHandler>(data.PointerPress, data, static (h, d) => h.OnPointerUp(d));
                        data.PointerPress = null;
                        data.EligibleForClick = false;
                    }
                }

                if (data.Dragging && data.Delta != Vector2.Zero)
                {
                    Execute<IDragHandler>(drag, data, static (h, d) => h.OnDrag(d));
                }
            }
        }

        if (released && !down)
        {
            Release(data, target);
        }
    }

    private static void Release(PointerEventData data, SceneObject? target)
    {
        var pressed = data.PointerPress;
        if (pressed is { IsAlive: true })
        {
            Execute<IPointerUpHandler>(pressed, data, static (h, d) => h.OnPointerUp(d));
            if (data.EligibleForClick && FindHandler<IPointerClickHandler>(target) == pressed)
            {
                Execute<IPointerClickHandler>(pressed, data, static (h, d) => h.OnPointerClick(d));
            }
        }

        if (data.Dragging && data.PointerDrag is { IsAlive: true } dragged)
        {
            Execute<IEndDragHandler>(dragged, data, static (h, d) => h.OnEndDrag(d));
        }

        data.PointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        data.EligibleForClick = false;
    }

    private static void Execute<T>(SceneObject obj, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T handler && components[i].IsActiveAndEnabled)
            {
                try
                {
                    call(handler, data);
                }
                catch (Exception e)
                {
                    Log.Exception(e, $"{typeof(T).Name} on '{obj.Name}'");
                }
            }
        }
    }
}
