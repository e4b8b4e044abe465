using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Ovra.Benchmarks.Core;

namespace Ovra.Benchmarks.Islands;

/// <summary>
/// The game's memory in its window, where the software GL keeps every texture inside the process: the Release game is
/// started on a fresh data folder, plays 60 s from its start (5 s in a dry run), and is then asked for its managed heap
/// after a full collection and its resident memory, which are printed as goals met or not met. Needs the solution built
/// in Release and a display (DISPLAY set, for example an Xvfb server with LIBGL_ALWAYS_SOFTWARE=1). Its result is the
/// resident memory in megabytes.
/// </summary>
[DefaultJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public partial class WindowMemoryBenchmark
{
    private const string STARTED = "A Highscore game started.";
    private const int PLAY_SECONDS = 60;
    private const int DRY_PLAY_SECONDS = 5;

    // The answer's second line: what the collector holds committed and fragmented beside the live objects.
    private const string HEAP_ANSWER = "Scripted memory heap:";

    // Far beyond any start and answer; one that takes longer has hung.
    private const int TIMEOUT_MILLISECONDS = 120_000;

    private string _game = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        if (Core.BootedHost.FindRepository() is { } root)
        {
            _game = Path.Combine(root, "tests", "Ovra.TestHost", "bin", "Release", "net10.0", "Ovra.TestHost.dll");
        }

        if (!File.Exists(_game))
        {
            throw new FileNotFoundException("The Release game is not built: run dotnet build Ovra.sln -c Release first.", _game);
        }

        if (string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")))
        {
            throw new InvalidOperationException("The game needs a display: run the benchmark under xvfb-run.");
        }
    }

    [Benchmark]
    public double PlayedWindow()
    {
        string data = Directory.CreateTempSubdirectory("ovra-window-memory-").FullName;
        string questions = Path.Combine(data, "questions");
        Directory.CreateDirectory(questions);
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(_game);
            start.ArgumentList.Add("--serve");
            start.ArgumentList.Add(questions + "@1");
            start.Environment["OVRA_DATA_DIR"] = data;
            using var game = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
            var started = new TaskCompletionSource();
            var answered = new TaskCompletionSource<string>();
            var heapAnswered = new TaskCompletionSource<string>();
            game.OutputDataReceived += (_, line) =>
            {
                if (line.Data == STARTED)
                {
                    started.TrySetResult();
                }
                else if (line.Data?.StartsWith("Scripted memory:", StringComparison.Ordinal) == true)
                {
                    answered.TrySetResult(line.Data);
                }
                else if (line.Data?.StartsWith(HEAP_ANSWER, StringComparison.Ordinal) == true)
                {
                    heapAnswered.TrySetResult(line.Data[HEAP_ANSWER.Length..].Trim());
                }
            };
            game.ErrorDataReceived += static (_, _) => { };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            try
            {
                Await(started.Task, game, "its start");
                Thread.Sleep(TimeSpan.FromSeconds(Program.IsDryRun ? DRY_PLAY_SECONDS : PLAY_SECONDS));
                File.WriteAllText(Path.Combine(questions, "1.ask"), "memory");
                Await(answered.Task, game, "its memory");
                Await(heapAnswered.Task, game, "its heap");
            }
            finally
            {
                if (!game.HasExited)
                {
                    game.Kill(entireProcessTree: true);
                    game.WaitForExit();
                }
            }

            Match figures = MemoryLine().Match(answered.Task.Result);
            double heap = double.Parse(figures.Groups["heap"].Value, CultureInfo.InvariantCulture);
            double resident = double.Parse(figures.Groups["resident"].Value, CultureInfo.InvariantCulture);
            int seconds = Program.IsDryRun ? DRY_PLAY_SECONDS : PLAY_SECONDS;
            Console.WriteLine($"// window memory after {seconds} s of play: managed heap {heap:F1} MB after a full collection, resident {resident:F1} MB");
            Console.WriteLine("// window memory heap: " + heapAnswered.Task.Result);
            MemoryFigures.Goal($"managed heap after {seconds} s of play in the window", heap, MemoryFigures.HEAP_GOAL_MB, "MB");
            MemoryFigures.Goal($"resident memory after {seconds} s of play in the software-GL window", resident, MemoryFigures.RESIDENT_GOAL_MB, "MB");
            MemoryFigures.LoadAverage();
            return resident;
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static void Await(Task task, Process game, string what)
    {
        if (!(Task.WhenAny(task, game.WaitForExitAsync()).Wait(TIMEOUT_MILLISECONDS) && task.IsCompleted))
        {
            throw new InvalidOperationException("The game never logged " + what + " (exit code " + (game.HasExited ? game.ExitCode.ToString(CultureInfo.InvariantCulture) : "none") + ").");
        }
    }

    [GeneratedRegex(@"managed heap (?<heap>[0-9.]+) MB after a full collection, resident (?<resident>[0-9.]+) MB")]
    private static partial Regex MemoryLine();
}
