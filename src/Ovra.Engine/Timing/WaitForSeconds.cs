namespace Ovra.Engine.Timing;

/// <summary>Yielded from a step sequence: resume after this many scaled seconds.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
