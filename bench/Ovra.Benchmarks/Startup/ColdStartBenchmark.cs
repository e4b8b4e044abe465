using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Ovra.Benchmarks.Core;

namespace Ovra.Benchmarks.Startup;

/// <summary>
/// A cold start of the Release game in its own process, as a player starts it: from launching it on a fresh data
/// folder until its log says the game has started (the menu unlocked over a generated island). Each run is a new
/// process, so nothing is warm but the operating system's file cache. Needs the solution built in Release and a
/// display (DISPLAY set, for example an Xvfb server with LIBGL_ALWAYS_SOFTWARE=1).
/// </summary>
[DefaultJob(RunStrategy.ColdStart, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class ColdStartBenchmark
{
    private const string STARTED = "A Highscore game started.";

    // Far beyond any start; one that takes longer has hung.
    private const int TIMEOUT_MILLISECONDS = 60_000;

    private string _game = string.Empty;

    [GlobalSetup]
    public void Setup()
    {
        if (Core.BootedHost.FindRepository() is { } root)
        {
            _game = Path.Combine(root, "src", "Ovra", "bin", "Release", "net10.0", "Ovra.dll");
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
    public void StartToPlay()
    {
        string data = Directory.CreateTempSubdirectory("ovra-cold-start-").FullName;
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(_game);
            start.Environment["OVRA_DATA_DIR"] = data;
            using var game = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
            var started = new TaskCompletionSource();
            game.OutputDataReceived += (_, line) =>
            {
                if (line.Data == STARTED)
                {
                    started.TrySetResult();
                }
            };
            game.ErrorDataReceived += static (_, _) => { };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            bool reached = Task.WhenAny(started.Task, game.WaitForExitAsync()).Wait(TIMEOUT_MILLISECONDS) && started.Task.IsCompleted;
            if (!game.HasExited)
            {
                game.Kill(entireProcessTree: true);
                game.WaitForExit();
            }

            if (!reached)
            {
                throw new InvalidOperationException("The game never logged its start (exit code " + (game.HasExited ? game.ExitCode.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none") + ").");
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }
}
