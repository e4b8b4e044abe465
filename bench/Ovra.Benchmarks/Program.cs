using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Ovra.Benchmarks;

public static class Program
{
    // Carried to the benchmark processes, which inherit the environment.
    private const string DRY_VARIABLE = "OVRA_BENCHMARK_DRY";

    /// <summary>The run was asked for with "--job Dry": benchmarks that soak the game keep it short.</summary>
    public static bool IsDryRun => System.Environment.GetEnvironmentVariable(DRY_VARIABLE) == "1";

    /// <summary>
    /// Runs the chosen benchmarks; the exit code is 1 when any of them failed to build, set up or run.
    /// "--quality-ratio [rounds]" instead compares the quality levels' frame times in alternating rounds.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--quality-ratio")
        {
            return Rendering.GlQualityComparison.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 30);
        }

        for (var i = 0; i + 1 < args.Length; i++)
        {
            if ((args[i] == "--job" || args[i] == "-j") && string.Equals(args[i + 1], "dry", StringComparison.OrdinalIgnoreCase))
            {
                System.Environment.SetEnvironmentVariable(DRY_VARIABLE, "1");
            }
        }

        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args).ToList();
        var cases = 0;
        var failed = new List<string>();
        foreach (var summary in summaries)
        {
            if (summary.HasCriticalValidationErrors)
            {
                failed.Add(summary.Title + ": " + string.Join("; ", summary.ValidationErrors.Select(static e => e.Message)));
            }

            foreach (var benchmark in summary.BenchmarksCases)
            {
                cases++;
                var report = summary[benchmark];
                if (!Succeeded(report))
                {
                    failed.Add(benchmark.DisplayInfo);
                }
            }
        }

        foreach (var failure in failed)
        {
            Console.Error.WriteLine("Benchmark failed: " + failure);
        }

        Console.WriteLine($"Benchmarks: {cases} run, {failed.Count} failed");
        return failed.Count == 0 ? 0 : 1;
    }

    private static bool Succeeded(BenchmarkReport? report) => report is { Success: true, ResultStatistics: not null };
}
