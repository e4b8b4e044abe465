using BenchmarkDotNet.Attributes;
using Ovra.BuildingRewards;
using Ovra.Content.Loading;
using Ovra.Content.Scenes;
using Ovra.Engine;
using Ovra.Engine.Hosting;

namespace Ovra.Benchmarks.Scoring;

/// <summary>
/// Offers and grants with the full content pack set: a fresh island, then five rounds of an offer of two packs and
/// the grant of the first with its random top-up. The offer list is the caller's and reused.
/// </summary>
[MemoryDiagnoser]
public class BuildingPackOfferBenchmark
{
    private const int ROUNDS = 5;

    private readonly List<BuildingPack> _offer = new();
    private HeadlessHost? _host;
    private BuildingRewardManager? _rewards;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        if (!GameContent.IsLoaded)
        {
            GameContent.Load(ContentFolder.DefaultPath);
        }

        // No toolbar is linked, so the grants stop at the manager.
        _rewards = new BuildingRewardManager(GameContent.Database.GetSingle<BuildingRewardManagerSettings>());
        GlobalRandom.InitState(1);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(OperationsPerInvoke = ROUNDS)]
    public int OfferAndGrant()
    {
        BuildingRewardManager rewards = _rewards!;
        rewards.Cleanup();
        rewards.IslandSetup();
        int granted = 0;
        for (int i = 0; i < ROUNDS; i++)
        {
            _offer.Clear();
            rewards.GetBuildingPacks(2, _offer);
            if (_offer.Count > 0)
            {
                rewards.RewardBuildingsFromPack(_offer[0]);
                rewards.ClearCurrentPacksToDisplay();
                granted++;
            }
        }

        return granted;
    }
}
