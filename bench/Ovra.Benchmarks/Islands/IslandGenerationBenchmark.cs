/*
 * Measures restarting the managers behind a generated island, headless. The set-up builds terrain,
 * scenery and level settings in code, starts once so the code is compiled, starts again to time
 * single frames, and keeps that second island's level data as bytes. Both benchmarks go through
 * Restart, which tears down the running island before it starts the next, so each call relies on
 * an initialized island being there and leaves one behind. The host, the settings and the sun are
 * shared by all these starts, while the managers come from a factory.
 */
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Google.FlatBuffers;
using Ovra.Buildings;
using Ovra.Content.Art;
using Ovra.Content.Art.Islands;
using Ovra.Core;
using Ovra.Core.AssetManagement;
using Ovra.Core.ManagerSystem;
using Ovra.Core.SaveLoad.GameState;
using Ovra.Core.Utility;
using Ovra.Engine;
using Ovra.Engine.Assets;
using Ovra.Engine.Hosting;
using Ovra.Engine.Physics;
using Ovra.Engine.Rendering;
using Ovra.Engine.Scenes;
using Ovra.Island;
using Ovra.Island.Generation;
using Ovra.Lighting;
using Ovra.Scores;

namespace Ovra.Benchmarks.Islands;

/// <summary>
/// One island from a height-field terrain piece with trees, rocks and flowers, headless: generated as a new game
/// and restored from its save. The longest frame of a generation is printed once in the set-up.
/// </summary>
[MemoryDiagnoser]
public class IslandGenerationBenchmark
{
    // Far more than a generation takes; a start that needs more has hung.
    private const int MAX_FRAMES = 3000;

    private HeadlessHost _host = null!;
    private LevelGenerationManagerSettings _settings = null!;
    private SceneObject _sun = null!;
    /// <summary>
    /// Filled at the end of the set-up from its second island; RestoreIsland reads these same bytes
    /// on each call, so nothing may write to them.
    /// </summary>
    private byte[] _save = [];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _settings = CreateSettings();
        _sun = new SceneObject("Sun");
        _sun.AddComponent<Light>();
        _sun.AddComponent<DayNightCycle>();
        _sun.AddComponent<CloudCover>();
        var root = new SceneObject("Root").AddComponent<BenchRoot>();
        // A factory rather than a list, so each call to RegisterManagers gets new manager objects.
        // The settings and the sun's components are captured and reused, so a change a manager
        // makes to them carries over to later starts.
        root.Factory = () => new IManager[]
        {
            new GuidManager(new GuidManagerSettings()),
            new BuildingManager(new BuildingManagerSettings()),
            new ScoreManager(new ScoreManagerSettings { TargetPackThresholds = [20] }),
            new LightingManager(new LightSettings(), _sun.GetComponent<DayNightCycle>()!, _sun.GetComponent<CloudCover>()!),
            new LevelGenerationManager(_settings),
            new IslandPropertiesManager(new IslandPropertiesManagerSettings()),
            new WeatherEffectManager(new WeatherSettings()),
        };

        GameState.SetupNewGameState(GameMode.Highscore);
        GameState.ApplyNextGameState();
        RootManager.StartInitializing();
        ManagerFrames.UntilInitialized(_host, MAX_FRAMES);

        // The second island is timed frame by frame, once the code has been compiled.
        RootManager.StartDestroying();
        ManagerFrames.UntilDestroyed(_host, MAX_FRAMES);

        // One frame passes between teardown and start, as in Restart. It is stepped before the
        // clock runs, so it does not count towards the longest frame.
        _host.Step();
        double longest = 0;
        int frames = 0;
        RootManager.StartInitializing();
        // Ends on success, on an error state or at the frame limit, so leaving the loop does not
        // by itself mean that the island is ready.
        while (!RootManager.IsInitialized && RootManager.CurrentState != ManagerState.Error && frames < MAX_FRAMES)
        {
            long start = Stopwatch.GetTimestamp();
            _host.Step();
            longest = Math.Max(longest, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            frames++;
        }

        // The loop above has already stepped the frames, so the wait gets a budget of zero and
        // only the outcome is left to check.
        ManagerFrames.UntilInitialized(_host, 0);
        Console.WriteLine($"// island: {RootManager.GetManager<LevelGenerationManager>().LevelAssets.Count} objects over {frames} frames, longest frame {longest:F2} ms");
        var builder = new FlatBufferBuilder(4096);
        // FlatBuffers does not allow a table to be built inside another, so the level table is
        // completed before the game state's table is started; only its offset is added there.
        Offset<SerializedLevelGenerationManager> table = RootManager.GetManager<LevelGenerationManager>().Serialize(builder);
        SerializedGameState.StartSerializedGameState(builder);
        SerializedGameState.AddLevelGenerationManager(builder, table);
        SerializedGameState.FinishSerializedGameStateBuffer(builder, SerializedGameState.EndSerializedGameState(builder));
        // Copies just the finished part of the builder's buffer, without the unused space in front
        // of it.
        _save = builder.SizedByteArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>
    /// The measured time includes destroying the previous island and the frame after it, not the
    /// generation alone.
    /// </summary>
    [Benchmark]
    public void GenerateIsland() => Restart(null);

    /// <summary>
    /// The buffer wraps the saved bytes without copying them, and fields are decoded when they are
    /// read, so the decoding falls within the measured restart.
    /// </summary>
    [Benchmark]
    public void RestoreIsland() => Restart(SerializedGameState.GetRootAsSerializedGameState(new ByteBuffer(_save)));

    /// <summary>
    /// A null save starts a new game; otherwise the state is set up from the save. The old managers
    /// must be gone and the new state applied before initialization starts.
    /// </summary>
    private void Restart(SerializedGameState? save)
    {
        RootManager.StartDestroying();
        ManagerFrames.UntilDestroyed(_host, MAX_FRAMES);

        _host.Step();
        GameState.SetupNewGameState(GameMode.Highscore, save);
        GameState.ApplyNextGameState();
        RootManager.StartInitializing();
        ManagerFrames.UntilInitialized(_host, MAX_FRAMES);
    }

    private static LevelGenerationManagerSettings CreateSettings()
    {
        var palette = new Palette { Colors = { ["grass"] = new Color(0.4f, 0.6f, 0.3f), ["sand"] = new Color(0.85f, 0.8f, 0.6f), ["rock"] = new Color(0.5f, 0.5f, 0.5f) } };
        // The fixed seed gives the recipe the same input on each run, which keeps results
        // comparable.
        SceneObject piece = IslandPieceBuilder.Build("Piece_Bench", new IslandPieceRecipe { Radius = 50f, Seed = 3 }, palette, new Material("Lit", "Terrain")).Root;
        SceneObject tree = Scenery("Tree_Bench", new Vector3(1f, 4f, 1f));
        SceneObject rock = Scenery("Rock_Bench", new Vector3(1.5f, 1f, 1.5f));
        SceneObject flower = Scenery("Flower_Bench", new Vector3(0.3f, 0.4f, 0.3f));
        SceneObject levelRoot = SceneObject.CreateDetached("Level_Bench");
        levelRoot.SetActive(false);
        LevelGeneration level = levelRoot.AddComponent<LevelGeneration>();
        level.IslandGenerationSize = 1f;
        level.IslandSettings = new IslandSettings { Biomes = BiomeType.Temperate, IslandResources = IslandResourceType.Grass | IslandResourceType.Sand | IslandResourceType.Rock };
        SceneObject water = SceneObject.CreateDetached("Water");
        water.Layer = IslandLayers.WATER_LAYER;
        water.Transform.SetParent(levelRoot.Transform, false);
        water.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        // A box 1 high whose centre is at y = -0.5 reaches up to y = 0, so the water surface lies
        // at height zero.
        water.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
        // Terrain is added first and has no layer bits. The scenery generators pass masks with one
        // bit per layer: trees and flowers name grass, rocks name grass or rock.
        Generator(levelRoot, "Terrain", new IslandGenerationData { EnviromentSelection = { piece } }, 0);
        Generator(levelRoot, "Trees", Scatter(tree, 150, 1.5f), 1 << IslandLayers.GRASS_LAYER);
        Generator(levelRoot, "Rocks", Scatter(rock, 40, 2f), (1 << IslandLayers.GRASS_LAYER) | (1 << IslandLayers.ROCK_LAYER));
        Generator(levelRoot, "Flowers", Scatter(flower, 200, 0.5f), 1 << IslandLayers.GRASS_LAYER);
        var collection = new LevelCollection { Name = "Bench" };
        collection.LevelGenerators.Add(level);
        return new LevelGenerationManagerSettings
        {
            Levels = [new LevelSettings { Collection = collection }],
            Biomes = [new BiomeSettings { Name = "Temperate" }],
            MassModifier = Curve.Linear(0f, 0f, 1f, 1f),
            MaxMassSize = 100f,
            MassIgnoreSize = 0.01f,
            BoundsSetting = new IslandBoundsSetting(),
            EnviromentReference = { piece.GetComponent<EnviromentReference>(), tree.GetComponent<EnviromentReference>(), rock.GetComponent<EnviromentReference>(), flower.GetComponent<EnviromentReference>() },
        };
    }

    /// <summary>
    /// Equal start and end indices pin the amount to one number, for example 150 to 150 for the
    /// trees. The ranges span a square of 90 by 90 whose corners are about 64 from the centre,
    /// further out than the terrain recipe's radius of 50.
    /// </summary>
    private static IslandGenerationData Scatter(SceneObject asset, int amount, float spacing) => new()
    {
        EnviromentSelection = { asset },
        Amount = new Ovra.Core.Utility.Range { StartIndex = amount, EndIndex = amount },
        NeedSurface = true,
        DistanceX = new MinMax(-45f, 45f),
        DistanceZ = new MinMax(-45f, 45f),
        RotationY = new MinMax(0f, 360f),
        MinDistFromSelf = spacing,
    };

    private static void Generator(SceneObject level, string name, IslandGenerationData data, int layers)
    {
        // Writes into the object passed in, so each generator needs its own data instance.
        data.Layer = layers;
        SceneObject child = SceneObject.CreateDetached(name);
        child.Transform.SetParent(level.Transform, false);
        child.AddComponent<IslandGeneration>().Data = data;
    }

    private static SceneObject Scenery(string name, Vector3 size)
    {
        SceneObject root = SceneObject.CreateDetached(name);
        root.SetActive(false);
        root.AddComponent<EnviromentReference>();
        // Two opposite corners are enough to give the mesh its bounds: a size of (1, 4, 1) spans
        // (-0.5, 0, -0.5) to (0.5, 4, 0.5), standing on y = 0. The single triangle repeats a
        // vertex and so has no area.
        var mesh = new Mesh(name) { Vertices = [new Vector3(-size.X / 2f, 0f, -size.Z / 2f), new Vector3(size.X / 2f, size.Y, size.Z / 2f)], Indices = [0, 1, 0] };
        mesh.RecalculateBounds();
        root.AddComponent<MeshRenderer>().Mesh = mesh;
        return root;
    }

    /// <summary>
    /// Lets the benchmark choose the managers. Factory can only be set once the component exists,
    /// and until then it yields null, so it must be assigned before initialization starts.
    /// </summary>
    private sealed class BenchRoot : RootManager
    {
        public Func<IEnumerable<IManager>?> Factory { get; set; } = () => null;

        protected override IEnumerable<IManager>? RegisterManagers() => Factory();
    }
}
