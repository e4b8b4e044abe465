/*
 * Measures two static lookups on RootManager: fetching a manager and asking whether one is
 * initialized. Setup starts a root with two managers and steps the host until it is ready, because
 * the lookups are meant to run against initialized managers; Cleanup destroys the root before
 * disposing the host.
 */
using BenchmarkDotNet.Attributes;
using Ovra.Core.AssetManagement;
using Ovra.Core.Animation;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;

namespace Ovra.Benchmarks.Core;

[MemoryDiagnoser]
public class GetManagerBenchmark
{
    private HeadlessHost? _host;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        new SceneObject("Root").AddComponent<BenchRoot>();
        RootManager.StartInitializing();
        _host.RunUntil(() => RootManager.IsInitialized, 100, "initialized");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        RootManager.StartDestroying();
        // Destruction advances with the host's frames, so the host is disposed only afterwards.
        _host!.RunUntil(() => RootManager.IsDestroyed, 100, "destroyed");
        _host.Dispose();
    }

    /// <summary>
    /// Returning the manager keeps the call from being optimised away.
    /// </summary>
    [Benchmark]
    public GuidManager GetManager() => RootManager.GetManager<GuidManager>();

    [Benchmark]
    public bool IsManagerInitialized() => RootManager.IsManagerInitialized<AnimationManager>();

    // A root with two managers: the lookup cost does not depend on how many the game registers.
    private sealed class BenchRoot : RootManager
    {
        protected override IEnumerable<IManager>? RegisterManagers()
        {
            yield return new AnimationManager();
            yield return new GuidManager(new GuidManagerSettings());
        }
    }
}
