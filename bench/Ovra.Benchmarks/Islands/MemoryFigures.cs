using System.Diagnostics;
using System.Globalization;

namespace Ovra.Benchmarks.Islands;

/// <summary>The memory goals and how the memory benchmarks read and print their figures.</summary>
public static class MemoryFigures
{
    public const double HEAP_GOAL_MB = 60;
    public const double RESIDENT_GOAL_MB = 300;

    // The soak's heap may end at most this much above its size after the first island.
    public const double FLAT_GOAL_RATIO = 1.10;

    private const double MB = 1024.0 * 1024.0;

    /// <summary>The managed heap after a full blocking collection, in megabytes, with what the collection left fragmented.</summary>
    public static (double Heap, double Fragmented, double Committed) CollectHeap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GCMemoryInfo info = GC.GetGCMemoryInfo(GCKind.FullBlocking);
        return (GC.GetTotalMemory(false) / MB, info.FragmentedBytes / MB, info.TotalCommittedBytes / MB);
    }

    public static double ResidentMb(Process process)
    {
        process.Refresh();
        return process.WorkingSet64 / MB;
    }

    /// <summary>Prints one goal as met or not met with its figure, for example "// goal managed heap ≤ 60 MB: 48.0 MB met".</summary>
    public static void Goal(string what, double figure, double limit, string unit)
    {
        string verdict = figure <= limit ? "met" : "not met";
        string format = unit.Length == 0 ? "F3" : "F1";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"// goal {what} ≤ {limit:0.##}{(unit.Length == 0 ? string.Empty : " " + unit)}: {figure.ToString(format, CultureInfo.InvariantCulture)}{(unit.Length == 0 ? string.Empty : " " + unit)} {verdict}"));
    }

    public static void LoadAverage()
    {
        const string path = "/proc/loadavg";
        if (File.Exists(path))
        {
            Console.WriteLine("// load average " + string.Join(' ', File.ReadAllText(path).Split(' ').Take(3)));
        }
    }
}
