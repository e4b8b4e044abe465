namespace Ovra.Core.Utility;

/// <summary>The game's seeded level generator, reset from the island seed; separate from the engine's global generator.</summary>
public static class LRand
{
    private static Random _random = new(0);

    public static void Init(int seed)
    {
        _random = new Random(seed);
    }

    /// <summary>An integer in [min, max).</summary>
    public static int Range(int min, int max) => Range(_random, min, max);

    /// <summary>min + (max - min) times the next double in [0, 1), in single precision.</summary>
    public static float Range(float min, float max) => Range(_random, min, max);

    public static int Range(Random random, int min, int max) => random.Next(min, max);

    public static float Range(Random random, float min, float max) => min + ((max - min) * (float)random.NextDouble());
}
