/*
 * Turns the live canvases into placed, clipped and sorted interface elements in two steps: Layout
 * rebuilds a flat node array and writes its results onto each RectTransform, then Draw reads both
 * to fill the draw list and the pointer targets. Nodes lie in depth-first order, so a backward
 * loop meets children before their parent and a forward loop meets the parent first. Each node's
 * End lets a loop hop from sibling to sibling without child lists. A layout group places its
 * children ahead of their own turn and marks them as arranged, which makes their anchors
 * irrelevant in that pass.
 */
using System.Numerics;
using Ovra.Engine.Platform;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;

namespace Ovra.Engine.UI;

/// <summary>
/// One walk over every canvas: flattens the element trees, computes preferred sizes bottom-up and rectangles
/// top-down (widths first, so wrapped text knows its width before heights are measured), then screen matrices,
/// inherited alpha, clipping and visibility, and finally the draw list and the pointer targets in draw order.
/// Everything lives in reused buffers, so a frame in which nothing changes allocates nothing.
/// </summary>
internal sealed class CanvasPass
{
    /// <summary>
    /// Only the first _count entries belong to the current pass; entries beyond them may be left
    /// over from a larger one and must not be read.
    /// </summary>
    private Node[] _nodes = new Node[256];
    private int _count;
    private readonly List<int> _roots = new();
    private readonly List<int> _sortRoots = new();
    /// <summary>
    /// Scratch list of one Arrange call, cleared at its start; it can be shared because Arrange
    /// never calls itself.
    /// </summary>
    private readonly List<int> _arranged = new();

    /// <summary>
    /// Refilled by each Draw in draw order, so a later entry lies above an earlier one.
    /// </summary>
    public List<RaycastTarget> Targets { get; } = new();

    public int NodeCount => _count;

    /// <summary>Whether the last walk met a visible graphic drawn with the blurred-backdrop shader.</summary>
    public bool BackdropShown { get; private set; }

    public void Layout(IReadOnlyList<Canvas> canvases)
    {
        _count = 0;
        _roots.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            // A nested canvas is skipped here because the walk from its root reaches it; adding it
            // again would give one rectangle two nodes.
            if (!canvas.IsAlive || !canvas.IsActiveAndEnabled || !canvas.IsRootCanvas)
            {
                continue;
            }

            var rect = canvas.SceneObject.GetComponent<RectTransform>();
            if (rect == null)
            {
                continue;
            }

            // Must precede placement, which divides the screen size by this factor.
            canvas.UpdateScaleFactor();
            _roots.Add(_count);
            Add(rect, -1);
        }

        // Axis 0 is x and axis 1 is y. Each axis is finished, preferred sizes and placement,
        // before the next begins, so height measuring can rely on this pass's LayoutWidth.
        for (var axis = 0; axis < 2; axis++)
        {
            for (var i = _count - 1; i >= 0; i--)
            {
                ComputePreferred(i, axis);
            }

            for (var i = 0; i < _count; i++)
            {
                Place(i, axis);
            }
        }

        // Waits for both axes because a pivot's position needs width and height; the forward order
        // guarantees that the parent's matrix, alpha and clip are ready.
        for (var i = 0; i < _count; i++)
        {
            ComputeState(i);
        }
    }

    /// <summary>Draws (when a list is given) and collects pointer targets, canvases in sort order.</summary>
    public void Draw(UiDrawList? list)
    {
        Targets.Clear();
        _sortRoots.Clear();
        BackdropShown = false;
        for (var i = 0; i < _count; i++)
        {
            var canvas = _nodes[i].Rect.Canvas;
            // A nested canvas with its own sorting competes with the roots here, yet keeps the
            // alpha, clip and visibility that ComputeState passed down from its parent.
            if (canvas != null && (_nodes[i].Parent < 0 || canvas.OverrideSorting))
            {
                InsertSorted(i);
            }
        }

        for (var k = 0; k < _sortRoots.Count; k++)
        {
            DrawNode(_sortRoots[k], true, list);
        }
    }

    /// <summary>
    /// Insertion from the back that moves only past strictly greater orders, so equal orders keep
    /// their walk order. With orders 0, 5, 0 the third goes to index 1, after the first 0 and
    /// before the 5.
    /// </summary>
    private void InsertSorted(int node)
    {
        var order = _nodes[node].Rect.Canvas!.SortOrder;
        var at = _sortRoots.Count;
        while (at > 0 && _nodes[_sortRoots[at - 1]].Rect.Canvas!.SortOrder > order)
        {
            at--;
        }

        _sortRoots.Insert(at, node);
    }

    /// <summary>
    /// Draws a node before its children, so children appear on top. An invisible node ends its
    /// whole branch, which is sound because visibility is inherited.
    /// </summary>
    private void DrawNode(int i, bool isSortRoot, UiDrawList? list)
    {
        ref var n = ref _nodes[i];
        var rect = n.Rect;
        if (!rect.Visible)
        {
            return;
        }

        // This subtree has its own entry in the sort roots; going on here would draw it twice.
        if (!isSortRoot && rect.Canvas is { OverrideSorting: true })
        {
            return;
        }

        var graphic = rect.Graphic;
        if (graphic != null)
        {
            if (list != null)
            {
                list.SetClip(rect.HasClip, rect.Clip);
                list.SetMaterial(graphic.Material);
                // Taken before Populate so that AddOwner can tie what this graphic appended to the
                // graphic itself.
                var start = list.Count;
                graphic.Populate(list);
                list.AddOwner(graphic, start);
                list.SetMaterial(null);
            }

            // Checked outside the list branch, so the flag and the targets below are also right
            // when nothing is drawn. Zero alpha rules out the backdrop flag only, not the pointer
            // target.
            if (graphic.Material?.ShaderName == DefaultShaders.UI_BACKDROP && rect.InheritedAlpha > 0f)
            {
                BackdropShown = true;
            }

            if (graphic.RaycastTarget && rect.BlocksRaycasts)
            {
                Targets.Add(new RaycastTarget { Graphic = graphic, HasClip = rect.HasClip, Clip = rect.Clip });
            }
        }

        var j = i + 1;
        while (j < n.End)
        {
            DrawNode(j, false, list);
            j = _nodes[j].End;
        }
    }

    /// <summary>
    /// Appends the rectangle and then its subtree. A child without a RectTransform ends its branch:
    /// rectangles further below it are not reached.
    /// </summary>
    private void Add(RectTransform rect, int parent)
    {
        if (_count == _nodes.Length)
        {
            Array.Resize(ref _nodes, _nodes.Length * 2);
        }

        var index = _count++;
        ref var n = ref _nodes[index];
        n.Rect = rect;
        n.Parent = parent;
        // Entries are reused between passes, so last pass's marks have to go or Place would skip a
        // child that no group arranges any more.
        n.ArrangedX = false;
        n.ArrangedY = false;
        Gather(rect);

        var t = rect.Transform;
        for (var c = 0; c < t.ChildCount; c++)
        {
            var child = t.GetChild(c).SceneObject;
            if (!child.ActiveSelf || !child.IsAlive)
            {
                continue;
            }

            var childRect = child.GetComponent<RectTransform>();
            if (childRect != null)
            {
                Add(childRect, index);
            }
        }

        // Indexed afresh instead of through n: a recursive Add may have resized the array, and n
        // would then still point into the old one. The value is one past the last descendant, so a
        // leaf at index 4 gets 5.
        _nodes[index].End = _count;
    }

    /// <summary>
    /// Caches the components the later steps need, so they do not search for them again. Everything
    /// is cleared first because components may have been removed or disabled since the last pass.
    /// The first enabled Graphic and LayoutGroup win; for the other kinds the last one does.
    /// </summary>
    private static void Gather(RectTransform rect)
    {
        rect.Graphic = null;
        rect.Group = null;
        rect.Element = null;
        rect.Fitter = null;
        rect.CanvasGroup = null;
        rect.Canvas = null;
        rect.Mask = null;
        var components = rect.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsAlive || !c.Enabled)
            {
                // A disabled canvas is still recorded, since ComputeState needs to see it to hide
                // the subtree. Other disabled components count as absent.
                if (c is Canvas disabled && disabled.IsAlive)
                {
                    rect.Canvas = disabled;
                }

                continue;
            }

            switch (c)
            {
                case Graphic g when rect.Graphic == null:
                    rect.Graphic = g;
                    break;
                case LayoutGroup lg when rect.Group == null:
                    rect.Group = lg;
                    break;
                case LayoutElement le:
                    rect.Element = le;
                    break;
                case ContentSizeFitter f:
                    rect.Fitter = f;
                    break;
                case CanvasGroup cg:
                    rect.CanvasGroup = cg;
                    break;
                case Canvas cv:
                    rect.Canvas = cv;
                    break;
                case RectMask m:
                    rect.Mask = m;
                    break;
            }
        }
    }

    /// <summary>
    /// An explicit LayoutElement size wins over the group's computed size, and that over the
    /// graphic's own. A value of -1 means no wish, which differs from a wish for zero: a fitter
    /// ignores the first and obeys the second.
    /// </summary>
    private void ComputePreferred(int i, int axis)
    {
        ref var n = ref _nodes[i];
        var rect = n.Rect;
        var element = rect.Element;
        var group = rect.Group;
        var flexible = element != null && element.Flexible(axis) >= 0f ? element.Flexible(axis) : -1f;
        var preferred = -1f;
        if (element != null && element.Preferred(axis) >= 0f)
        {
            preferred = element.Preferred(axis);
        }
        else if (group != null)
        {
            preferred = GroupPreferred(i, group, axis);
        }
        else if (rect.Graphic != null)
        {
            preferred = rect.Graphic.PreferredSize(axis);
        }

        if (axis == 0)
        {
            n.PreferredX = preferred;
            n.FlexibleX = flexible;
        }
        else
        {
            n.PreferredY = preferred;
            n.FlexibleY = flexible;
        }
    }

    /// <summary>
    /// Sums the children along the main axis and takes the largest across it. Children of 30 and 50
    /// with spacing 10 and total padding 8 give 98 along and 58 across; without children only the
    /// padding remains.
    /// </summary>
    private float GroupPreferred(int i, LayoutGroup group, int axis)
    {
        var total = 0f;
        var count = 0;
        var main = axis == group.MainAxis;
        var j = i + 1;
        while (j < _nodes[i].End)
        {
            if (IsLayoutChild(j))
            {
                var size = ChildSize(j, group, axis);
                total = main ? total + size : MathF.Max(total, size);
                count++;
            }

            j = _nodes[j].End;
        }

        if (main && count > 1)
        {
            total += group.Spacing * (count - 1);
        }

        return total + group.PaddingTotal(axis);
    }

    private bool IsLayoutChild(int j) => _nodes[j].Rect.Element is not { IgnoreLayout: true };

    /// <summary>
    /// On an axis the group controls, the child's preferred size counts, with "no wish" (-1) raised
    /// to 0. Otherwise its SizeDelta is used, as the child itself has not been placed yet.
    /// </summary>
    private float ChildSize(int j, LayoutGroup group, int axis)
    {
        if (group.Controls(axis))
        {
            return MathF.Max(0f, axis == 0 ? _nodes[j].PreferredX : _nodes[j].PreferredY);
        }

        var own = _nodes[j].Rect.SizeDelta;
        return axis == 0 ? own.X : own.Y;
    }

    private float ChildFlexible(int j, LayoutGroup group, int axis)
    {
        var f = axis == 0 ? _nodes[j].FlexibleX : _nodes[j].FlexibleY;
        if (f < 0f)
        {
            f = 0f;
        }

        // Forced expansion raises the weight to at least 1 but keeps larger ones: 0 becomes 1, 3
        // stays 3.
        return group.ForceExpands(axis) ? MathF.Max(1f, f) : f;
    }

    private void Place(int i, int axis)
    {
        ref var n = ref _nodes[i];
        var rect = n.Rect;
        if (n.Parent < 0)
        {
            var canvas = rect.Canvas!;
            var screen = axis == 0 ? Screen.Width : Screen.Height;
            // The canvas fills the screen in canvas units: 1920 pixels at a scale factor of 2 give
            // a width of 960.
            SetSize(ref n, axis, 0f, screen / canvas.ScaleFactor);
        }
        else if (!(axis == 0 ? n.ArrangedX : n.ArrangedY))
        {
            ref var p = ref _nodes[n.Parent];
            var parentSize = axis == 0 ? p.Rect.LayoutWidth : p.Rect.LayoutHeight;
            var aMin = axis == 0 ? rect.AnchorMin.X : rect.AnchorMin.Y;
            var aMax = axis == 0 ? rect.AnchorMax.X : rect.AnchorMax.Y;
            var pivot = axis == 0 ? rect.Pivot.X : rect.Pivot.Y;
            var delta = rect.SizeDelta;
            // Example with parent size 200, anchors 0.25 and 0.75, pivot 0.5, delta -20 and
            // position 10: stretch is 100, size 80, the pivot lands at 50 + 50 + 10 = 110 and the
            // lower edge at 70.
            var stretch = (aMax - aMin) * parentSize;
            var size = stretch + (axis == 0 ? delta.X : delta.Y);
            // Enlarges a stretched side so that its later scaling cancels out: 100 at scale 0.5
            // becomes 200. A scale of zero or below leaves the size alone, avoiding a division by
            // zero.
            if (rect.KeepsAreaWhenScaled && aMax != aMin)
            {
                var scale = axis == 0 ? rect.Transform.LocalScale.X : rect.Transform.LocalScale.Y;
                size = scale > 0f ? size / scale : size;
            }

            var preferred = axis == 0 ? n.PreferredX : n.PreferredY;
            if (rect.Fitter != null && rect.Fitter.Fits(axis) && preferred >= 0f)
            {
                size = preferred;
                // Stored as the difference from the stretch, so that anchors plus delta give the
                // fitted size again: 120 over a stretch of 100 stores 20.
                rect.SizeDelta = axis == 0 ? new Vector2(size - stretch, delta.Y) : new Vector2(delta.X, size - stretch);
            }

            var anchored = axis == 0 ? rect.AnchoredPosition.X : rect.AnchoredPosition.Y;
            var pivotPos = (aMin * parentSize) + (stretch * pivot) + anchored;
            SetSize(ref n, axis, pivotPos - (pivot * size), size);
        }

        // Comes after this node's own size is set, as the children share that space, and before
        // the forward loop reaches them.
        if (rect.Group != null)
        {
            Arrange(i, rect.Group, axis);
        }
    }

    private static void SetSize(ref Node n, int axis, float min, float size)
    {
        if (axis == 0)
        {
            n.MinX = min;
            n.Rect.LayoutWidth = size;
        }
        else
        {
            n.MinY = min;
            n.Rect.LayoutHeight = size;
        }
    }

    /// <summary>
    /// Offsets run from the left edge on x and from the top edge on y. Reversal only changes the
    /// order along the main axis; across it each child is placed independently.
    /// </summary>
    private void Arrange(int i, LayoutGroup group, int axis)
    {
        var parentRect = _nodes[i].Rect;
        var outer = axis == 0 ? parentRect.LayoutWidth : parentRect.LayoutHeight;
        var inner = outer - group.PaddingTotal(axis);
        var start = group.PaddingStart(axis);
        var align = group.AlignmentOn(axis);
        _arranged.Clear();
        var j = i + 1;
        while (j < _nodes[i].End)
        {
            if (IsLayoutChild(j))
            {
                _arranged.Add(j);
            }

            j = _nodes[j].End;
        }

        if (group.ReverseArrangement)
        {
            _arranged.Reverse();
        }

        if (axis == group.MainAxis)
        {
            var total = 0f;
            var flexSum = 0f;
            for (var k = 0; k < _arranged.Count; k++)
            {
                total += ChildSize(_arranged[k], group, axis);
                flexSum += ChildFlexible(_arranged[k], group, axis);
            }

            if (_arranged.Count > 1)
            {
                total += group.Spacing * (_arranged.Count - 1);
            }

            var spare = inner - total;
            // Only controlled children grow. With inner size 300, children of 60 and 40 and
            // spacing 20, the spare is 180; weights 1 and 2 make a share of 60, so the sizes
            // become 120 and 160 and fill the space exactly.
            var share = group.Controls(axis) && spare > 0f && flexSum > 0f ? spare / flexSum : 0f;
            // Alignment matters only while space is left over. When the children overflow, the
            // clamp keeps the first at the start edge and the rest run past the end.
            var pos = start + (share > 0f ? 0f : MathF.Max(spare, 0f) * align);
            for (var k = 0; k < _arranged.Count; k++)
            {
                var c = _arranged[k];
                var size = ChildSize(c, group, axis) + (share * ChildFlexible(c, group, axis));
                AssignChild(c, axis, outer, pos, size);
                pos += size + group.Spacing;
            }
        }
        else
        {
            for (var k = 0; k < _arranged.Count; k++)
            {
                var c = _arranged[k];
                var size = ChildSize(c, group, axis);
                if (group.Controls(axis))
                {
                    // Across the main axis a flexible child fills the inner size, and any other is
                    // cut down to it at most.
                    size = ChildFlexible(c, group, axis) > 0f ? inner : MathF.Min(size, inner);
                }

                AssignChild(c, axis, outer, start + ((inner - size) * align), size);
            }
        }
    }

    /// <summary>Places an arranged child at an offset from the parent's left (x) or top (y) edge.</summary>
    private void AssignChild(int c, int axis, float parentSize, float offset, float size)
    {
        ref var n = ref _nodes[c];
        var rect = n.Rect;
        var topLeft = new Vector2(0f, 1f);
        // With both anchors on one point, SizeDelta is the full size. An uncontrolled child
        // therefore gets back the same size ChildSize read, and repeated passes do not drift.
        rect.AnchorMin = topLeft;
        rect.AnchorMax = topLeft;
        var delta = rect.SizeDelta;
        var anchored = rect.AnchoredPosition;
        if (axis == 0)
        {
            n.ArrangedX = true;
            rect.SizeDelta = new Vector2(size, delta.Y);
            rect.AnchoredPosition = new Vector2(offset + (rect.Pivot.X * size), anchored.Y);
            SetSize(ref n, 0, offset, size);
        }
        else
        {
            n.ArrangedY = true;
            rect.SizeDelta = new Vector2(delta.X, size);
            rect.AnchoredPosition = new Vector2(anchored.X, -offset - ((1f - rect.Pivot.Y) * size));
            // Turns the offset from the top into a distance from the bottom, since y grows
            // upwards: parent 100, offset 10 and size 30 give 60.
            SetSize(ref n, 1, parentSize - offset - size, size);
        }
    }

    private void ComputeState(int i)
    {
        ref var n = ref _nodes[i];
        var rect = n.Rect;
        var group = rect.CanvasGroup;
        var canvas = rect.Canvas;
        Matrix3x2 world;
        if (n.Parent < 0)
        {
            var sf = canvas!.ScaleFactor;
            var origin = new Vector2(rect.Pivot.X * rect.LayoutWidth, rect.Pivot.Y * rect.LayoutHeight);
            // The left factor applies first: the pivot offset is added in canvas units, then
            // everything is scaled to pixels.
            world = Matrix3x2.CreateTranslation(origin) * Matrix3x2.CreateScale(sf);
            rect.InheritedAlpha = group?.Alpha ?? 1f;
            rect.BlocksRaycasts = group?.BlocksRaycasts ?? true;
            rect.InteractableInHierarchy = group?.Interactable ?? true;
            rect.Visible = canvas.IsActiveAndEnabled;
            rect.HasClip = false;
            MirrorTransform(rect, origin * sf, new Vector3(sf, sf, rect.Transform.LocalScale.Z));
        }
        else
        {
            ref var p = ref _nodes[n.Parent];
            var parent = p.Rect;
            // The vector from the parent's pivot to this one, because each matrix has its origin
            // at the pivot. Lower edge 70, size 80 and a parent of 200, both pivots 0.5, give 70 +
            // 40 - 100 = 10.
            var pivotLocal = new Vector2(
                n.MinX + (rect.Pivot.X * rect.LayoutWidth) - (parent.Pivot.X * parent.LayoutWidth),
                n.MinY + (rect.Pivot.Y * rect.LayoutHeight) - (parent.Pivot.Y * parent.LayoutHeight));
            var t = rect.Transform;
            var scale = t.LocalScale;
            var local = Matrix3x2.CreateScale(scale.X, scale.Y);
            var q = t.LocalRotation;
            if (q != Quaternion.Identity)
            {
                // Reduces the 3D rotation to the angle at which the turned x axis appears in the
                // plane.
                var x = Vector3.Transform(Vector3.UnitX, q);
                local *= Matrix3x2.CreateRotation(MathF.Atan2(x.Y, x.X));
            }

            local *= Matrix3x2.CreateTranslation(pivotLocal);
            world = local * parent.LocalToScreen;
            rect.InheritedAlpha = parent.InheritedAlpha * (group?.Alpha ?? 1f);
            rect.BlocksRaycasts = parent.BlocksRaycasts && (group?.BlocksRaycasts ?? true);
            rect.InteractableInHierarchy = parent.InteractableInHierarchy && (group?.Interactable ?? true);
            // Enabled is enough here, as inactive children never entered the node array.
            rect.Visible = parent.Visible && (canvas == null || canvas.Enabled);
            rect.HasClip = parent.HasClip;
            rect.Clip = parent.Clip;
            MirrorTransform(rect, pivotLocal, scale);
        }

        rect.LocalToScreen = world;
        if (rect.Mask != null)
        {
            var box = rect.ScreenBounds;
            // Also clips the masking element's own graphic; nested masks can only narrow the area.
            rect.Clip = rect.HasClip ? Intersect(rect.Clip, box) : box;
            rect.HasClip = true;
        }
    }

    // The transform mirrors the rectangle's pivot so that code reading positions sees screen pixels.
    private static void MirrorTransform(RectTransform rect, Vector2 pivotLocal, Vector3 scale)
    {
        // Writes only on a difference, so an unchanged layout leaves the transform untouched; the
        // z position is kept.
        var t = rect.Transform;
        var lp = t.LocalPosition;
        if (lp.X != pivotLocal.X || lp.Y != pivotLocal.Y)
        {
            t.LocalPosition = new Vector3(pivotLocal.X, pivotLocal.Y, lp.Z);
        }

        if (t.LocalScale != scale)
        {
            t.LocalScale = scale;
        }
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        // Rectangles that do not overlap give an empty one instead of a negative size: 0 to 10
        // against 20 to 30 becomes 20 to 20.
        var max = Vector2.Max(Vector2.Min(a.Max, b.Max), min);
        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// A struct held in an array, so changes must go through a ref or an index; a plain local would
    /// be a copy. MinX and MinY are measured from the parent's lower left corner.
    /// </summary>
    private struct Node
    {
        public RectTransform Rect;
        public int Parent;
        public int End;
        public float PreferredX;
        public float PreferredY;
        public float FlexibleX;
        public float FlexibleY;
        public float MinX;
        public float MinY;
        public bool ArrangedX;
        public bool ArrangedY;
    }
}
