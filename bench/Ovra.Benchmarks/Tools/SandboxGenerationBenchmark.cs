/*
 * Boots the game scene on a headless host, switches it to sandbox play and then times whole island
 * generations. Setup waits for the first island, starts the sandbox game, waits again and runs one
 * generation to print its figures. Each benchmark call goes through Generate, which starts the
 * task on the main loop and steps the host until it completes. The host and its running game are
 * kept between calls, so each generation replaces the island left by the one before.
 */
using Ovra.Benchmarks.Core;
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Ovra.Content.Loading;
using Ovra.Content.Scenes;
using Ovra.Core;
using Ovra.Core.Cameras;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;
using Ovra.Sandbox;
using Ovra.UI.General;
using Ovra.UI.LoadingScreens;
using Ovra.UI.MainMenus;

namespace Ovra.Benchmarks.Tools;

/// <summary>
/// One sandbox island generation on the booted game scene, headless: the clean-up of the old island and the build of a
/// large island with lush trees from the generation window's choices, until its task completes. The result is the
/// main-thread work of the generation in milliseconds; the set-up prints it once with its frame count and longest frame.
/// </summary>
[MemoryDiagnoser]
[DefaultJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8, invocationCount: 1)]
public class SandboxGenerationBenchmark
{
    // A start or a generation takes far fewer frames; one that needs more has hung.
    private const int MAX_FRAMES = 5000;

    /// <summary>
    /// Shared by the printed run and the measured ones, so all of them ask for the same kind of
    /// island.
    /// </summary>
    private static readonly SandboxConfiguration Configuration = new()
    {
        Size = Size.Large,
        Type = Ovra.Sandbox.Type.Islands,
        Height = Height.Tal,
        BiomeType = BiomeType.Temperate,
        TreeAmount = 10,
        FlowerAmount = 8,
        GrassAmount = 8,
        WeatherName = "Rain",
        Wind = true,
    };

    private HeadlessHost _host = null!;

    /// <summary>
    /// The order matters: the manager lookups come last and are reached only once the state is
    /// Initialized.
    /// </summary>
    private static bool IsPlaying =>
        RootManager.CurrentState == ManagerState.Initialized && !MainMenu.IsOpen && !MainMenu.IsLocked && !MainMenu.IsStarting
        && !LoadingScreen.LoadingScreenActive && !RootManager.GetManager<LevelGenerationManager>().Generating && RootManager.GetManager<CameraManager>().CanReadInput;

    [GlobalSetup]
    public void Setup()
    {
        string content = FindContent();
        _host = new HeadlessHost(new HeadlessOptions { StreamingAssetsPath = Path.Combine(content, "StreamingAssets") });
        // Content is held statically and may already be loaded, in which case it is used as it is.
        if (!GameContent.IsLoaded)
        {
            GameContent.Load(content);
        }

        // Registration has to come first, since the next call finds the scene by name.
        ContentScenes.Register();
        SceneLoader.LoadSceneImmediate(GameSceneBuilder.SCENE_NAME);
        Until(() => IsPlaying, "the first island is played");
        OnMainLoop(() =>
        {
            // The new game state is set before the menu starts the game. The task from StartGame
            // is discarded, so the wait below is what tells when play has begun.
            GameState.SetupNewGameState(GameMode.Sandbox);
            _ = RootManager.GetManager<UIManager>().MainMenu!.StartGame();
        });
        Until(() => IsPlaying && GameState.GameMode == GameMode.Sandbox, "the sandbox game is played");
        (double total, int frames, double longest) = Generate();
        Console.WriteLine($"// one sandbox island: {total:F1} ms of main-thread work over {frames} frames, longest frame {longest:F2} ms");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>
    /// BenchmarkDotNet times the whole call itself; the returned total counts only the start call
    /// and the steps.
    /// </summary>
    [Benchmark]
    public double GenerateSandboxIsland() => Generate().Total;

    private (double Total, int Frames, double Longest) Generate()
    {
        Task? generation = null;
        double total = 0;
        double longest = 0;
        int frames = 0;
        long first = Stopwatch.GetTimestamp();
        // The action must have run when this returns, because the loop dereferences generation at
        // once. Its time goes into the total but not into the frame count or the longest frame: a
        // 5 ms start and steps of 10 and 20 ms give 35 ms, 2 frames, longest 20.
        OnMainLoop(() => generation = RootManager.GetManager<SandboxManager>().GenerateIsland(Configuration));
        total += Stopwatch.GetElapsedTime(first).TotalMilliseconds;
        while (!generation!.IsCompleted)
        {
            // Checked before stepping, so 5000 steps are allowed, and a task that completes on the
            // last of them still counts as built.
            if (frames == MAX_FRAMES)
            {
                throw new TimeoutException($"The sandbox island was not built within {MAX_FRAMES} frames. {string.Join(" | ", _host.Errors)}");
            }

            long start = Stopwatch.GetTimestamp();
            _host.Step();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            total += ms;
            longest = Math.Max(longest, ms);
            frames++;
        }

        // A faulted task is also completed and ends the loop, so without this test a failed
        // generation would pass as a fast one.
        if (generation.Exception is { } failure)
        {
            throw new InvalidOperationException("The sandbox island could not be built.", failure);
        }

        return (total, frames, longest);
    }

    private void Until(Func<bool> done, string what) => BootedHost.Until(_host, done, what, MAX_FRAMES);

    private void OnMainLoop(Action action) => BootedHost.OnMainLoop(_host, action);

    private static string FindContent() => BootedHost.FindContent();
}
