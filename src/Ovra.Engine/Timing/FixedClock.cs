namespace Ovra.Engine.Timing;

/// <summary>A clock that only moves when told to; the headless host's default.</summary>
public sealed class FixedClock : IClock
{
    public FixedClock(DateTime start) => Now = start;

    public DateTime Now { get; set; }

    public DateTime UtcNow => Now.ToUniversalTime();

    public double RealtimeSeconds { get; set; }

    public void Advance(double seconds)
    {
        Now = Now.AddSeconds(seconds);
        RealtimeSeconds += seconds;
    }
}
