using System.Numerics;
using Ovra.Engine.Input;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.UI;

/// <summary>The pointer as one button sees it: position, movement, what it pressed and drags, and what lies under it.</summary>
public sealed class PointerEventData
{
    internal PointerEventData(MouseButton button, List<SceneObject> hovered, List<Graphic> hits)
    {
        Button = button;
        Hovered = hovered;
        Hits = hits;
    }

    public MouseButton Button { get; }

    /// <summary>Screen pixels, origin bottom-left, y up.</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>The objects the pointer is over: the frontmost hit element and every element above it, innermost first.</summary>
    public IReadOnlyList<SceneObject> Hovered { get; }

    /// <summary>Every graphic under the pointer, front first.</summary>
    public IReadOnlyList<Graphic> Hits { get; }

    /// <summary>The frontmost graphic's object, or none.</summary>
    public SceneObject? CurrentTarget { get; internal set; }

    public SceneObject? PointerPress { get; internal set; }

    public SceneObject? PointerDrag { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>False once a drag has begun: the release then clicks nothing.</summary>
    public bool EligibleForClick { get; internal set; }

    public bool IsPointerOver(SceneObject obj)
    {
        for (var i = 0; i < Hovered.Count; i++)
        {
            if (Hovered[i] == obj)
            {
                return true;
            }
        }

        return false;
    }
}
