using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ovra.Engine.Physics;

/// <summary>
/// Dynamic bounding-volume tree over the colliders of a world: leaves hold boxes grown by a small margin so that
/// small moves need no update; inserts pick the cheapest sibling by surface area and rotations keep it balanced.
/// </summary>
internal sealed class AabbTree
{
    private const int NULL = -1;
    private const float MARGIN = 0.05f;
    private const int STACK_SIZE = 256;

    // Deeper than this a rebuild cuts only at the middle, so a walk's stack always has room.
    private const int MAX_FREE_CUT_DEPTH = 48;

    private Node[] _nodes;
    private int _root = NULL;
    private int _free;
    private readonly SplitPlanner _planner = new();
    private int[] _buildLeaves = new int[64];

    public AabbTree()
    {
        _nodes = new Node[64];
        LinkFree(0);
    }

    public int ProxyCount { get; private set; }

    public int Height => _root == NULL ? 0 : _nodes[_root].Height;

    /// <summary>Inserts and re-inserts since the tree was last rebuilt; each one may leave it a little worse.</summary>
    public int ChangesSinceRebuild { get; private set; }

    public int CreateProxy(in Aabb box, int data)
    {
        int leaf = Allocate();
        _nodes[leaf].Box = box.Expanded(MARGIN);
        _nodes[leaf].Data = data;
        _nodes[leaf].Height = 0;
        InsertLeaf(leaf);
        ProxyCount++;
        ChangesSinceRebuild++;

        // The rebuild's buffers grow with the leaves, so a rebuild in a steady frame allocates nothing.
        if (_buildLeaves.Length < ProxyCount)
        {
            _buildLeaves = new int[Math.Max(ProxyCount, _buildLeaves.Length * 2)];
            _planner.Reserve(_buildLeaves.Length);
        }

        return leaf;
    }

    public void DestroyProxy(int proxy)
    {
        RemoveLeaf(proxy);
        Release(proxy);
        ProxyCount--;
    }

    /// <summary>Moves a proxy to a new box; nothing changes while the grown box still holds it.</summary>
    public void MoveProxy(int proxy, in Aabb box)
    {
        var fat = _nodes[proxy].Box;
        if (fat.Contains(box) && box.Expanded(MARGIN * 4f).Contains(fat))
        {
            return;
        }

        RemoveLeaf(proxy);
        _nodes[proxy].Box = box.Expanded(MARGIN);
        InsertLeaf(proxy);
        ChangesSinceRebuild++;
    }

    private void AddLeaves(int root, ScratchList<int> results)
    {
        Span<int> stack = stackalloc int[STACK_SIZE];
        int top = 0;
        stack[top++] = root;
        while (top > 0)
        {
            ref var node = ref _nodes[stack[--top]];
            if (node.Child1 == NULL)
            {
                results.Add(node.Data);
            }
            else
            {
                stack[top++] = node.Child1;
                stack[top++] = node.Child2;
            }
        }
    }

    /// <summary>
    /// Builds the tree anew over the same leaves, top down, cut by <see cref="SplitPlanner"/>. One at a time,
    /// inserts of a whole island in arbitrary order leave a far deeper search than this.
    /// </summary>
    public void Rebuild()
    {
        ChangesSinceRebuild = 0;
        if (ProxyCount < 2)
        {
            return;
        }

        int count = 0;
        for (int i = 0; i < _nodes.Length; i++)
        {
            if (_nodes[i].Height < 0)
            {
                continue;
            }

            if (_nodes[i].Child1 == NULL)
            {
                _buildLeaves[count++] = i;
            }
            else
            {
                Release(i);
            }
        }

        var boxes = _planner.Begin(count);
        for (int i = 0; i < count; i++)
        {
            boxes[i] = _nodes[_buildLeaves[i]].Box;
        }

        _planner.SortAlongAxes();
        _root = BuildRange(0, count, 0);
        _nodes[_root].Parent = NULL;
    }

    /// <summary>Adds the data of every proxy whose box overlaps the given one.</summary>
    public void QueryBox(in Aabb box, ScratchList<int> results)
    {
        var filter = new OverlapFilter(box);
        Query(ref filter, results);
    }

    /// <summary>Adds the data of every proxy whose box the filter accepts; a rejected parent box skips its whole subtree.</summary>
    public void Query<TFilter>(ref TFilter filter, ScratchList<int> results)
        where TFilter : struct, IAabbFilter
    {
        var asked = new AskedAtEveryNode<TFilter>(filter);
        QueryVolume(ref asked, results);
        filter = asked.Filter;
    }

    /// <summary>
    /// Adds the data of every proxy whose box the filter accepts, and a node the filter holds whole gives all its
    /// leaves without asking the filter again: a view over most of a town tests only the nodes on its edges.
    /// </summary>
    public void QueryVolume<TFilter>(ref TFilter filter, ScratchList<int> results)
        where TFilter : struct, IAabbVolumeFilter
    {
        if (_root == NULL)
        {
            return;
        }

        Span<int> stack = stackalloc int[STACK_SIZE];
        int top = 0;
        stack[top++] = _root;
        while (top > 0)
        {
            int index = stack[--top];
            ref var node = ref _nodes[index];
            if (!filter.Accepts(node.Box))
            {
                continue;
            }

            if (node.Child1 == NULL)
            {
                results.Add(node.Data);
            }
            else if (filter.Holds(node.Box))
            {
                AddLeaves(index, results);
            }
            else
            {
                stack[top++] = node.Child1;
                stack[top++] = node.Child2;
            }
        }
    }

    /// <summary>
    /// Walks the proxies whose boxes (grown by <paramref name="grow"/>) the segment origin + t·dir, t in [0, maxT],
    /// reaches, nearer boxes first. The visitor returns the new end of the segment, so a hit prunes everything
    /// behind it.
    /// </summary>
    [SkipLocalsInit]
    public void RayCast<TVisitor>(Vector3 origin, Vector3 dir, float maxT, float grow, ref TVisitor visitor)
        where TVisitor : struct, IProxyRayVisitor
    {
        if (_root == NULL)
        {
            return;
        }

        var ray = new SlabRay(origin, dir, grow);
        if (!Enters(ray, _root, maxT, out float rootEntry))
        {
            return;
        }

        Span<int> stack = stackalloc int[STACK_SIZE];
        Span<float> entries = stackalloc float[STACK_SIZE];
        int top = 0;
        stack[top] = _root;
        entries[top++] = rootEntry;
        while (top > 0)
        {
            top--;
            int index = stack[top];
            if (entries[top] > maxT)
            {
                continue;
            }

            ref var node = ref _nodes[index];
            if (node.Child1 == NULL)
            {
                maxT = visitor.Visit(node.Data, maxT);
                continue;
            }

            int c1 = node.Child1;
            int c2 = node.Child2;
            bool hit1 = Enters(ray, c1, maxT, out float t1);
            bool hit2 = Enters(ray, c2, maxT, out float t2);
            if (hit1 && hit2)
            {
                bool firstNearer = t1 <= t2;
                stack[top] = firstNearer ? c2 : c1;
                entries[top++] = firstNearer ? t2 : t1;
                stack[top] = firstNearer ? c1 : c2;
                entries[top++] = firstNearer ? t1 : t2;
            }
            else if (hit1)
            {
                stack[top] = c1;
                entries[top++] = t1;
            }
            else if (hit2)
            {
                stack[top] = c2;
                entries[top++] = t2;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Enters(in SlabRay ray, int index, float maxT, out float enter)
    {
        ref readonly var box = ref _nodes[index].Box;
        return ray.Enters(box.Min, box.Max, maxT, out enter);
    }

    private int BuildRange(int start, int count, int depth)
    {
        if (count == 1)
        {
            return _buildLeaves[_planner.BoxAt(start)];
        }

        int cut = _planner.Split(start, count, depth >= MAX_FREE_CUT_DEPTH);
        int child1 = BuildRange(start, cut, depth + 1);
        int child2 = BuildRange(start + cut, count - cut, depth + 1);
        int node = Allocate();
        _nodes[node].Child1 = child1;
        _nodes[node].Child2 = child2;
        _nodes[node].Box = Aabb.Union(_nodes[child1].Box, _nodes[child2].Box);
        _nodes[node].Height = 1 + Math.Max(_nodes[child1].Height, _nodes[child2].Height);
        _nodes[child1].Parent = node;
        _nodes[child2].Parent = node;
        return node;
    }

    private int Allocate()
    {
        if (_free == NULL)
        {
            int old = _nodes.Length;
            Array.Resize(ref _nodes, old * 2);
            LinkFree(old);
        }

        int index = _free;
        _free = _nodes[index].Parent;
        _nodes[index].Parent = NULL;
        _nodes[index].Child1 = NULL;
        _nodes[index].Child2 = NULL;
        _nodes[index].Height = 0;
        return index;
    }

    private void Release(int index)
    {
        _nodes[index].Parent = _free;
        _nodes[index].Height = -1;
        _free = index;
    }

    private void LinkFree(int from)
    {
        for (int i = from; i < _nodes.Length - 1; i++)
        {
            _nodes[i].Parent = i + 1;
            _nodes[i].Height = -1;
        }

        _nodes[^1].Parent = NULL;
        _nodes[^1].Height = -1;
        _free = from;
    }

    private void InsertLeaf(int leaf)
    {
        if (_root == NULL)
        {
            _root = leaf;
            _nodes[leaf].Parent = NULL;
            return;
        }

        var leafBox = _nodes[leaf].Box;
        int index = _root;
        while (_nodes[index].Child1 != NULL)
        {
            int child1 = _nodes[index].Child1;
            int child2 = _nodes[index].Child2;
            float area = _nodes[index].Box.HalfArea;
            float combinedArea = Aabb.Union(_nodes[index].Box, leafBox).HalfArea;
            float cost = 2f * combinedArea;
            float inheritance = 2f * (combinedArea - area);
            float cost1 = DescendCost(child1, leafBox) + inheritance;
            float cost2 = DescendCost(child2, leafBox) + inheritance;
            if (cost < cost1 && cost < cost2)
            {
                break;
            }

            index = cost1 < cost2 ? child1 : child2;
        }

        int sibling = index;
        int oldParent = _nodes[sibling].Parent;
        int newParent = Allocate();
        _nodes[newParent].Parent = oldParent;
        _nodes[newParent].Box = Aabb.Union(leafBox, _nodes[sibling].Box);
        _nodes[newParent].Height = _nodes[sibling].Height + 1;
        _nodes[newParent].Child1 = sibling;
        _nodes[newParent].Child2 = leaf;
        _nodes[sibling].Parent = newParent;
        _nodes[leaf].Parent = newParent;
        if (oldParent != NULL)
        {
            if (_nodes[oldParent].Child1 == sibling)
            {
                _nodes[oldParent].Child1 = newParent;
            }
            else
            {
                _nodes[oldParent].Child2 = newParent;
            }
        }
        else
        {
            _root = newParent;
        }

        Refit(_nodes[leaf].Parent);
    }

    private float DescendCost(int child, in Aabb leafBox)
    {
        float unionArea = Aabb.Union(leafBox, _nodes[child].Box).HalfArea;
        return _nodes[child].Child1 == NULL ? unionArea : unionArea - _nodes[child].Box.HalfArea;
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == _root)
        {
            _root = NULL;
            return;
        }

        int parent = _nodes[leaf].Parent;
        int grandParent = _nodes[parent].Parent;
        int sibling = _nodes[parent].Child1 == leaf ? _nodes[parent].Child2 : _nodes[parent].Child1;
        if (grandParent != NULL)
        {
            if (_nodes[grandParent].Child1 == parent)
            {
                _nodes[grandParent].Child1 = sibling;
            }
            else
            {
                _nodes[grandParent].Child2 = sibling;
            }

            _nodes[sibling].Parent = grandParent;
            Release(parent);
            Refit(grandParent);
        }
        else
        {
            _root = sibling;
            _nodes[sibling].Parent = NULL;
            Release(parent);
        }

        _nodes[leaf].Parent = NULL;
    }

    private void Refit(int index)
    {
        while (index != NULL)
        {
            index = Balance(index);
            int child1 = _nodes[index].Child1;
            int child2 = _nodes[index].Child2;
            _nodes[index].Height = 1 + Math.Max(_nodes[child1].Height, _nodes[child2].Height);
            _nodes[index].Box = Aabb.Union(_nodes[child1].Box, _nodes[child2].Box);
            index = _nodes[index].Parent;
        }
    }

    /// <summary>One tree rotation at <paramref name="a"/> when its subtrees differ in height by more than one; returns the new subtree root.</summary>
    private int Balance(int a)
    {
        if (_nodes[a].Child1 == NULL || _nodes[a].Height < 2)
        {
            return a;
        }

        int b = _nodes[a].Child1;
        int c = _nodes[a].Child2;
        int balance = _nodes[c].Height - _nodes[b].Height;
        if (balance > 1)
        {
            return RotateUp(a, c, b, false);
        }

        if (balance < -1)
        {
            return RotateUp(a, b, c, true);
        }

        return a;
    }

    /// <summary>Lifts the taller child <paramref name="up"/> of <paramref name="a"/> into its place; <paramref name="other"/> is the shorter child.</summary>
    private int RotateUp(int a, int up, int other, bool upWasChild1)
    {
        int f = _nodes[up].Child1;
        int g = _nodes[up].Child2;
        _nodes[up].Child1 = a;
        _nodes[up].Parent = _nodes[a].Parent;
        _nodes[a].Parent = up;
        int parent = _nodes[up].Parent;
        if (parent != NULL)
        {
            if (_nodes[parent].Child1 == a)
            {
                _nodes[parent].Child1 = up;
            }
            else
            {
                _nodes[parent].Child2 = up;
            }
        }
        else
        {
            _root = up;
        }

        // The taller grandchild stays under the lifted node; the shorter one moves under a.
        int keep = _nodes[f].Height > _nodes[g].Height ? f : g;
        int move = keep == f ? g : f;
        _nodes[up].Child2 = keep;
        if (upWasChild1)
        {
            _nodes[a].Child1 = move;
        }
        else
        {
            _nodes[a].Child2 = move;
        }

        _nodes[move].Parent = a;
        _nodes[a].Box = Aabb.Union(_nodes[other].Box, _nodes[move].Box);
        _nodes[up].Box = Aabb.Union(_nodes[a].Box, _nodes[keep].Box);
        _nodes[a].Height = 1 + Math.Max(_nodes[other].Height, _nodes[move].Height);
        _nodes[up].Height = 1 + Math.Max(_nodes[a].Height, _nodes[keep].Height);
        return up;
    }

    private readonly struct OverlapFilter(Aabb box) : IAabbFilter
    {
        public bool Accepts(in Aabb other) => other.Overlaps(box);
    }

    private struct Node
    {
        public Aabb Box;
        public int Parent;
        public int Child1;
        public int Child2;
        public int Height;
        public int Data;
    }

    /// <summary>A plain filter as a volume filter that never holds a box whole, so every node is asked.</summary>
    private struct AskedAtEveryNode<TFilter>(TFilter filter) : IAabbVolumeFilter
        where TFilter : struct, IAabbFilter
    {
        public TFilter Filter = filter;

        public bool Accepts(in Aabb box) => Filter.Accepts(box);

        public readonly bool Holds(in Aabb box) => false;
    }
}
