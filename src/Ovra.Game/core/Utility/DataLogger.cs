namespace Ovra.Core;

/// <summary>Receives diagnostic data from island generation and the build information; it records nothing.</summary>
public static class DataLogger
{
    public static void Log(object? data, int prio)
    {
    }
}
