/*
 * Evaluates a scalar curve from keys held in ascending time order. The constructor and SetKeys
 * both go through Sorted, and Evaluate depends on that order for its end checks and its segment
 * search. An evaluation first maps outside times back by the wrap mode, then settles the ends, and
 * only then interpolates between the two keys that FindSegment picks.
 */
namespace Ovra.Engine.Assets;

/// <summary>
/// An authored curve: keys joined by cubic Hermite segments. Input outside the keys follows the wrap modes
/// (clamped by default, which holds the end values).
/// </summary>
public sealed class Curve
{
    private Keyframe[] _keys;

    public Curve(params Keyframe[] keys)
    {
        _keys = Sorted(keys);
    }

    public CurveWrapMode PreWrapMode { get; set; }

    public CurveWrapMode PostWrapMode { get; set; }

    public IReadOnlyList<Keyframe> Keys => _keys;

    public int Length => _keys.Length;

    public static Curve Constant(float timeStart, float timeEnd, float value) =>
        new(new Keyframe(timeStart, value), new Keyframe(timeEnd, value));

    /// <summary>A straight line between two keys, with matching tangents.</summary>
    public static Curve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        // Equal times would divide by zero, so the slope falls back to 0. Linear(0, 0, 2, 4) gets
        // slope 2, and Evaluate(1) gives 0.125 * 2 * 2 + 0.5 * 4 - 0.125 * 2 * 2 = 2.
        var slope = timeEnd != timeStart ? (valueEnd - valueStart) / (timeEnd - timeStart) : 0f;
        return new Curve(new Keyframe(timeStart, valueStart, slope, slope), new Keyframe(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>Smooth start and end (flat tangents) between two keys.</summary>
    public static Curve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    public void SetKeys(Keyframe[] keys) => _keys = Sorted(keys);

    public float Evaluate(float time)
    {
        if (_keys.Length == 0)
        {
            return 0f;
        }

        if (_keys.Length == 1)
        {
            return _keys[0].Value;
        }

        var first = _keys[0].Time;
        var last = _keys[^1].Time;
        var span = last - first;
        if (time < first)
        {
            time = Wrap(time, first, span, PreWrapMode);
        }
        else if (time > last)
        {
            time = Wrap(time, first, span, PostWrapMode);
        }

        // Clamp leaves the time outside the keys, so the end values are held here. Past both
        // checks the time lies strictly between first and last, which FindSegment needs.
        if (time <= first)
        {
            return _keys[0].Value;
        }

        if (time >= last)
        {
            return _keys[^1].Value;
        }

        var i = FindSegment(time);
        var a = _keys[i];
        var b = _keys[i + 1];
        var dt = b.Time - a.Time;
        if (dt <= 0f)
        {
            return b.Value;
        }

        // An infinite tangent marks a stepped segment, holding the left value until the next key;
        // the polynomial would yield infinity or NaN.
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent))
        {
            return a.Value;
        }

        // Tangents are slopes per unit of time while t runs from 0 to 1, hence the factor dt on
        // both tangent terms.
        var t = (time - a.Time) / dt;
        var t2 = t * t;
        var t3 = t2 * t;
        var h00 = (2f * t3) - (3f * t2) + 1f;
        var h10 = t3 - (2f * t2) + t;
        var h01 = (-2f * t3) + (3f * t2);
        var h11 = t3 - t2;
        return (h00 * a.Value) + (h10 * dt * a.OutTangent) + (h01 * b.Value) + (h11 * dt * b.InTangent);
    }

    private static float Wrap(float time, float first, float span, CurveWrapMode mode)
    {
        // With no span there is nothing to repeat over, and returning first makes Evaluate give
        // the first key's value.
        if (span <= 0f)
        {
            return first;
        }

        return mode switch
        {
            CurveWrapMode.Loop => first + Mathf.Repeat(time - first, span),
            CurveWrapMode.PingPong => first + Mathf.PingPong(time - first, span),
            _ => time,
        };
    }

    private int FindSegment(float time)
    {
        var lo = 0;
        // Stopping at the second to last key keeps i + 1 valid in Evaluate.
        var hi = _keys.Length - 2;
        while (lo < hi)
        {
            // Rounds up so that lo = mid always advances: with lo 0 and hi 1, rounding down would
            // pick 0 forever.
            var mid = (lo + hi + 1) / 2;
            if (_keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }

    private static Keyframe[] Sorted(Keyframe[] keys)
    {
        // Sorting a copy leaves the caller's array untouched and keeps its later edits out of the
        // curve.
        var copy = (Keyframe[])keys.Clone();
        Array.Sort(copy, static (x, y) => x.Time.CompareTo(y.Time));
        return copy;
    }
}
