using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Ovra.Benchmarks.Core;
using Ovra.Buildings;
using Ovra.Content.Loading;
using Ovra.Content.Scenes;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;

namespace Ovra.Benchmarks.Islands;

/// <summary>
/// The game's memory, headless on the booted game scene: resident memory and the managed heap after a full
/// collection, once the game has started and again after a soak of placements of real content buildings and
/// travels (2,000 placements over 10 islands; in a dry run 40 over 2). The set-up prints the start figures and
/// the benchmark prints the soak's; its result is the managed heap after the soak in megabytes.
/// </summary>
[DefaultJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class MemoryBenchmark
{
    private const int COLUMNS = 20;
    private const float SPACING = 4f;

    private static readonly string[] Types = ["Cottage", "Tree"];

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        string content = BootedHost.FindContent();
        _host = new HeadlessHost(new HeadlessOptions { StreamingAssetsPath = Path.Combine(content, "StreamingAssets") });
        if (!GameContent.IsLoaded)
        {
            GameContent.Load(content);
        }

        ContentScenes.Register();
        SceneLoader.LoadSceneImmediate(GameSceneBuilder.SCENE_NAME);
        IslandTravel.UntilPlaying(_host);
        Print("after start");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public double Soak()
    {
        bool dry = Program.IsDryRun;
        int islands = dry ? 2 : 10;
        int perIsland = dry ? 20 : 200;
        BuildingSetting[] types = Types.Select(static name => GameContent.Database.Find<BuildingSetting>(name)
            ?? throw new InvalidOperationException("The content has no building type named '" + name + "'.")).ToArray();
        BuildingManager buildings = RootManager.GetManager<BuildingManager>();
        for (int island = 0; island < islands; island++)
        {
            for (int i = 0; i < perIsland; i++)
            {
                var position = new Vector3(((i % COLUMNS) - (COLUMNS / 2)) * SPACING, 0f, ((i / COLUMNS) - (COLUMNS / 4)) * SPACING);
                BuildingSetting type = types[i % types.Length];
                BootedHost.OnMainLoop(_host, () => buildings.Create(type, type.BaseScore, 0, default, true, -1, position, Vector3.One, new Vector3(0f, 90f * (i % 4), 0f)));
                _host.Step();
            }

            IslandTravel.Run(_host, static (_, _, _) => { });
        }

        return Print($"after {islands * perIsland} placements and {islands} travels");
    }

    // Prints resident memory and the managed heap after a full collection; returns the heap in megabytes.
    private static double Print(string when)
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        double heap = GC.GetTotalMemory(false) / (1024.0 * 1024.0);
        using Process self = Process.GetCurrentProcess();
        double resident = self.WorkingSet64 / (1024.0 * 1024.0);
        Console.WriteLine($"// memory {when}: resident {resident:F1} MB, managed heap {heap:F1} MB after a full collection");
        return heap;
    }
}
