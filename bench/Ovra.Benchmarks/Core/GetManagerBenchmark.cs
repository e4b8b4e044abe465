using BenchmarkDotNet.Attributes;
using Ovra.Core.AssetManagement;
using Ovra.Core.Animation;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.SceneManagers;

namespace Ovra.Benchmarks.Core;

[MemoryDiagnoser]
public class GetManagerBenchmark
{
    private HeadlessHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var root = new SceneObject("GameSceneManager").AddComponent<GameSceneManager>();
        root.GuidManagerSettings = new GuidManagerSettings();
        RootManager.StartInitializing();
        _host.RunUntil(() => RootManager.IsInitialized, 100, "initialized");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        RootManager.StartDestroying();
        _host!.RunUntil(() => RootManager.IsDestroyed, 100, "destroyed");
        _host.Dispose();
    }

    [Benchmark]
    public GuidManager GetManager() => RootManager.GetManager<GuidManager>();

    [Benchmark]
    public bool IsManagerInitialized() => RootManager.IsManagerInitialized<AnimationManager>();
}
