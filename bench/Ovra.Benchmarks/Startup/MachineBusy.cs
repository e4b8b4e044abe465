using System.Globalization;

namespace Ovra.Benchmarks.Startup;

/// <summary>
/// How many processors the machine keeps busy, sampled from /proc/stat over a short span. Taken just before a start,
/// it shows what else runs; the load average cannot, since it still counts the benchmark's own earlier starts.
/// </summary>
public static class MachineBusy
{
    private static readonly TimeSpan Span = TimeSpan.FromMilliseconds(500);

    /// <summary>Busy processors over the next half second, or not-a-number where /proc/stat cannot be read.</summary>
    public static double Sample()
    {
        if (!TryRead(out var busyBefore, out var totalBefore))
        {
            return double.NaN;
        }

        Thread.Sleep(Span);
        if (!TryRead(out var busyAfter, out var totalAfter) || totalAfter <= totalBefore)
        {
            return double.NaN;
        }

        return (double)(busyAfter - busyBefore) / (totalAfter - totalBefore) * System.Environment.ProcessorCount;
    }

    /// <summary>The all-processor line's ticks: busy ones (all but idle and waiting on input) and all of them.</summary>
    private static bool TryRead(out long busy, out long total)
    {
        busy = 0;
        total = 0;
        try
        {
            using var reader = new StreamReader("/proc/stat");
            var fields = reader.ReadLine()?.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields == null || fields.Length < 6 || fields[0] != "cpu")
            {
                return false;
            }

            for (var i = 1; i < fields.Length; i++)
            {
                total += long.Parse(fields[i], CultureInfo.InvariantCulture);
            }

            // Fields 4 and 5 are idle and input wait.
            busy = total - long.Parse(fields[4], CultureInfo.InvariantCulture) - long.Parse(fields[5], CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException)
        {
            return false;
        }
    }
}
