namespace Ovra.Content.Art;

/// <summary>A small seeded generator (SplitMix64) for art variation, so a recipe and seed always give the same mesh.</summary>
public struct ArtRandom
{
    private ulong _state;

    public ArtRandom(ulong seed)
    {
        _state = seed;
    }

    public static ArtRandom FromSeeds(long a, long b, int seed)
    {
        var mixed = new ArtRandom((ulong)a ^ ((ulong)b * 0x9E3779B97F4A7C15UL) ^ ((ulong)(uint)seed << 17));
        return new ArtRandom(mixed.NextULong());
    }

    public ulong NextULong()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A float in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>A float in [min, max).</summary>
    public float Range(float min, float max) => min + ((max - min) * NextFloat());
}
