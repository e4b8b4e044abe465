namespace Ovra.Engine.Timing;

/// <summary>Yielded from a step sequence: resume after this many unscaled seconds.</summary>
public sealed class WaitForUnscaledSeconds
{
    public WaitForUnscaledSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
