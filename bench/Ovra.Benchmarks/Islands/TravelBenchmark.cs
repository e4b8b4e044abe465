using Ovra.Benchmarks.Core;
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Ovra.Content.Loading;
using Ovra.Content.Scenes;
using Ovra.Core.Cameras;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;
using Ovra.Scores;
using Ovra.UI.IslandTransitions;
using Ovra.UI.LoadingScreens;
using Ovra.UI.MainMenus;

namespace Ovra.Benchmarks.Islands;

/// <summary>
/// One whole travel on the booted game scene, headless: from the confirmed prompt through the windows between
/// islands (the first candidate picked at once) to the new island being played. Each iteration travels on from
/// the island the last one reached. The set-up prints the main-thread work of one travel, of its clean-up,
/// generation and toolbar restore, and the longest frame outside the loading screen (up to 30 frames into the new island). Islands that award
/// facades open the facade window, whose continue is pressed at once.
/// </summary>
[MemoryDiagnoser]
[DefaultJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 8, invocationCount: 1)]
public class TravelBenchmark
{
    // A start, or a travel with its window animations, takes far fewer frames; one that needs more has hung.
    private const int MAX_FRAMES = 5000;

    private const int SETTLE_FRAMES = 30;

    private HeadlessHost _host = null!;

    private static LevelGenerationManager Levels => RootManager.GetManager<LevelGenerationManager>();

    private static bool IsPlaying =>
        RootManager.CurrentState == ManagerState.Initialized && !MainMenu.IsOpen && !MainMenu.IsLocked && !MainMenu.IsStarting
        && !LoadingScreen.LoadingScreenActive && !Levels.Generating && !Levels.Travelling && RootManager.GetManager<CameraManager>().CanReadInput;

    [GlobalSetup]
    public void Setup()
    {
        string content = FindContent();
        _host = new HeadlessHost(new HeadlessOptions { StreamingAssetsPath = Path.Combine(content, "StreamingAssets") });
        if (!GameContent.IsLoaded)
        {
            GameContent.Load(content);
        }

        ContentScenes.Register();
        SceneLoader.LoadSceneImmediate(GameSceneBuilder.SCENE_NAME);
        Until(() => IsPlaying, "the first island is played");
        Measure figures = Travel();
        Console.WriteLine($"// one travel: {figures.Total:F1} ms of main-thread work over {figures.Frames} frames; clean-up, generation and toolbar: {figures.Build:F1} ms over {figures.BuildFrames} frames, longest {figures.LongestBuild:F2} ms; longest frame outside the loading screen {figures.LongestOutside:F2} ms");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup]
    public void CheckIslandsLeft()
    {
        if (Levels.IslandIndex >= Levels.Settings.Levels.Length - 2)
        {
            throw new InvalidOperationException("The run has no island left to travel to; use fewer iterations.");
        }
    }

    [Benchmark]
    public double TravelToNextIsland() => Travel().Total;

    private Measure Travel()
    {
        ScoreManager scores = RootManager.GetManager<ScoreManager>();
        OnMainLoop(() => scores.ApplyScore(scores.TargetScoreForNextIsland - scores.CurrentIslandScore, true));
        NextIslandWindow window = Levels.NextIslandWindow!;
        FacadeRewardsWindow facades = Levels.FacadeRewardsWindow!;
        var measure = new Measure();
        OnMainLoop(Levels.TravelToNextIsland);
        bool picked = false;
        while (!IsPlaying)
        {
            if (measure.Frames == MAX_FRAMES)
            {
                throw new TimeoutException($"The travel did not end within {MAX_FRAMES} frames (island {Levels.IslandIndex}, window {window.State} open {window.IsOpen}, travelling {Levels.Travelling}, loading {LoadingScreen.LoadingScreenActive}, locked {MainMenu.IsLocked}, menu {MainMenu.IsOpen}, camera {RootManager.GetManager<CameraManager>().CanReadInput}). {string.Join(" | ", _host.Errors)}");
            }

            if (facades.IsPlaying)
            {
                OnMainLoop(facades.OnRewardButtonPressed);
            }

            if (!picked && window.IsOpen && window.State == NextIslandWindow.WindowState.PickingRewards)
            {
                OnMainLoop(() =>
                {
                    window.OnRewardSelected(0);
                    window.OnRewardSelected(0);
                });
                picked = true;
            }

            bool building = picked && window.State == NextIslandWindow.WindowState.Exited;
            bool outside = !LoadingScreen.LoadingScreenActive;
            long start = Stopwatch.GetTimestamp();
            _host.Step();
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            measure.Add(ms, building, outside);
        }

        // The first frames on the new island, out of the loading screen.
        for (int i = 0; i < SETTLE_FRAMES; i++)
        {
            long start = Stopwatch.GetTimestamp();
            _host.Step();
            measure.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds, false, true);
        }

        return measure;
    }

    private void Until(Func<bool> done, string what) => BootedHost.Until(_host, done, what, MAX_FRAMES);

    private void OnMainLoop(Action action) => BootedHost.OnMainLoop(_host, action);

    private static string FindContent() => BootedHost.FindContent();

    private sealed class Measure
    {
        public double Total { get; private set; }

        public int Frames { get; private set; }

        public double Build { get; private set; }

        public int BuildFrames { get; private set; }

        public double LongestBuild { get; private set; }

        public double LongestOutside { get; private set; }

        public void Add(double ms, bool building, bool outside)
        {
            Total += ms;
            Frames++;
            if (building)
            {
                Build += ms;
                BuildFrames++;
                LongestBuild = Math.Max(LongestBuild, ms);
            }

            if (outside)
            {
                LongestOutside = Math.Max(LongestOutside, ms);
            }
        }
    }
}
