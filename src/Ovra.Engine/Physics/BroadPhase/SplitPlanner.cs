namespace Ovra.Engine.Physics;

/// <summary>
/// Chooses where a top-down tree build cuts each range of boxes: where the two halves' surface areas, weighted by
/// their box counts, add up least (the chance that a ray has to enter them), among the cuts along each axis in the
/// order of the box centres; of equal cuts the one nearest the middle. The boxes are sorted once per axis and
/// every cut keeps those orders, so a build sorts three times in all. The buffers are kept for the next build.
/// </summary>
internal sealed class SplitPlanner
{
    private Aabb[] _boxes = new Aabb[64];
    private int[] _orders = new int[3 * 64];
    private int[] _scratch = new int[64];
    private float[] _keys = new float[64];
    private float[] _areas = new float[64];
    private bool[] _left = new bool[64];
    private int _count;

    /// <summary>Starts a build over <paramref name="count"/> boxes, to be written into the span returned.</summary>
    public Span<Aabb> Begin(int count)
    {
        if (_boxes.Length < count)
        {
            Reserve(Math.Max(count, _boxes.Length * 2));
        }

        _count = count;
        return _boxes.AsSpan(0, count);
    }

    /// <summary>Makes room for builds of up to <paramref name="capacity"/> boxes.</summary>
    public void Reserve(int capacity)
    {
        if (_boxes.Length >= capacity)
        {
            return;
        }

        _boxes = new Aabb[capacity];
        _orders = new int[3 * capacity];
        _scratch = new int[capacity];
        _keys = new float[capacity];
        _areas = new float[capacity];
        _left = new bool[capacity];
    }

    /// <summary>Sorts the boxes written since <see cref="Begin"/> along each axis.</summary>
    public void SortAlongAxes()
    {
        for (int axis = 0; axis < 3; axis++)
        {
            var order = Order(axis, 0, _count);
            for (int i = 0; i < _count; i++)
            {
                order[i] = i;
                _keys[i] = _boxes[i].Center[axis];
            }

            _keys.AsSpan(0, _count).Sort(order);
        }
    }

    /// <summary>The box at a position of a range; a range of one box holds the same box in every order.</summary>
    public int BoxAt(int position) => _orders[position];

    /// <summary>
    /// Cuts the range of at least two boxes and returns how many go to its first half; <paramref name="balanced"/>
    /// allows only the middle cut, which a build falls back to where ever-wider spacing would make it too deep.
    /// </summary>
    public int Split(int start, int count, bool balanced)
    {
        int bestAxis = 0;
        int bestCut = count / 2;
        float bestCost = float.PositiveInfinity;
        int first = balanced ? count / 2 : 1;
        int last = count - first;
        for (int axis = 0; axis < 3; axis++)
        {
            var order = Order(axis, start, count);

            // _areas[i]: the area of the boxes from i on; then a sweep from the front meets each cut.
            var box = _boxes[order[count - 1]];
            for (int i = count - 1; i >= first; i--)
            {
                box = Aabb.Union(box, _boxes[order[i]]);
                _areas[i] = box.HalfArea;
            }

            box = _boxes[order[0]];
            for (int i = 1; i <= last; i++)
            {
                if (i >= first)
                {
                    float cost = (box.HalfArea * i) + (_areas[i] * (count - i));
                    bool nearerMiddle = Math.Abs((2 * i) - count) < Math.Abs((2 * bestCut) - count);
                    if (cost < bestCost || (cost == bestCost && nearerMiddle))
                    {
                        bestCost = cost;
                        bestAxis = axis;
                        bestCut = i;
                    }
                }

                box = Aabb.Union(box, _boxes[order[i]]);
            }
        }

        var chosen = Order(bestAxis, start, count);
        for (int i = 0; i < count; i++)
        {
            _left[chosen[i]] = i < bestCut;
        }

        for (int axis = 0; axis < 3; axis++)
        {
            if (axis != bestAxis)
            {
                Partition(Order(axis, start, count));
            }
        }

        return bestCut;
    }

    private Span<int> Order(int axis, int start, int count) => _orders.AsSpan((axis * _count) + start, count);

    /// <summary>Moves the boxes of the first half to the front, each half keeping its order.</summary>
    private void Partition(Span<int> order)
    {
        int front = 0;
        var scratch = _scratch.AsSpan(0, order.Length);
        for (int i = 0; i < order.Length; i++)
        {
            if (_left[order[i]])
            {
                scratch[front++] = order[i];
            }
        }

        for (int i = 0; i < order.Length; i++)
        {
            if (!_left[order[i]])
            {
                scratch[front++] = order[i];
            }
        }

        scratch.CopyTo(order);
    }
}
