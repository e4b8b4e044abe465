/*
 * Answers which objects overlap a rectangle by sorting them into ever smaller quadrants. Insert
 * passes an object down to each leaf its rectangle overlaps, and a leaf holding more than its
 * limit splits into four children that take over its objects. Query walks the same branches and
 * gathers matches in a set, because one object can sit in several leaves. A node is either a leaf
 * with both lists or an inner node with four children; Dispose ends both states, so Insert must
 * not follow it.
 */
using Ovra.Core.Utility;
using Ovra.Engine;

namespace Ovra.Core.Spatial;

/// <summary>
/// Region quad tree over rectangles. Objects live only in leaves; one whose rectangle spans several leaves is stored
/// in each. Overlap is strict everywhere: rectangles that only share an edge or a corner do not overlap.
/// </summary>
public sealed class QuadTreeNode<T> : IDisposable
{
    /// <summary>
    /// The root has depth 0, so nodes at depth 10 are the deepest. They keep growing past the
    /// object limit, which stops endless splitting when many rectangles cover the same spot.
    /// </summary>
    public const int DEPTH_LIMIT = 10;

    private readonly Rect _bounds;
    private readonly int _objectLimit;
    private readonly int _depth;
    /// <summary>
    /// Runs parallel to _objBounds: index i in both lists is the same entry, so every add or
    /// removal must touch both. Both are null once the node has split or been disposed.
    /// </summary>
    private PooledList<T>? _objects;
    private PooledList<Rect>? _objBounds;
    /// <summary>
    /// The four children are created together and cleared together, so testing this one alone tells
    /// leaf from inner node.
    /// </summary>
    private QuadTreeNode<T>? _child0;
    private QuadTreeNode<T>? _child1;
    private QuadTreeNode<T>? _child2;
    private QuadTreeNode<T>? _child3;

    public QuadTreeNode(Rect bounds, int objectLimitPerQuadrant)
    {
        _bounds = bounds;
        // Limits of 1, 0 or below all become 1, so a leaf can always hold one object without
        // splitting.
        _objectLimit = objectLimitPerQuadrant < 2 ? 1 : objectLimitPerQuadrant;
        _depth = 0;
        _objects = PooledList<T>.Get();
        _objBounds = PooledList<Rect>.Get();
    }

    private QuadTreeNode(QuadTreeNode<T> parent, Rect bounds)
    {
        _bounds = bounds;
        _objectLimit = parent._objectLimit;
        _depth = parent._depth + 1;
        _objects = PooledList<T>.Get();
        _objBounds = PooledList<Rect>.Get();
    }

    internal Rect Bounds => _bounds;

    internal int Depth => _depth;

    internal bool IsLeaf => _child0 == null;

    /// <summary>The objects stored in this node; empty for an inner node.</summary>
    internal IReadOnlyList<T> Objects => (IReadOnlyList<T>?)_objects ?? Array.Empty<T>();

    internal QuadTreeNode<T>? Child0 => _child0;

    internal QuadTreeNode<T>? Child1 => _child1;

    internal QuadTreeNode<T>? Child2 => _child2;

    internal QuadTreeNode<T>? Child3 => _child3;

    public void Insert(T obj, Rect bounds)
    {
        // Stops the descent in quadrants the rectangle misses. At the root it means an object
        // wholly outside the tree is silently not stored.
        if (!Overlaps(bounds, _bounds))
        {
            return;
        }

        if (_child0 != null)
        {
            InsertIntoChildren(obj, bounds);
            return;
        }

        _objects!.Add(obj);
        _objBounds!.Add(bounds);
        // The new object is already counted here: with a limit of 4, the fifth object triggers the
        // split.
        if (_depth > DEPTH_LIMIT - 1 || _objects.Count <= _objectLimit)
        {
            return;
        }

        Subdivide();
        // The children must exist before this loop. Each Insert applies its own overlap test and
        // may split that child in turn.
        for (int i = 0; i < _objects.Count; i++)
        {
            InsertIntoChildren(_objects[i], _objBounds[i]);
        }

        _objects.Dispose();
        _objBounds.Dispose();
        _objects = null;
        _objBounds = null;
    }

    /// <summary>Removes the object from every node holding it, at most one entry per node.</summary>
    public void Remove(T obj)
    {
        if (_objects != null)
        {
            // Leaves are not merged again when they empty; the quadrants made by earlier splits
            // stay until Dispose.
            for (int i = 0; i < _objects.Count; i++)
            {
                if (Equals(_objects[i], obj))
                {
                    _objects.RemoveAt(i);
                    _objBounds!.RemoveAt(i);
                    break;
                }
            }
        }

        if (_child0 != null)
        {
            _child0.Remove(obj);
            _child1!.Remove(obj);
            _child2!.Remove(obj);
            _child3!.Remove(obj);
        }
    }

    /// <summary>Every stored object overlapping the area, once each, depth first in child order. The caller disposes the set.</summary>
    public PooledHashset<T> Query(Rect area)
    {
        PooledHashset<T> result = PooledHashset<T>.Get();
        Collect(ref result, area);
        return result;
    }

    public void Dispose() => Clear();

    /// <summary>
    /// The one set is handed through the whole recursion, so an object found in several leaves is
    /// added only once.
    /// </summary>
    private void Collect(ref PooledHashset<T> result, Rect area)
    {
        if (!Overlaps(area, _bounds))
        {
            return;
        }

        if (_objects != null)
        {
            for (int i = 0; i < _objects.Count; i++)
            {
                // The leaf overlapping the area is not enough, since an object may lie in another
                // part of the leaf or reach beyond it.
                if (Overlaps(_objBounds![i], area))
                {
                    result.Add(_objects[i]);
                }
            }
        }

        if (_child0 != null)
        {
            _child0.Collect(ref result, area);
            _child1!.Collect(ref result, area);
            _child2!.Collect(ref result, area);
            _child3!.Collect(ref result, area);
        }
    }

    private void InsertIntoChildren(T obj, Rect bounds)
    {
        _child0!.Insert(obj, bounds);
        _child1!.Insert(obj, bounds);
        _child2!.Insert(obj, bounds);
        _child3!.Insert(obj, bounds);
    }

    private void Subdivide()
    {
        if (_child0 != null)
        {
            return;
        }

        float w = _bounds.Width / 2;
        float h = _bounds.Height / 2;
        float x = _bounds.X;
        float y = _bounds.Y;
        // For bounds (0, 0, 100, 100) the children start at (50, 0), (0, 0), (0, 50) and (50, 50),
        // each 50 by 50. A rectangle at (40, 10) sized 20 by 20 then goes into the first two.
        _child0 = new QuadTreeNode<T>(this, new Rect(x + w, y, w, h));
        _child1 = new QuadTreeNode<T>(this, new Rect(x, y, w, h));
        _child2 = new QuadTreeNode<T>(this, new Rect(x, y + h, w, h));
        _child3 = new QuadTreeNode<T>(this, new Rect(x + w, y + h, w, h));
    }

    private void Clear()
    {
        _objects?.Dispose();
        _objBounds?.Dispose();
        _objects = null;
        _objBounds = null;
        _child0?.Clear();
        _child1?.Clear();
        _child2?.Clear();
        _child3?.Clear();
        _child0 = null;
        _child1 = null;
        _child2 = null;
        _child3 = null;
    }

    private static bool Overlaps(Rect a, Rect b)
    {
        return a.X < b.X + b.Width && a.X + a.Width > b.X && a.Y < b.Y + b.Height && a.Y + a.Height > b.Y;
    }
}
