namespace Ovra.Engine;

/// <summary>
/// The engine's one global random generator (xorshift128). Seedable; the engine itself never draws from it.
/// </summary>
public static class GlobalRandom
{
    private static uint _x;
    private static uint _y;
    private static uint _z;
    private static uint _w;

    static GlobalRandom() => InitState(0x2545F491);

    /// <summary>The full generator state, so a caller can save and restore a sequence.</summary>
    public static (uint X, uint Y, uint Z, uint W) State
    {
        get => (_x, _y, _z, _w);
        set
        {
            (_x, _y, _z, _w) = value;
            if ((_x | _y | _z | _w) == 0)
            {
                _w = 1;
            }
        }
    }

    public static void InitState(int seed)
    {
        // Spread the seed over the state with a fixed mixing sequence so nearby seeds diverge at once.
        var s = (uint)seed;
        _x = s = (1812433253u * (s ^ (s >> 30))) + 1;
        _y = s = (1812433253u * (s ^ (s >> 30))) + 2;
        _z = s = (1812433253u * (s ^ (s >> 30))) + 3;
        _w = (1812433253u * (s ^ (s >> 30))) + 4;
    }

    private static uint Next()
    {
        var t = _x ^ (_x << 11);
        _x = _y;
        _y = _z;
        _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (Next() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>An int in [min, max): the top is excluded; returns min when max &lt;= min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        var span = (uint)(max - min);
        return min + (int)(Next() % span);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + ((max - min) * Value);
}
