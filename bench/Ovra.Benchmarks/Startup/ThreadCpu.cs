using System.Globalization;

namespace Ovra.Benchmarks.Startup;

/// <summary>
/// The processor time a process has spent, read from /proc, split between the software GL rasteriser's threads
/// (Mesa's llvmpipe workers, which a GPU replaces) and everything else: the game's own threads, the runtime's and
/// any that have already ended (the process's total counts those too).
/// </summary>
public readonly record struct ThreadCpu(double OwnSeconds, double RasteriserSeconds)
{
    private const string RASTERISER_THREAD = "llvmpipe";

    // The kernel's clock ticks per second for these counters; Linux reports them in hundredths on every platform we run on.
    private const double TICKS_PER_SECOND = 100.0;

    /// <summary>The process's figures now; false when it has ended or /proc cannot be read.</summary>
    public static bool TryRead(int processId, out ThreadCpu cpu)
    {
        cpu = default;
        try
        {
            var (_, total) = ReadStat($"/proc/{processId}/stat");
            var rasteriser = 0.0;
            foreach (var task in Directory.EnumerateDirectories($"/proc/{processId}/task"))
            {
                var (name, seconds) = ReadStat(Path.Combine(task, "stat"));
                if (name.StartsWith(RASTERISER_THREAD, StringComparison.Ordinal))
                {
                    rasteriser += seconds;
                }
            }

            cpu = new ThreadCpu(total - rasteriser, rasteriser);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return false;
        }
    }

    /// <summary>A thread's or process's name and its user plus system time (fields 14 and 15 of stat, after the name in parentheses).</summary>
    private static (string Name, double Seconds) ReadStat(string path)
    {
        var text = File.ReadAllText(path);
        var open = text.IndexOf('(', StringComparison.Ordinal);
        var close = text.LastIndexOf(')');
        if (open < 0 || close < open)
        {
            throw new FormatException("Not a stat line: " + path);
        }

        var fields = text[(close + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return (text[(open + 1)..close], ticks / TICKS_PER_SECOND);
    }
}
