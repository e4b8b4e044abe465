/*
 * Times how long the score manager takes to settle one large placement point by point. Setup
 * starts a minimal set of managers, with Levels giving fixed island targets and Toolbar standing
 * in for the building bar through a static property. Each run sets up the island scores again,
 * adds the whole score once and then applies it in single points. Cleanup destroys the managers,
 * clears the static property and disposes the host.
 */
using BenchmarkDotNet.Attributes;
using Ovra.Code.Core.Utility;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.Island.Generation;
using Ovra.Scores;
using Ovra.UI.BuildingBar;

namespace Ovra.Benchmarks.Scores;

/// <summary>Settling a 200-point placement: 200 single-point settlements, each with every unlock, achievement and game-over check.</summary>
[MemoryDiagnoser]
public class SettlePlacementBenchmark
{
    private const int PLACEMENT_SCORE = 200;

    private HeadlessHost? _host;
    private ScoreManager? _scores;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        // Static state, set before the managers start and cleared in Cleanup so it does not
        // outlive this benchmark.
        IBuildingBarHoldings.Current = new Toolbar();
        var root = new SceneObject("Root").AddComponent<BenchRoot>();
        RootManager.StartInitializing();
        _host.RunUntil(() => RootManager.IsInitialized, 100, "initialized");
        _scores = RootManager.GetManager<ScoreManager>();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        RootManager.StartDestroying();
        _host!.RunUntil(() => RootManager.IsDestroyed, 100, "destroyed");
        IBuildingBarHoldings.Current = null;
        _host.Dispose();
    }

    [Benchmark]
    public int SettleTwoHundredPoints()
    {
        ScoreManager scores = _scores!;
        // The manager lives across invocations, so these three calls set up its island and pack
        // scores before each run. The 1000 equals the target that Levels reports.
        scores.SetIslandScoreForNewIsland(1000);
        scores.SetupPackScoreForNewIsland();
        scores.SetupBurnPackScoreForNewIsland(1, false);
        scores.ModifyScore(PLACEMENT_SCORE, false);
        // One point per pass, so the 200 passes add up to exactly the score added above.
        for (int i = 0; i < PLACEMENT_SCORE; i++)
        {
            scores.ApplyScoreFromBuffer(1);
        }

        return scores.CurrentGlobalScore;
    }

    private sealed class BenchRoot : RootManager
    {
        protected override IEnumerable<IManager> RegisterManagers() =>
        [
            new ScoreManager(new ScoreManagerSettings { TargetPackThresholds = [20, 30, 40, 50], TargetPackThresholdMultiplierPerPackAfterList = 10 }),
            new MiscTrackerManager(),
            new Levels(),
        ];
    }

    private sealed class Levels : IManager, IIslandScoreTargets
    {
        public int IslandIndex => 0;

        public int GetTargetScoreToCompleteIsland() => 1000;

        public int GetOverscoreModifier() => 100;

        public int GetNumBurnCardsOnIsland(int overscoreLevel) => 4;

        /// <summary>
        /// Null instead of an enumerator, as there is no work to spread over frames.
        /// </summary>
        public IEnumerator<string?>? Initialize() => null;

        public IEnumerator<string?>? Destroy() => null;

        public void Update()
        {
        }
    }

    /// <summary>A toolbar that always holds a building, so every check runs and the game goes on.</summary>
    private sealed class Toolbar : IBuildingBarHoldings
    {
        public int BuildingPackCount { get; private set; }

        public bool ShouldTriggerGameOver() => false;

        public void AddNewBuildingPack(bool animate) => BuildingPackCount++;

        public void RemoveBuildingPack() => BuildingPackCount--;

        /// <summary>
        /// Burn card packs are accepted but leave BuildingPackCount unchanged.
        /// </summary>
        public void AddNewBurnCardPack(bool animate)
        {
        }
    }
}
