using System.Diagnostics;
using System.Globalization;

namespace Ovra.Benchmarks.Core;

/// <summary>Prints a benchmark's goals as met or not met with their figures, and times the figures they need.</summary>
public static class Goals
{
    /// <summary>Prints "// goal {what} ≤ {limit}: {figure} met" (or "not met"), with the load average beside it.</summary>
    public static void AtMost(string what, double figure, double limit, string format = "F2")
    {
        string verdict = figure <= limit ? "met" : "not met";
        Console.WriteLine($"// goal {what} ≤ {limit.ToString(CultureInfo.InvariantCulture)}: {figure.ToString(format, CultureInfo.InvariantCulture)} {verdict} (load average {LoadAverage()})");
    }

    /// <summary>The one-minute load average, or "unknown" where the system does not report it.</summary>
    public static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
        catch (UnauthorizedAccessException)
        {
            return "unknown";
        }
    }

    /// <summary>The median of <paramref name="rounds"/> timings of <paramref name="action"/>, each over <paramref name="calls"/> calls, in milliseconds per call.</summary>
    public static double MedianMilliseconds(Action action, int rounds, int calls)
    {
        var times = new double[rounds];
        for (int r = 0; r < rounds; r++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int c = 0; c < calls; c++)
            {
                action();
            }

            times[r] = Stopwatch.GetElapsedTime(start).TotalMilliseconds / calls;
        }

        Array.Sort(times);
        return times[rounds / 2];
    }
}
