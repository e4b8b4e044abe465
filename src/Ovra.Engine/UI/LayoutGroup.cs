using Ovra.Engine.Scenes;

namespace Ovra.Engine.UI;

/// <summary>
/// Arranges the active children of its element in a row or a column. Arranged children are anchored at the
/// parent's top-left; the group writes their anchored positions and sizes each pass.
/// </summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get; set; }

    public float Spacing { get; set; }

    public Alignment ChildAlignment { get; set; } = Alignment.TopLeft;

    /// <summary>Children get their preferred width (and flexible share) instead of keeping their own.</summary>
    public bool ChildControlWidth { get; set; }

    public bool ChildControlHeight { get; set; }

    /// <summary>Controlled children share the spare room equally when they state no flexible size.</summary>
    public bool ChildForceExpandWidth { get; set; }

    public bool ChildForceExpandHeight { get; set; }

    public bool ReverseArrangement { get; set; }

    /// <summary>The axis along which children follow one another: 0 horizontal, 1 vertical.</summary>
    internal abstract int MainAxis { get; }

    internal bool Controls(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;

    internal bool ForceExpands(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;

    internal float PaddingStart(int axis) => axis == 0 ? Padding.Left : Padding.Top;

    internal float PaddingTotal(int axis) => axis == 0 ? Padding.Left + Padding.Right : Padding.Top + Padding.Bottom;

    /// <summary>0 start, 0.5 centre, 1 end of the axis (end is the right or the bottom).</summary>
    internal float AlignmentOn(int axis) => axis == 0 ? ChildAlignment.Horizontal() : ChildAlignment.VerticalFromTop();
}
