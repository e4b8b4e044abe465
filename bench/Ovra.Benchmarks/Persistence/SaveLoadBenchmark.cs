using BenchmarkDotNet.Attributes;
using Ovra.Core;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;

namespace Ovra.Benchmarks.Persistence;

/// <summary>
/// A whole save through the game state: 1,000 buildings, 50 boon cards and a full island table, each written by
/// a registered manager, plus a thumbnail of JPEG size. Load is the file read, the verifier and the staging.
/// </summary>
[MemoryDiagnoser]
public class SaveLoadBenchmark
{
    private const string PATH = "Saves/benchmark";

    private HeadlessHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var root = new SceneObject("Root").AddComponent<BenchmarkRoot>();
        root.Managers = SampleGame.Managers(buildings: 1_000, boonCards: 50);
        RootManager.StartInitializing();
        _host.RunUntil(() => RootManager.IsInitialized, 100, "initialized");
        BuildAndWrite();
        if (!ReadAndVerify())
        {
            throw new InvalidOperationException("The benchmark save does not load: " + string.Join(" | ", _host.Errors));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        RootManager.StartDestroying();
        _host!.RunUntil(() => RootManager.IsDestroyed, 100, "destroyed");
        _host.Dispose();
    }

    [Benchmark]
    public bool BuildAndWrite() => Await(GameState.SaveGame(PATH, highscoreToSandbox: false));

    [Benchmark]
    public bool ReadAndVerify() => Await(GameState.LoadGame(PATH));

    private bool Await(Task<bool> task)
    {
        _host!.RunUntil(() => task.IsCompleted, 1_000, "save or load finished");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>The root of the benchmark scene; its managers are set before it starts.</summary>
    public sealed class BenchmarkRoot : RootManager
    {
        public IReadOnlyList<IManager> Managers { get; set; } = [];

        protected override IEnumerable<IManager>? RegisterManagers() => Managers;
    }
}
