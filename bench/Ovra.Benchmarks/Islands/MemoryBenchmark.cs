using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Ovra.Benchmarks.Core;
using Ovra.Buildings;
using Ovra.Content.Loading;
using Ovra.Content.Scenes;
using Ovra.Content.Sound;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;

namespace Ovra.Benchmarks.Islands;

/// <summary>
/// The game's memory, headless on the booted game scene: the managed heap after a full collection and resident memory
/// once the game has played 60 s, and again through a soak of placements of real content buildings and travels (2,000
/// placements over 10 islands; in a dry run 2 s of play and 40 placements over 2 islands). It prints each goal as met or
/// not met with its figure: the heap after 60 s of play, and the heap at the end of the soak against its size after the
/// first island. Resident memory here has no textures on a GPU; the window's goal is <see cref="WindowMemoryBenchmark"/>'s.
/// Its result is the managed heap after the soak in megabytes.
/// </summary>
[DefaultJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 1, invocationCount: 1)]
public class MemoryBenchmark
{
    private const int COLUMNS = 20;
    private const float SPACING = 4f;
    private const int PLAY_SECONDS = 60;
    private const int DRY_PLAY_SECONDS = 2;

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
        int seconds = Program.IsDryRun ? DRY_PLAY_SECONDS : PLAY_SECONDS;
        _host.Step((int)MathF.Round(seconds / _host.FixedDeltaTime));
        double heap = Print($"after {seconds} s of play");
        long sound = SoundBank.Shared.Clips.Sum(static c => (long)c.SizeInBytes);
        Console.WriteLine($"// sound bank: {SoundBank.Shared.Clips.Count} clips, {sound / (1024.0 * 1024.0):F1} MB of 16-bit samples");
        MemoryFigures.Goal($"managed heap after {seconds} s of play", heap, MemoryFigures.HEAP_GOAL_MB, "MB");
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
        double first = 0;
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
            if (island == 0)
            {
                first = Print($"after the first island ({perIsland} placements and a travel)");
            }
        }

        double last = Print($"after {islands * perIsland} placements and {islands} travels");
        MemoryFigures.Goal("managed heap at the end of the soak / after the first island", last / first, MemoryFigures.FLAT_GOAL_RATIO, string.Empty);
        MemoryFigures.LoadAverage();
        return last;
    }

    // Prints resident memory and the managed heap after a full collection; returns the heap in megabytes.
    private static double Print(string when)
    {
        var (heap, fragmented, committed) = MemoryFigures.CollectHeap();
        using Process self = Process.GetCurrentProcess();
        double resident = MemoryFigures.ResidentMb(self);
        Console.WriteLine($"// memory {when}: managed heap {heap:F1} MB after a full collection ({fragmented:F1} MB fragmented, {committed:F1} MB committed), resident {resident:F1} MB headless");
        return heap;
    }
}
