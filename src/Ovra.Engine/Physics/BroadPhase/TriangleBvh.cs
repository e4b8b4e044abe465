using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ovra.Engine.Physics;

/// <summary>
/// Bounding-volume hierarchy over a triangle mesh in its own space: nodes in depth-first order (left child next
/// to its parent), up to four triangles a leaf, split at the median of the longest axis.
/// </summary>
internal sealed class TriangleBvh
{
    private const int LEAF_SIZE = 4;
    private const int STACK_SIZE = 64;

    private readonly Triangle[] _triangles;
    private readonly int[] _originalIndex;
    private Node[] _nodes;
    private int _nodeCount;

    public TriangleBvh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        int count = indices.Length / 3;
        TriangleCount = count;
        _triangles = new Triangle[count];
        _originalIndex = new int[count];
        _nodes = new Node[Math.Max(1, 2 * count)];
        if (count == 0)
        {
            Bounds = new Aabb(Vector3.Zero, Vector3.Zero);
            return;
        }

        var order = new int[count];
        var centroids = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            order[i] = i;
            centroids[i] = (Vertex(vertices, indices, i, 0) + Vertex(vertices, indices, i, 1) + Vertex(vertices, indices, i, 2)) / 3f;
        }

        var keys = new float[count];
        Build(vertices, indices, order, centroids, keys, 0, count);
        Array.Resize(ref _nodes, _nodeCount);
        for (int slot = 0; slot < count; slot++)
        {
            int tri = order[slot];
            var a = Vertex(vertices, indices, tri, 0);
            _triangles[slot] = new Triangle(a, Vertex(vertices, indices, tri, 1) - a, Vertex(vertices, indices, tri, 2) - a);
            _originalIndex[slot] = tri;
        }

        Bounds = new Aabb(_nodes[0].Min, _nodes[0].Max);
    }

    public int TriangleCount { get; }

    public Aabb Bounds { get; }

    public int OriginalIndex(int slot) => _originalIndex[slot];

    public void GetTriangle(int slot, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        ref readonly var tri = ref _triangles[slot];
        a = tri.A;
        b = tri.A + tri.E1;
        c = tri.A + tri.E2;
    }

    /// <summary>
    /// Nearest triangle along origin + t·dir, t in [0, maxT]; dir need not be unit length.
    /// </summary>
    [SkipLocalsInit]
    public bool Raycast(Vector3 origin, Vector3 dir, float maxT, bool hitBackFaces, out float t, out int slot)
    {
        t = maxT;
        slot = -1;
        if (_nodeCount == 0)
        {
            return false;
        }

        var ray = new SlabRay(origin, dir);
        if (!ray.Enters(_nodes[0].Min, _nodes[0].Max, t, out float rootEntry))
        {
            return false;
        }

        // Each stacked node carries the distance at which the ray enters it, so a node that lies beyond a hit
        // found meanwhile is dropped without testing its box again.
        Span<int> stack = stackalloc int[STACK_SIZE];
        Span<float> entries = stackalloc float[STACK_SIZE];
        int top = 0;
        stack[top] = 0;
        entries[top++] = rootEntry;
        while (top > 0)
        {
            top--;
            int index = stack[top];
            if (entries[top] > t)
            {
                continue;
            }

            ref var node = ref _nodes[index];
            if (node.Count > 0)
            {
                int end = node.Index + node.Count;
                for (int s = node.Index; s < end; s++)
                {
                    ref readonly var tri = ref _triangles[s];
                    if (RayTests.Triangle(origin, dir, tri.A, tri.E1, tri.E2, t, hitBackFaces, out float th))
                    {
                        t = th;
                        slot = s;
                    }
                }

                continue;
            }

            int left = index + 1;
            int right = node.Index;
            bool hitLeft = ray.Enters(_nodes[left].Min, _nodes[left].Max, t, out float tl);
            bool hitRight = ray.Enters(_nodes[right].Min, _nodes[right].Max, t, out float tr);
            if (hitLeft && hitRight)
            {
                // The nearer child goes on top so that it is searched first and shortens the ray for the other.
                bool leftFirst = tl <= tr;
                stack[top] = leftFirst ? right : left;
                entries[top++] = leftFirst ? tr : tl;
                stack[top] = leftFirst ? left : right;
                entries[top++] = leftFirst ? tl : tr;
            }
            else if (hitLeft)
            {
                stack[top] = left;
                entries[top++] = tl;
            }
            else if (hitRight)
            {
                stack[top] = right;
                entries[top++] = tr;
            }
        }

        return slot >= 0;
    }

    /// <summary>Visits every triangle in a leaf whose box overlaps the given box (in the mesh's space).</summary>
    public void Query<TVisitor>(in Aabb box, ref TVisitor visitor)
        where TVisitor : struct, ITriangleVisitor
    {
        if (_nodeCount == 0)
        {
            return;
        }

        Span<int> stack = stackalloc int[STACK_SIZE];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            int index = stack[--top];
            ref var node = ref _nodes[index];
            if (node.Min.X > box.Max.X || node.Max.X < box.Min.X ||
                node.Min.Y > box.Max.Y || node.Max.Y < box.Min.Y ||
                node.Min.Z > box.Max.Z || node.Max.Z < box.Min.Z)
            {
                continue;
            }

            if (node.Count > 0)
            {
                int end = node.Index + node.Count;
                for (int s = node.Index; s < end; s++)
                {
                    if (!visitor.Visit(this, s))
                    {
                        return;
                    }
                }

                continue;
            }

            stack[top++] = node.Index;
            stack[top++] = index + 1;
        }
    }

    /// <summary>Visits the triangles whose leaf boxes, grown by <paramref name="grow"/>, the segment reaches.</summary>
    public void QuerySegment<TVisitor>(Vector3 origin, Vector3 dir, float maxT, float grow, ref TVisitor visitor)
        where TVisitor : struct, ITriangleVisitor
    {
        if (_nodeCount == 0)
        {
            return;
        }

        var ray = new SlabRay(origin, dir, grow);
        Span<int> stack = stackalloc int[STACK_SIZE];
        int top = 0;
        stack[top++] = 0;
        while (top > 0)
        {
            int index = stack[--top];
            ref var node = ref _nodes[index];
            if (!ray.Enters(node.Min, node.Max, maxT, out _))
            {
                continue;
            }

            if (node.Count > 0)
            {
                int end = node.Index + node.Count;
                for (int s = node.Index; s < end; s++)
                {
                    if (!visitor.Visit(this, s))
                    {
                        return;
                    }
                }

                continue;
            }

            stack[top++] = node.Index;
            stack[top++] = index + 1;
        }
    }

    private static Vector3 Vertex(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, int triangle, int corner) =>
        vertices[indices[(triangle * 3) + corner]];

    private int Build(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, int[] order, Vector3[] centroids, float[] keys, int start, int count)
    {
        int index = _nodeCount++;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var cMin = min;
        var cMax = max;
        for (int i = start; i < start + count; i++)
        {
            int tri = order[i];
            for (int k = 0; k < 3; k++)
            {
                var v = Vertex(vertices, indices, tri, k);
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }

            cMin = Vector3.Min(cMin, centroids[tri]);
            cMax = Vector3.Max(cMax, centroids[tri]);
        }

        // A little slack so that rays running exactly along a node's face (a grid of rays over a grid of
        // triangles) are not lost to rounding in the slab test; the triangle tests decide.
        float pad = 1e-5f * MathF.Max(1f, MathF.Max(Vector3.Abs(min).Length(), Vector3.Abs(max).Length()));
        _nodes[index].Min = min - new Vector3(pad);
        _nodes[index].Max = max + new Vector3(pad);
        if (count <= LEAF_SIZE)
        {
            _nodes[index].Index = start;
            _nodes[index].Count = count;
            return index;
        }

        var extent = cMax - cMin;
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        for (int i = start; i < start + count; i++)
        {
            var c = centroids[order[i]];
            keys[i] = axis == 0 ? c.X : axis == 1 ? c.Y : c.Z;
        }

        keys.AsSpan(start, count).Sort(order.AsSpan(start, count));
        int half = count / 2;
        Build(vertices, indices, order, centroids, keys, start, half);
        int right = Build(vertices, indices, order, centroids, keys, start + half, count - half);
        _nodes[index].Index = right;
        _nodes[index].Count = 0;
        return index;
    }

    /// <summary>A corner and the two edges from it, as the ray test wants them.</summary>
    private readonly record struct Triangle(Vector3 A, Vector3 E1, Vector3 E2);

    private struct Node
    {
        public Vector3 Min;
        public int Index;
        public Vector3 Max;
        public int Count;
    }
}
