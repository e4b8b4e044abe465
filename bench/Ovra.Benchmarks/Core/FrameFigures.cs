using System.Diagnostics;
using System.Globalization;

namespace Ovra.Benchmarks.Core;

/// <summary>
/// Times and allocations of a run of frames measured one by one inside a benchmark's process, so a goal that
/// compares two runs (a ratio) compares them in the same process, and "in every frame" is read frame by frame.
/// Allocations are those of the main thread, which runs the frame.
/// </summary>
internal readonly record struct FrameFigures(double MedianMs, double P99Ms, long MostBytes, long TotalBytes, int Frames)
{
    // The runtime recompiles hot code in the background once it has run a while; a pause lets that finish.
    private const int TIERING_PAUSE_MS = 250;
    private const int WARM_ROUNDS = 3;

    /// <summary>Runs the warm-up a few times with pauses between, so the frames measured next run settled code.</summary>
    public static void Settle(Action warm)
    {
        for (int round = 0; round < WARM_ROUNDS; round++)
        {
            warm();
            Thread.Sleep(TIERING_PAUSE_MS);
        }
    }

    public static FrameFigures Measure(Action frame, int frames)
    {
        var times = new double[frames];
        long most = 0;
        long total = 0;
        for (int i = 0; i < frames; i++)
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            most = Math.Max(most, allocated);
            total += allocated;
        }

        Array.Sort(times);
        return new FrameFigures(times[frames / 2], times[Math.Min(frames - 1, (int)Math.Ceiling(frames * 0.99) - 1)], most, total, frames);
    }

    /// <summary>Prints one goal as met or not met with its figure, for example "// goal frame median ≤ 1 ms: 0.82 ms met".</summary>
    public static void Goal(string goal, string figure, bool met) =>
        Console.WriteLine($"// goal {goal}: {figure} {(met ? "met" : "not met")}");

    public static string Ms(double ms) => ms.ToString("F3", CultureInfo.InvariantCulture) + " ms";

    /// <summary>The machine's load when the figures were taken, for reading them (timings under load are not goals met).</summary>
    public static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? "load average " + string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "load average unknown";

    public override string ToString() =>
        $"{Frames} frames: median {Ms(MedianMs)}, p99 {Ms(P99Ms)}, most allocated in a frame {MostBytes} B, in all {TotalBytes} B";
}
