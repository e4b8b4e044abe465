/*
 * Boots a small set of managers on a headless host, places houses, spirits and either one leyline
 * or ten rocks, and times single frames. Setup leaves the scene already in motion, and both the
 * warm-up and the benchmark go through Step, which moves spirits and raises scores on a fixed
 * rhythm before it advances the host. The frame counter drives that rhythm and is never reset, so
 * the load in a frame depends on how many frames came before it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ovra.Buildings;
using Ovra.Code.Core.Utility;
using Ovra.Content.Loading;
using Ovra.Content.Scenes;
using Ovra.Core.Animation;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Engine.Hosting;
using Ovra.Engine.Scenes;
using Ovra.Scores;

namespace Ovra.Benchmarks.Buildings;

/// <summary>
/// One headless frame of an island-property island from the content: the leyline with its parts lighting and
/// fading, or ten sacred rocks filling with their gain effects, each with 30 spirits travelling between houses.
/// </summary>
[MemoryDiagnoser]
public class PropertyBuildingFrameBenchmark
{
    private const int ROCKS = 10;
    private const int SPIRITS = 30;
    private const int TRAVEL_FRAMES = 60;
    private const int CREDIT_FRAMES = 6;

    private readonly List<Building> _houses = new();
    private readonly List<Building> _properties = new();
    private HeadlessHost? _host;
    private int _frame;

    [Params("Leyline", "SacredRocks")]
    public string Property { get; set; } = "Leyline";

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        // GameContent is static, so content that is already loaded in this process is used again.
        if (!GameContent.IsLoaded)
        {
            GameContent.Load(ContentFolder.DefaultPath);
        }

        AssetDatabase database = GameContent.Database;
        _ = new SceneObject("Root").AddComponent<BenchRoot>();
        RootManager.StartInitializing();
        // Initialization needs frames to make progress, so the host is stepped until it is done,
        // with a limit of 100 passed along. The managers are fetched only after that.
        _host.RunUntil(() => RootManager.IsInitialized, 100, "initialized");

        BuildingManager registry = RootManager.GetManager<BuildingManager>();
        IslandPropertiesBuildingManager properties = RootManager.GetManager<IslandPropertiesBuildingManager>();
        BuildingSetting house = database.Find<BuildingSetting>("Cottage")!;
        for (int i = 0; i < SPIRITS; i++)
        {
            // A grid six houses wide and five deep at 5 unit spacing; i = 7 lands at x = 5, z = 5.
            _houses.Add(registry.Create(house, 0, 0, default, true, -1, new Vector3((i % 6) * 5f, 0f, (i / 6) * 5f), Vector3.One, Vector3.Zero));
        }

        if (Property == "Leyline")
        {
            _properties.Add(registry.Create(properties.Settings.LaylineBuilding!, 0, 0, default, true, -1, new Vector3(12f, 0f, -8f), Vector3.One, Vector3.Zero));
        }
        else
        {
            for (int i = 0; i < ROCKS; i++)
            {
                _properties.Add(registry.Create(properties.Settings.SacredRockBuilding!, 0, 0, default, true, -1, new Vector3(i * 4f, 0f, -8f), Vector3.One, Vector3.Zero));
            }
        }

        // Runs once the houses and properties stand, and before any spirit is added.
        properties.OnIslandGenerated();
        SpiritManager spirits = RootManager.GetManager<SpiritManager>();
        foreach (Building building in _houses)
        {
            spirits.AddSpirit(building, false);
        }

        // 120 warm-up frames include the moves at frames 60 and 120, so measuring starts just
        // after spirits were sent off.
        for (int i = 0; i < 2 * TRAVEL_FRAMES; i++)
        {
            Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The root's state is static and its teardown takes frames, so the host must live until
        // destruction has finished.
        RootManager.StartDestroying();
        _host!.RunUntil(() => RootManager.IsDestroyed, 100, "destroyed");
        _host.Dispose();
    }

    [Benchmark]
    public void Frame() => Step();

    private void Step()
    {
        _frame++;
        if (_frame % TRAVEL_FRAMES == 0)
        {
            SpiritManager spirits = RootManager.GetManager<SpiritManager>();
            int shift = _frame / TRAVEL_FRAMES;
            // Each move starts where the last one ended: at frame 60 the shift is 1 and house i
            // sends to i + 1, at frame 120 house i + 1 sends to i + 2. The shift is at least 1
            // here, so the index never starts below zero.
            for (int i = 0; i < _houses.Count; i++)
            {
                Building from = _houses[(i + shift - 1) % _houses.Count];
                spirits.MoveSpirit(from, _houses[(i + shift) % _houses.Count]);
            }
        }

        // Credits rise and fall, so the parts keep lighting and fading and the rocks keep filling without bursting.
        if (_frame % CREDIT_FRAMES == 0)
        {
            // Takes the properties in turn; with ten rocks, frame 6 picks index 1 and frame 60
            // index 0.
            Building target = _properties[(_frame / CREDIT_FRAMES) % _properties.Count];
            // The sign flips after eight turns of each property: every 48 frames for the single
            // leyline, every 480 for ten rocks.
            int amount = (_frame / (CREDIT_FRAMES * _properties.Count * 8)) % 2 == 0 ? 4 : -4;
            target.Setting.RaiseProvidingBonusScore(target, amount);
        }

        // Advances last, so the moves and scores raised above are part of the frame being timed.
        _host!.Step();
    }

    private sealed class BenchRoot : RootManager
    {
        /// <summary>
        /// Setup and Step fetch their managers from this set, so one they ask for has to be
        /// registered here.
        /// </summary>
        protected override IEnumerable<IManager>? RegisterManagers()
        {
            AssetDatabase database = GameContent.Database;
            yield return new AnimationManager();
            yield return new GuidManager(database.GetSingle<GuidManagerSettings>());
            yield return new BuildingManager(database.GetSingle<BuildingManagerSettings>());
            yield return new ScoreManager(database.GetSingle<ScoreManagerSettings>());
            yield return new ScoreCoinVisualManager(new ScoreCoinManagerSettings());
            yield return new MiscTrackerManager();
            yield return new IslandPropertiesBuildingManager(database.GetSingle<IslandPropertiesBuildingManagerSettings>());
            yield return new SpiritManager(database.GetSingle<SpiritManagerSettings>());
        }
    }
}
