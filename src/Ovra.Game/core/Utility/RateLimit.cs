/*
 * Limits how often something may happen by keeping the game times of the last uses in a ring,
 * whose head is the oldest. The struct moves its own head, so call it on the stored field, not a
 * copy.
 */
using Ovra.Engine.Timing;

namespace Ovra.Code.Core.Utility;

/// <summary>A sliding window allowing a number of uses per window of scaled game time.</summary>
public struct RateLimit
{
    private readonly double _seconds;
    private readonly double[] _rates;
    private int _head;

    public RateLimit(int limit, double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(limit, 1);
        _seconds = seconds;
        _rates = new double[limit];
        Array.Fill(_rates, Time.GameTime - seconds);
        _head = 0;
    }

    public bool TryReserve()
    {
        double now = Time.GameTime;
        // With limit 3, a fourth use waits until the first is _seconds old.
        if (now - _rates[_head] < _seconds)
        {
            return false;
        }

        _rates[_head] = now;
        _head = (_head + 1) % _rates.Length;
        return true;
    }
}
