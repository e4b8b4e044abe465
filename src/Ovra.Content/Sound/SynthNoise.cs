namespace Ovra.Content.Sound;

/// <summary>A small seeded xorshift generator, so every start-up synthesizes the same sounds.</summary>
internal struct SynthNoise
{
    private uint _state;

    public SynthNoise(uint seed)
    {
        _state = seed == 0 ? 0x9E3779B9u : seed;
    }

    public uint NextUInt()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [-1, 1).</summary>
    public float NextSigned() => (Next01() * 2f) - 1f;

    public int Range(int min, int maxExclusive) => min + (int)(NextUInt() % (uint)(maxExclusive - min));
}
