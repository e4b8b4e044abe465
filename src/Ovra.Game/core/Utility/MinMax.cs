/*
 * Holds a lower and an upper bound and draws random values between them.
 */
using Ovra.Engine;

namespace Ovra.Core.Utility;

/// <summary>An authored float range.</summary>
public struct MinMax
{
    public float Min;
    public float Max;

    public MinMax(float min, float max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>
    /// Another name for Min, as y is for Max; no second value is stored.
    /// </summary>
    public float x
    {
        readonly get => Min;
        set => Min = value;
    }

    public float y
    {
        readonly get => Max;
        set => Max = value;
    }

    /// <summary>From the engine's global generator, both ends included.</summary>
    public readonly float Random() => GlobalRandom.Range(Min, Max);

    /// <summary>
    /// Takes one draw from the given generator, so a seeded one repeats its results. For 1 to 3, a
    /// draw of 0.25 gives 1.5.
    /// </summary>
    public readonly float GetLevelRandom(System.Random random) => Min + ((Max - Min) * (float)random.NextDouble());
}
