/*
 * Compares floats and vectors component by component and detects values that are not finite.
 */
using System.Numerics;

namespace Ovra.Core.Utility;

public static class MathUtility
{
    /// <summary>Equal within one denormal step (float.Epsilon): in effect exact equality.</summary>
    public static bool FuzzyEqual(float a, float b) => MathF.Abs(a - b) <= float.Epsilon;

    /// <summary>
    /// One NaN component makes the vectors unequal, even to themselves; so does an infinite one,
    /// because infinity minus infinity is NaN.
    /// </summary>
    public static bool FuzzyEqual(Vector2 a, Vector2 b) => FuzzyEqual(a.X, b.X) && FuzzyEqual(a.Y, b.Y);

    public static bool FuzzyEqual(Vector3 a, Vector3 b) => FuzzyEqual(a.X, b.X) && FuzzyEqual(a.Y, b.Y) && FuzzyEqual(a.Z, b.Z);

    public static bool FuzzyEqual(Vector4 a, Vector4 b) =>
        FuzzyEqual(a.X, b.X) && FuzzyEqual(a.Y, b.Y) && FuzzyEqual(a.Z, b.Z) && FuzzyEqual(a.W, b.W);

    public static bool IsNanOrInfinity(Vector3 v) => !float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z);
}
