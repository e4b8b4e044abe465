namespace Ovra.Engine.Timing;

/// <summary>The wall clock, behind a seam so tests can fix it.</summary>
public interface IClock
{
    DateTime Now { get; }

    DateTime UtcNow { get; }

    /// <summary>Seconds since the clock was created, from a monotonic source.</summary>
    double RealtimeSeconds { get; }
}
