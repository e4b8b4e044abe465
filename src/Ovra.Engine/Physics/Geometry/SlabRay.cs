using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Ovra.Engine.Physics;

/// <summary>
/// A segment origin + t·dir, t in [0, maxT], made ready for slab tests against many boxes: the step every walk
/// of a box hierarchy repeats most, so it runs in four lanes at once. The lanes' hardware min and max differ from
/// the standard ones only in the sign of a zero, which no comparison sees; a box or origin that is not a number
/// is missed.
/// </summary>
internal readonly struct SlabRay
{
    private readonly Vector128<float> _origin;
    private readonly Vector128<float> _inverse;
    private readonly Vector128<float> _margin;

    /// <param name="grow">How far every box tested is grown on each side (0 for the boxes as they are).</param>
    public SlabRay(Vector3 origin, Vector3 dir, float grow = 0f)
    {
        // The fourth lanes are 0, so they drop out of the products and stand for t = 0 among the entries.
        _origin = origin.AsVector128();
        _inverse = SafeInverse(dir).AsVector128();
        _margin = Vector128.Create(grow, grow, grow, 0f);
    }

    /// <summary>Whether the segment up to <paramref name="maxT"/> meets the box; <paramref name="enter"/> is where it enters (0 from inside).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Enters(Vector3 min, Vector3 max, float maxT, out float enter)
    {
        var t1 = (min.AsVector128() - _margin - _origin) * _inverse;
        var t2 = (max.AsVector128() + _margin - _origin) * _inverse;
        var near = Vector128.MinNative(t1, t2);
        var far = Vector128.MaxNative(t1, t2).WithElement(3, maxT);
        near = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(2, 3, 0, 1)));
        near = Vector128.MaxNative(near, Vector128.Shuffle(near, Vector128.Create(1, 0, 3, 2)));
        far = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(2, 3, 0, 1)));
        far = Vector128.MinNative(far, Vector128.Shuffle(far, Vector128.Create(1, 0, 3, 2)));
        enter = near.ToScalar();
        return enter <= far.ToScalar() && Vector128.EqualsAll(t1, t1) && Vector128.EqualsAll(t2, t2);
    }

    /// <summary>Reciprocal of a direction with zero components nudged so that slab tests never produce NaN.</summary>
    private static Vector3 SafeInverse(Vector3 dir) => new(SafeInverse(dir.X), SafeInverse(dir.Y), SafeInverse(dir.Z));

    private static float SafeInverse(float v) => 1f / (MathF.Abs(v) < 1e-20f ? 1e-20f : v);
}
