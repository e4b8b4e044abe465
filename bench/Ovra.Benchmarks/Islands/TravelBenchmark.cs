using Ovra.Benchmarks.Core;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Ovra.Content.Loading;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;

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
    private HeadlessHost _host = null!;

    private static LevelGenerationManager Levels => RootManager.GetManager<LevelGenerationManager>();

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
        IslandTravel.UntilPlaying(_host);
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
        var measure = new Measure();
        IslandTravel.Run(_host, measure.Add);
        return measure;
    }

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
