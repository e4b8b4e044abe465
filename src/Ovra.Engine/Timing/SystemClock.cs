using System.Diagnostics;

namespace Ovra.Engine.Timing;

/// <summary>The machine's clock: the one place the game's code reaches real time.</summary>
public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // The engine's time service is the one sanctioned reader of the wall clock.
    private readonly Stopwatch _stopwatch = Stopwatch.StartNew();

    public DateTime Now => DateTime.Now;

    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030

    public double RealtimeSeconds => _stopwatch.Elapsed.TotalSeconds;
}
