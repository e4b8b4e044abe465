using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Ovra.Benchmarks.Core;
using Ovra.Content.Art.Icons;
using Ovra.Content.Sound;

namespace Ovra.Benchmarks.Startup;

/// <summary>
/// A cold start of the Release game in its own process, as a player starts it, until its log says the game has
/// started (the menu unlocked over a generated island, so interactive). Each start is a new process, so nothing is
/// warm but the operating system's file cache. <see cref="FirstStart"/> is a new player's: a fresh data folder, where
/// the long sounds are synthesized and the building icons drawn once the game has started (but for any icon shown
/// sooner), and both kept; <see cref="LaterStart"/> starts again on a folder a start has filled.
/// Each start's time to the menu and processor time, the game's own threads apart from the software GL rasteriser's,
/// are printed with the goals, met or not. Needs the solution built in Release; the window opens on an Xvfb server
/// of the benchmark's own with software GL (see <see cref="StartupDisplay"/>).
/// </summary>
[DefaultJob(RunStrategy.ColdStart, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class ColdStartBenchmark
{
    private const string STARTED = "A Highscore game started.";

    private const double GOAL_SECONDS = 1.5;
    private const double GOAL_OWN_CPU_SECONDS = 3.0;

    // Above this many processors busy before a start, the machine is busy enough that a figure says little about an idle one.
    private const double IDLE_BUSY_PROCESSORS = 1.0;

    // Far beyond any start, even on a loaded machine; one that takes longer has hung.
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);

    private readonly List<(double Seconds, ThreadCpu Cpu)> _starts = new();
    private readonly List<double> _busyBefore = new();
    private string _game = string.Empty;
    private StartupDisplay? _display;
    private string? _laterFolder;

    [GlobalSetup(Target = nameof(FirstStart))]
    public void SetupFirst() => Setup();

    [GlobalSetup(Target = nameof(LaterStart))]
    public void SetupLater()
    {
        Setup();
        _laterFolder = Directory.CreateTempSubdirectory("ovra-later-start-").FullName;
        // The folder a player's first start leaves: the icons and sounds kept (once the game has started), the game saved.
        Start(_laterFolder, untilKept: true);
        _starts.Clear();
    }

    // Outside the timed start, so the half-second sample adds nothing to the iteration's time.
    [IterationSetup]
    public void SampleMachine() => _busyBefore.Add(MachineBusy.Sample());

    [Benchmark]
    public void FirstStart()
    {
        var data = Directory.CreateTempSubdirectory("ovra-first-start-").FullName;
        try
        {
            _starts.Add(Start(data));
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Benchmark]
    public void LaterStart() => _starts.Add(Start(_laterFolder!));

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_starts.Count > 0)
        {
            Report(_laterFolder == null ? "first start (fresh data folder, icons drawn, sounds synthesized)" : "later start (icons and sounds kept)");
        }

        _display?.Dispose();
        if (_laterFolder != null && Directory.Exists(_laterFolder))
        {
            Directory.Delete(_laterFolder, recursive: true);
        }
    }

    private void Setup()
    {
        if (BootedHost.FindRepository() is { } root)
        {
            _game = Path.Combine(root, "tests", "Ovra.TestHost", "bin", "Release", "net10.0", "Ovra.TestHost.dll");
        }

        if (!File.Exists(_game))
        {
            throw new FileNotFoundException("The Release game is not built: run dotnet build Ovra.sln -c Release first.", _game);
        }

        _display = StartupDisplay.Start();
    }

    /// <summary>
    /// One start on <paramref name="data"/>: seconds from launch to the start line, and the processor time then; with
    /// <paramref name="untilKept"/> the game runs on until it has kept its icons and sounds.
    /// </summary>
    private (double Seconds, ThreadCpu Cpu) Start(string data, bool untilKept = false)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(_game);
        start.Environment["OVRA_DATA_DIR"] = data;
        start.Environment["DISPLAY"] = _display!.Display;
        start.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        if (_display.IsOwn)
        {
            // The benchmark's own server takes no cookie; an inherited cookie file names another server's.
            start.Environment.Remove("XAUTHORITY");
        }

        var output = new Queue<string>();
        var started = new TaskCompletionSource<(double, ThreadCpu)>(TaskCreationOptions.RunContinuationsAsynchronously);
        var clock = Stopwatch.StartNew();
        using var game = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
        void Keep(string? line)
        {
            if (line == null)
            {
                return;
            }

            lock (output)
            {
                output.Enqueue(line);
                if (output.Count > 40)
                {
                    output.Dequeue();
                }
            }
        }

        game.OutputDataReceived += (_, line) =>
        {
            if (line.Data == STARTED)
            {
                var seconds = clock.Elapsed.TotalSeconds;
                ThreadCpu.TryRead(game.Id, out var cpu);
                started.TrySetResult((seconds, cpu));
            }

            Keep(line.Data);
        };
        game.ErrorDataReceived += (_, line) => Keep(line.Data);
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        var reached = Task.WhenAny(started.Task, game.WaitForExitAsync()).Wait(Timeout) && started.Task.IsCompleted;
        if (reached && untilKept)
        {
            string[] kept = [Path.Combine(data, BuildingIconCache.FILE_NAME), Path.Combine(data, SoundBankCache.FILE_NAME)];
            reached = SpinWait.SpinUntil(() => game.HasExited || kept.All(File.Exists), Timeout) && kept.All(File.Exists);
        }

        if (!game.HasExited)
        {
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }

        if (!reached)
        {
            string tail;
            lock (output)
            {
                tail = string.Join("\n", output);
            }

            throw new InvalidOperationException(
                $"The game never logged its start{(untilKept ? " and kept its icons and sounds" : string.Empty)} within {Timeout.TotalSeconds} s (exit code {(game.HasExited ? game.ExitCode.ToString(CultureInfo.InvariantCulture) : "none")}, display {_display.Display}). Its last output:\n{tail}");
        }

        return started.Task.Result;
    }

    private void Report(string which)
    {
        var seconds = _starts.Select(static s => s.Seconds).Order().ToList();
        var own = _starts.Select(static s => s.Cpu.OwnSeconds).Order().ToList();
        var rasteriser = _starts.Select(static s => s.Cpu.RasteriserSeconds).Order().ToList();
        var busy = Median(_busyBefore.Order().ToList());
        Console.WriteLine($"// {which}, {_starts.Count} start(s): interactive menu {Spread(seconds)} s; processor time, game's own threads {Spread(own)} s, GL rasteriser's threads {Spread(rasteriser)} s; processors busy before a start {busy:F2} (median), load average after the starts {LoadAverage():F2}");
        Console.WriteLine($"// goal cold start ≤ {GOAL_SECONDS:F1} s: {Median(seconds):F2} s {Verdict(Median(seconds) <= GOAL_SECONDS, busy)}");
        Console.WriteLine($"// goal processor time on the game's own threads ≤ {GOAL_OWN_CPU_SECONDS:F1} s: {Median(own):F2} s, GL rasteriser's threads apart {Median(rasteriser):F2} s, {Verdict(Median(own) <= GOAL_OWN_CPU_SECONDS, busy)}");
    }

    private static string Verdict(bool met, double busy) =>
        (met ? "met" : "not met") + (busy > IDLE_BUSY_PROCESSORS ? $" (with {busy:F1} processors busy before the starts: not a verdict for an idle machine)" : string.Empty);

    private static string Spread(List<double> sorted) => sorted.Count == 1
        ? sorted[0].ToString("F2", CultureInfo.InvariantCulture)
        : string.Create(CultureInfo.InvariantCulture, $"{sorted[0]:F2}/{Median(sorted):F2}/{sorted[^1]:F2} (min/median/max)");

    private static double Median(List<double> sorted) => sorted.Count % 2 == 1
        ? sorted[sorted.Count / 2]
        : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;

    /// <summary>The one-minute load average, or not-a-number where /proc has none.</summary>
    private static double LoadAverage()
    {
        try
        {
            return double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return double.NaN;
        }
    }
}
